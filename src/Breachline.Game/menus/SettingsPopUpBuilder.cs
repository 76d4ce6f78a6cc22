using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// The settings popup: a dimmed cover, a panel with the sound and music switches (their icons show the
/// stored state) and a close button. The popup object is the panel to switch on and off; it starts inactive.
/// </summary>
public static class SettingsPopUpBuilder
{
    public const string Name = "SettingsPopUp";

    public static SettingsPopUp Build(Transform parent, bool active = false)
    {
        var cover = UIFactory.CreateImage(Name, parent, new Color(0, 0, 0, 0.6f));
        cover.rectTransform.Stretch();
        var popup = cover.gameObject.AddComponent<SettingsPopUp>();
        popup.btnImgList = new[] { Sprites.speakerOn, Sprites.speakerOff, Sprites.musicOn, Sprites.musicOff };

        var panel = UIFactory.CreatePanel("Panel", cover.transform, UITheme.panel, 20);
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 290));
        var title = UIFactory.CreateText("Title", panel.transform, "SETTINGS", 34, TextAnchor.MiddleCenter);
        title.fontStyle = FontStyle.Bold;
        title.outlineWidth = 1.5f;
        title.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(360, 50), new Vector2(0, 22));

        popup.soundImg = Switch(panel.transform, "Sound", Sprites.speakerOn, -110, popup.SoundBtnClick);
        popup.musicImg = Switch(panel.transform, "Music", Sprites.musicOn, 110, popup.MusicBtnClick);

        var close = UIFactory.CreateIconButton("Close", panel.transform, Sprites.close, popup.CloseBtnClick, 52);
        ((Image)close.targetGraphic).color = UITheme.bad;
        close.rectTransform.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(52, 52), new Vector2(-14, 14));

        cover.gameObject.SetActive(active);
        return popup;
    }

    // A big icon button with its caption below; returns the icon the popup switches.
    static Image Switch(Transform panel, string caption, Sprite icon, float x, Action click)
    {
        var b = UIFactory.CreateIconButton(caption, panel, icon, click, 120);
        b.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(120, 120), new Vector2(x, 88));
        var label = UIFactory.CreateText("Caption", panel, caption, 24, TextAnchor.MiddleCenter, UITheme.textDim);
        label.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(160, 36), new Vector2(x, 216));
        return b.transform.Find("Icon").GetComponent<Image>();
    }
}
