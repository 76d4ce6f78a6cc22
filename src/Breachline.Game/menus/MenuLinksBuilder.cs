using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// The row of link buttons (rate, share, privacy) with the component they call. More games has no page to
/// open, so it gets no button of its own.
/// </summary>
public static class MenuLinksBuilder
{
    public const string Name = "Links";
    const float ButtonWidth = 190, ButtonHeight = 52, Gap = 12;

    /// <summary>A horizontal row under <paramref name="parent"/>, centred at its bottom; place it anew as the menu needs.</summary>
    public static MenuLinks Build(Transform parent)
    {
        var row = UIFactory.CreateRect(Name, parent);
        row.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(3 * ButtonWidth + 2 * Gap, ButtonHeight), new Vector2(0, -24));
        var links = row.gameObject.AddComponent<MenuLinks>();
        Button(row, 0, "Rate", "Rate us", Sprites.star, links.RateUS);
        Button(row, 1, "Share", "Share", Sprites.share, links.ShareAapp);
        Button(row, 2, "Privacy", "Privacy", Sprites.check, links.PrivacyPolicy);
        return links;
    }

    static void Button(RectTransform row, int i, string name, string label, Sprite icon, Action click) =>
        UIFactory.CreateButton(name, row, label, click, icon, 20).rectTransform
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(ButtonWidth, ButtonHeight), new Vector2(i * (ButtonWidth + Gap), 0));
}
