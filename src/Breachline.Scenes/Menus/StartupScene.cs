/*
 * Builds the first scene in a fixed order: shipped settings, level catalogue, sound, backdrop, and
 * then one of two screens. The choice hangs on a saved key: without it BuildConsent shows the
 * question, with it BuildLoading shows the progress bar. Both screens only create and wire
 * objects; the loding and consentscript components carry on from there. The progress notice is
 * added after either one.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game;

namespace Breachline.Scenes.Menus;

/// <summary>
/// Build index 0. It carries what survives every load (the level catalogue and the sound controller) and
/// shows the start-up loading screen, whose bar leads to the main menu after about 10 seconds. On the very
/// first start, before any ad is asked for, it shows the consent prompt instead; the answer restarts here.
/// </summary>
public static class StartupScene
{
    public const string Name = "Loading";

    /// <summary>
    /// Must hold at least one entry, because BuildLoading puts Tips[0] on screen before LoadingTips
    /// takes over the list.
    /// </summary>
    static readonly string[] Tips =
    {
        "Hold Shift to sprint between cover.",
        "Right mouse button zooms; the sniper rifle shows its scope.",
        "Gunfire draws every enemy within earshot.",
        "G throws a grenade. Mind the blast.",
        "Cash from each level buys weapons in the armory.",
        "Esc pauses a level at any time.",
    };

    public static void Build(Scene scene)
    {
        // Goes first because it may be what first asks for the content: it then waits for a
        // running preload, and a content error ends the build before this scene has made any
        // object.
        ShippedContent.Configure();
        ShippedContent.AddCatalogue();
        AddSoundController();
        MenuArt.AddBackdrop();
        // Only the presence of the key counts, not its value, so a stored no skips the prompt just
        // as a stored yes does. The @ is needed because const is a C# keyword.
        if (!PlayerPrefs.HasKey(SavedKeys.@const)) BuildConsent();
        else BuildLoading();
        ProgressNotice.Add();
    }

    /// <summary>The sound controller that lives from the first scene on; later copies remove themselves.</summary>
    public static SoundController AddSoundController() => SoundControllerBuilder.Build();

    static void BuildLoading()
    {
        var frame = MenuArt.Frame("Loading Screen");
        var mark = UIFactory.CreateImage("Mark", frame, MenuArt.Amber, Sprites.crosshair);
        mark.raycastTarget = false;
        mark.rectTransform.Pos(604, 196, 72, 72);
        var title = MenuArt.Label("Title", frame, "BREACHLINE", 92, MenuArt.Ink, TextAnchor.MiddleCenter, bold: true);
        title.outlineWidth = 1.5f;
        title.shadowOffset = new Vector2(0, 4);
        title.rectTransform.Pos(140, 276, 1000, 110);
        var tagline = MenuArt.Label("Tagline", frame, "CLEAR THE COMPOUND  \u2022  BUILDING BY BUILDING", 20, MenuArt.Amber, TextAnchor.MiddleCenter, bold: true);
        tagline.rectTransform.Pos(140, 384, 1000, 30);

        // The bar spans x 340 to 940. The status text starts at its left edge and the
        // right-aligned percentage ends at its right edge (840 + 100), so all three need to move
        // together.
        var bar = MenuArt.Bar("Progress Bar", frame, 340, 480, 600, 22);
        var percent = MenuArt.Label("Progress Text", frame, "0%", 22, MenuArt.Ink, TextAnchor.MiddleRight, bold: true);
        percent.rectTransform.Pos(840, 446, 100, 28);
        var status = MenuArt.Label("Status", frame, "PREPARING THE OPERATION", 17, MenuArt.Dim, TextAnchor.MiddleLeft, bold: true);
        status.rectTransform.Pos(340, 446, 480, 28);
        var tip = MenuArt.Label("Tip", frame, Tips[0], 19, MenuArt.Dim, TextAnchor.MiddleCenter);
        tip.rectTransform.Pos(240, 530, 800, 30);
        var tips = frame.gameObject.AddComponent<LoadingTips>();
        tips.target = tip;
        tips.tips = Tips;
        var stripes = UIFactory.CreateImage("Stripes", frame, new Color(1, 1, 1, 0.5f), MenuArt.Stripes);
        stripes.raycastTarget = false;
        stripes.rectTransform.Pos(0, 704, 1280, 16);

        // The references are set after AddComponent returns, so the component cannot rely on them
        // while it is being added. This screen has nothing to click and makes no EventSystem.
        var screen = new GameObject("Loading").AddComponent<loding>();
        screen.slider = bar;
        screen.progressText = percent;
    }

    static void BuildConsent()
    {
        var frame = MenuArt.Frame("Consent");
        var title = MenuArt.Label("Logo", frame, "BREACHLINE", 44, MenuArt.Ink, TextAnchor.MiddleCenter, bold: true);
        title.rectTransform.Pos(340, 96, 600, 60);

        var box = MenuArt.PanelBox("Consent Box", frame);
        box.rectTransform.Pos(290, 190, 700, 360);
        MenuArt.Kicker("Kicker", box.transform, "BEFORE YOU DEPLOY", 40, 34);
        var q = MenuArt.Label("Question", box.transform, "May we personalise your ads?", 32, MenuArt.Ink, TextAnchor.UpperLeft, bold: true);
        q.rectTransform.Pos(40, 66, 620, 44);
        var body = MenuArt.Label("Body", box.transform,
            "Breachline is free to play and shows ads between missions. With your yes they may be chosen for you; " +
            "with a no they stay general. You can play either way.", 20, MenuArt.Dim, TextAnchor.UpperLeft);
        body.lineSpacing = 1.2f;
        body.rectTransform.Pos(40, 122, 620, 100);

        // Created before the buttons because they bind to this instance's Yes and No methods.
        var prompt = new GameObject("Consent Prompt").AddComponent<consentscript>();
        var yes = MenuArt.MenuButton("Yes Button", box.transform, "YES, PERSONALISE", Sprites.check, MenuArt.Style.Primary, prompt.Yes);
        // The two buttons fill the 700 wide box evenly: 40 margin, 300, 20 gap, 300, 40 margin.
        yes.rectTransform.Pos(40, 262, 300, 60);
        var no = MenuArt.MenuButton("No Button", box.transform, "NO THANKS", null, MenuArt.Style.Normal, prompt.No);
        no.rectTransform.Pos(360, 262, 300, 60);

        // The buttons need an event system, and starting on Yes lets keys or a pad answer without
        // a pointer.
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        es.firstSelectedGameObject = yes.gameObject;
    }
}
