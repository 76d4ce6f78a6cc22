/*
 * Checks the menu's outward links: rating, privacy and sharing. Menu() builds the link row bound
 * to a MenuLinks component; tests then press its buttons or call the component directly, and read
 * the opened addresses, the clipboard and the on-screen notice from the test platform. Sharing
 * goes through the static AndroidBridge.Current, which some tests replace with a bridge that fails
 * or throws, to pin down the order of steps and where a broken share stops. The last tests drive
 * the desktop bridge on its own. Static settings must be assigned within each test, because the
 * base class resets them around it.
 */
using Breachline.Engine;
using Breachline.Scenes.Menus;

namespace Breachline.Game.Tests.Sound;

public class MenuLinksTests : SoundTest
{
    const string Host = "https://store.example";
    MenuLinks _links;
    RectTransform _row;

    MenuLinks Menu()
    {
        Monotization.StoreHost = Host;
        Scene("menu", () =>
        {
            _links = IdleMenu().gameObject.AddComponent<MenuLinks>();
            _row = UIFactory.CreateRect("Links", UIFactory.CreateCanvas().transform);
            LinkPlaces.Build(_row, _links);
        });
        return _links;
    }

    /// <summary>
    /// Goes through the built row, so the wiring of the button is tested along with its handler.
    /// "Rate" looks up the child named "Rate Button".
    /// </summary>
    void Press(string button) => _row.Find(button + " Button").GetComponent<Button>().Press();

    ScreenNotice Notice => Rt.FindSystem<ScreenNotice>();

    /// <summary>
    /// Only the first row opens anything. Another casing, a trailing space, an empty string and
    /// null all miss, so the name is matched exactly and an unknown name is ignored without an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("Rateus", "https://store.example/store/apps/details?id=com.breachline.game")]
    [InlineData("rateus", null)]
    [InlineData("RateUs", null)]
    [InlineData("Share", null)]
    [InlineData("MoreGames", null)] // no page is given for more games
    [InlineData("Privacy", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("Rateus ", null)]
    public void A_named_button_opens_only_the_store_page_and_only_for_its_exact_name(string typeOfButton, string opened)
    {
        var links = Menu();

        links.OnButtonClick(typeOfButton);
        Frame();

        // The whole list is compared, so a second address opened by the same click would fail too.
        Assert.Equal(opened is null ? Array.Empty<string>() : new[] { opened }, Platform.OpenedUrls);
        Assert.Null(Platform.Clipboard);
    }

    [Fact]
    public void The_rate_button_opens_this_builds_store_page()
    {
        // Differs from the identifier in the other tests' addresses, which shows that the id in
        // the link is taken from the running build.
        Platform.Identifier = "org.example.breach";
        Menu();

        Press("Rate");

        Assert.Equal(new[] { "https://store.example/store/apps/details?id=org.example.breach" }, Platform.OpenedUrls);
    }

    /// <summary>
    /// Accepted addresses come out normalised: the second row's host is lowered to
    /// breachline.example while its path is kept, and the third row loses its surrounding spaces.
    /// An address with no scheme is refused like one with a wrong scheme.
    /// </summary>
    [Theory]
    // privacy address in the settings -> what is opened (null: nothing)
    [InlineData("https://breachline.example/privacy", "https://breachline.example/privacy")]
    [InlineData("http://Breachline.Example/legal/privacy.html", "http://breachline.example/legal/privacy.html")]
    [InlineData("  https://breachline.example/p?x=1  ", "https://breachline.example/p?x=1")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("ftp://breachline.example/privacy", null)]
    [InlineData("breachline.example/privacy", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_privacy_button_opens_the_configured_page_only_when_it_is_http_or_https(string configured, string opened)
    {
        MenuLinks.PrivacyPolicyUrl = configured;
        Menu();

        Press("Privacy");

        Assert.Equal(opened is null ? Array.Empty<string>() : new[] { opened }, Platform.OpenedUrls);
    }

    /// <summary>
    /// The second product name holds a colon, spaces and an ampersand. They must reach the message
    /// unescaped, since only the id is part of an address.
    /// </summary>
    [Theory]
    [InlineData("Breachline", "com.breachline.game")]
    [InlineData("Sniper Ops: Breach & Clear", "org.example.fps")]
    public void Sharing_copies_the_message_with_the_store_link_and_says_so_on_screen(string product, string id)
    {
        Platform.ProductName = product;
        Platform.Identifier = id;
        Menu();

        Press("Share");
        Frame();

        Assert.Equal("Check out " + product + "? \n" + Host + "/store/apps/details?id=" + Uri.EscapeDataString(id), Platform.Clipboard);
        Assert.Equal("Link copied", Notice.Text);
        Assert.Contains("Link copied", ((NullRenderer)Rt.Renderer).TextsThisFrame);
        Assert.Empty(Platform.OpenedUrls);
    }

    /// <summary>
    /// With timeScale at 0 scaled time stands still, so the notice has to count real time. The two
    /// runs straddle its end: at 1.9 seconds it is still drawn, at 1.9 + 0.2 = 2.1 seconds it is
    /// gone.
    /// </summary>
    [Fact]
    public void The_share_notice_leaves_after_two_seconds_even_while_the_game_is_paused()
    {
        Menu();
        Time.timeScale = 0f;

        _links.ShareAapp();
        Rt.RunFor(1.9f);
        Assert.Contains("Link copied", ((NullRenderer)Rt.Renderer).TextsThisFrame);
        Rt.RunFor(0.2f);

        Assert.Null(Notice.Text);
        Assert.DoesNotContain("Link copied", ((NullRenderer)Rt.Renderer).TextsThisFrame);
    }

    [Fact]
    public void Sharing_inside_the_development_editor_does_nothing()
    {
        AndroidBridge.IsEditor = true;
        var links = Menu();

        links.ShareAapp();
        Frame();

        Assert.Null(Platform.Clipboard);
        // The notice system may not exist when nothing has asked for a notice, hence the
        // null-conditional; either way there is no text.
        Assert.Null(Rt.FindSystem<ScreenNotice>()?.Text);
    }

    [Fact]
    public void The_message_is_the_product_a_question_a_line_break_and_the_link()
    {
        Assert.Equal("Check out P? \nL", MenuLinks.ShareMessage("P", "L"));
    }

    /// <summary>A bridge that records each call and fails (answers null) at the named step.</summary>
    sealed class FailingBridge(string failAt) : IAndroidBridge
    {
        readonly DesktopAndroidBridge _desktop = new();
        public readonly List<string> Calls = new();

        /// <summary>
        /// The name is recorded before the failure check, so the failing step itself appears in
        /// Calls, but its real work is not run. A null failAt matches no name, which turns the
        /// class into a plain recorder around the desktop bridge.
        /// </summary>
        object Step(string name, Func<object> real)
        {
            Calls.Add(name);
            return name == failAt ? null : real();
        }

        /// <summary>
        /// Constructors are recorded with a "new " prefix and the class name; fields and methods
        /// are recorded by their bare name. ShareSteps must follow the same spelling.
        /// </summary>
        public AndroidObject New(string className, params object[] args) => (AndroidObject)Step("new " + className, () => _desktop.New(className, args));
        public object GetStatic(string className, string field) => Step(field, () => _desktop.GetStatic(className, field));
        public object Call(AndroidObject target, string method, params object[] args) => Step(method, () => _desktop.Call(target, method, args));
        public object CallStatic(string className, string method, params object[] args) => Step(method, () => _desktop.CallStatic(className, method, args));
    }

    /// <summary>
    /// The exact order in which a share calls the bridge. Both the failing and the complete share
    /// are compared with it, so a change to the share's steps has to be made here as well.
    /// </summary>
    static readonly string[] ShareSteps =
        { "new android.content.Intent", "ACTION_SEND", "setAction", "EXTRA_TEXT", "putExtra", "setType", "currentActivity", "createChooser", "startActivity" };

    [Theory]
    [InlineData("new android.content.Intent")]
    [InlineData("setAction")]
    [InlineData("putExtra")]
    [InlineData("setType")]
    [InlineData("currentActivity")]
    [InlineData("createChooser")]
    public void A_failing_step_of_the_bridge_ends_the_share_there(string failAt)
    {
        var bridge = new FailingBridge(failAt);
        AndroidBridge.Current = bridge;
        var links = Menu();

        links.ShareAapp();
        Frame();

        int stop = Array.IndexOf(ShareSteps, failAt);
        // The failing step is the last one allowed. For "putExtra", stop is 4, so the first five
        // names are expected, from the Intent's creation to putExtra, and setType must not follow.
        Assert.Equal(ShareSteps.Take(stop + 1), bridge.Calls);
        Assert.Null(Platform.Clipboard);
    }

    [Fact]
    public void The_whole_share_goes_through_the_bridge_in_order()
    {
        var bridge = new FailingBridge(failAt: null);
        AndroidBridge.Current = bridge;
        var links = Menu();

        links.ShareAapp();

        // No frame is run after the share, so every step and the copy to the clipboard must happen
        // inside the call itself.
        Assert.Equal(ShareSteps, bridge.Calls);
        Assert.NotNull(Platform.Clipboard);
    }

    /// <summary>
    /// Creating the Intent is the first step of a share, so throwing in New ends it at once; the
    /// other members only complete the interface.
    /// </summary>
    sealed class ThrowingBridge : IAndroidBridge
    {
        public AndroidObject New(string className, params object[] args) => throw new InvalidOperationException("no class loader");
        public object GetStatic(string className, string field) => null;
        public object Call(AndroidObject target, string method, params object[] args) => null;
        public object CallStatic(string className, string method, params object[] args) => null;
    }

    [Fact]
    public void A_bridge_that_throws_ends_the_share_with_a_log_line_and_the_frame_goes_on()
    {
        AndroidBridge.Current = new ThrowingBridge();
        var links = Menu();

        // The exception has to be caught inside this call, otherwise the test would end here
        // before reaching the log check.
        links.ShareAapp();
        Frame();

        Assert.Contains(Log.Lines, l => l.line.Contains("Share: the bridge failed", StringComparison.Ordinal));
        Assert.Null(Platform.Clipboard);
    }

    [Theory]
    [InlineData("construct")]
    [InlineData("static field")]
    [InlineData("method")]
    [InlineData("static method")]
    [InlineData("wrong arguments")]
    public void The_desktop_bridge_answers_what_it_does_not_know_with_nothing_and_one_log_line(string what)
    {
        Menu();
        var bridge = new DesktopAndroidBridge();
        var intent = bridge.New(DesktopAndroidBridge.IntentClass);
        // Counted after the intent is made, so that only the unknown request below can add the one
        // expected line.
        int lines = Log.Lines.Count;

        object answer = what switch
        {
            "construct" => bridge.New("android.net.Uri"),
            "static field" => bridge.GetStatic(DesktopAndroidBridge.IntentClass, "ACTION_VIEW"),
            "method" => bridge.Call(intent, "addFlags", 1),
            "static method" => bridge.CallStatic("android.widget.Toast", "makeText", "hi"),
            _ => bridge.Call(intent, "setAction", 42),
        };

        Assert.Null(answer);
        Assert.Equal(lines + 1, Log.Lines.Count);
        Assert.Contains("nothing done", Log.Lines[^1].line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first row meets all the conditions and each later row breaks just one: the type, the
    /// text, then the action. So each condition is shown to be needed by itself.
    /// </summary>
    [Theory]
    // action, type, text -> copied to the clipboard?
    [InlineData(DesktopAndroidBridge.ActionSend, "text/plain", "hello", true)]
    [InlineData(DesktopAndroidBridge.ActionSend, "image/png", "hello", false)]
    [InlineData(DesktopAndroidBridge.ActionSend, "text/plain", null, false)]
    [InlineData("android.intent.action.VIEW", "text/plain", "hello", false)]
    public void Only_a_text_send_through_the_chooser_reaches_the_clipboard(string action, string type, string text, bool copied)
    {
        Menu();
        var bridge = new DesktopAndroidBridge();
        var intent = bridge.New(DesktopAndroidBridge.IntentClass);
        bridge.Call(intent, "setAction", action);
        bridge.Call(intent, "setType", type);
        // For null the extra is left out altogether, so that row tests an intent that carries no
        // text.
        if (text is not null) bridge.Call(intent, "putExtra", DesktopAndroidBridge.ExtraText, text);
        var chooser = (AndroidObject)bridge.CallStatic(DesktopAndroidBridge.IntentClass, "createChooser", intent, "Share");
        var activity = (AndroidObject)bridge.GetStatic(AndroidBridge.PlayerClass, AndroidBridge.CurrentActivityField);

        bridge.Call(activity, "startActivity", chooser);
        Frame();

        Assert.Equal(copied ? text : null, Platform.Clipboard);
        Assert.Equal(copied ? "Link copied" : null, Rt.FindSystem<ScreenNotice>()?.Text);
    }
}
