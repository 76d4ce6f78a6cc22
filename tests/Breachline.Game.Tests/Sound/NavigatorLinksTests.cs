/*
 * Checks that UIManager can open the store page, open the privacy page and share by itself.
 * Navigator() sets the addresses, builds a scene holding only the navigator and confirms that no
 * MenuLinks component is present. The tests then call its methods and read the opened addresses or
 * the clipboard.
 */
using Breachline.Engine;

namespace Breachline.Game.Tests.Sound;

/// <summary>The main-menu navigator's outward links, in a scene without any links component.</summary>
public class NavigatorLinksTests : SoundTest
{
    const string Host = "https://store.example";

    UIManager Navigator()
    {
        Monotization.StoreHost = Host;
        MenuLinks.PrivacyPolicyUrl = "https://breachline.example/privacy";
        UIManager ui = null;
        Scene("menu", () => ui = new GameObject("UIManager").AddComponent<UIManager>());
        // Guards the premise of these tests: with a links component in the scene, they could pass
        // through it and prove nothing about the navigator.
        Assert.Null(Breachline.Engine.Object.FindObjectOfType<MenuLinks>());
        return ui;
    }

    /// <summary>
    /// A key is either a method name or "OnButtonClick " followed by the argument to pass.
    /// </summary>
    public static readonly TheoryData<string, string> Operations = new()
    {
        // operation -> address opened (null: none)
        { "OnButtonClick Rateus", Host + "/store/apps/details?id=com.breachline.game" },
        { "OnButtonClick rateus", null },
        { "OnButtonClick Share", null },
        { "RateUS", Host + "/store/apps/details?id=com.breachline.game" },
        { "PrivacyPolicy", "https://breachline.example/privacy" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void The_navigators_link_operations_work_without_a_links_component(string operation, string opened)
    {
        var ui = Navigator();

        // Cuts off the prefix, so "OnButtonClick Rateus" passes "Rateus". Any key not recognised
        // here falls through to PrivacyPolicy, so a new operation needs its own branch.
        if (operation.StartsWith("OnButtonClick ", StringComparison.Ordinal)) ui.OnButtonClick(operation["OnButtonClick ".Length..]);
        else if (operation == "RateUS") ui.RateUS();
        else ui.PrivacyPolicy();
        Frame();

        Assert.Equal(opened is null ? Array.Empty<string>() : new[] { opened }, Platform.OpenedUrls);
    }

    [Fact]
    public void The_navigators_share_copies_the_message_without_a_links_component()
    {
        AndroidBridge.Current = new DesktopAndroidBridge();
        var ui = Navigator();

        ui.ShareAapp();
        Frame();

        Assert.Equal("Check out Breachline? \n" + Host + "/store/apps/details?id=com.breachline.game", Platform.Clipboard);
    }
}
