using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Ads;

namespace Breachline.Game.Tests.Playthrough;

/// <summary>
/// The real gameplay scene played by hand: keys, mouse and focus come from scripted devices, frame by frame,
/// and the ads are the shipped ones with the interstitial cap taken off, so every request shows.
/// </summary>
public abstract class HandPlayTest : PlaythroughTest
{
    protected const float Dt = 1 / 60f;
    protected readonly ScriptedInput In;

    protected HandPlayTest() : base(new ScriptedInput())
    {
        In = (ScriptedInput)Rt.InputBackend;
        Scenes.Menus.ShippedContent.Current = Content with { Ads = Content.Ads.WithInterstitialCap(minInterval: 0, startDelay: 0) };
    }

    /// <summary>Level <paramref name="level"/> started directly, ads set up as the start-up screen does.</summary>
    protected GameplayController Begin(int level = 1)
    {
        PlayerPrefs.SetInt(SavedKeys.@const, 1);
        Start(level, null);
        Monotization.Intitialzie();
        Frame();
        return Scene.Controller;
    }

    /// <summary>Begins and closes the objective panel with a click on START: the player is in control.</summary>
    protected GameplayController BeginPlaying(int level = 1)
    {
        var c = Begin(level);
        Click(Named(c._levelObjectivePanel, "CloseBtn"));
        Frames(2);
        Assert.False(c._levelObjectivePanel.activeSelf, "the objective panel did not close");
        return c;
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Frames until <paramref name="seconds"/> of real time have passed.</summary>
    protected void Wait(float seconds) => Frames((int)MathF.Ceiling(seconds / Dt));

    protected void Tap(KeyCode key)
    {
        In.Tap(key);
        Frame();
    }

    /// <summary>The mouse moved onto a point, pressed and released there, a frame each.</summary>
    protected void ClickAt(Vector2 p)
    {
        In.MoveMouse(p);
        Frame();
        In.PressMouse();
        Frame();
        In.ReleaseMouse();
        Frame();
    }

    protected void Click(Component c) => ClickAt(((RectTransform)c.transform).screenRect.center);

    protected static Button Named(GameObject panel, string name) =>
        panel.GetComponentsInChildren<Button>(true).SingleOrDefault(b => b.name == name)
        ?? throw new Xunit.Sdk.XunitException($"{panel.name} has no button '{name}'");

    protected static AdFullscreen Ad => AdLayer.Instance.Fullscreen;
    protected int Interstitials => AdLayer.Instance.Networks.Sum(n => n.ShownCount(AdFormat.Interstitial));
    protected int Shots => Scene.Inventory.CurrentWeaponBehavior.shotsFired;
    protected bool CursorLocked => In.CursorMode == CursorLockMode.Locked;
}
