using System.Numerics;
using Breachline.Engine;
using Breachline.Scenes;
using Breachline.Scenes.Gameplay;
using Object = Breachline.Engine.Object;

namespace Breachline.Game.Tests.Playthrough;

/// <summary>
/// A new player in free mode on level 0 of the real scene: every lesson passed with the keyboard and mouse
/// through the desktop bindings, then the waves the tutorial starts, fought to the end by the scripted player.
/// </summary>
public class TutorialPlaythroughTests : PlaythroughTest
{
    readonly ScriptedInput In;

    public TutorialPlaythroughTests() : this(new ScriptedInput()) { }

    TutorialPlaythroughTests(ScriptedInput devices) : base(devices) => In = devices;

    void Hold(Action down, Action up)
    {
        down();
        PlayUntil(() => false, 0.1f);
        up();
        PlayUntil(() => false, 0.1f);
    }

    /// <summary>Waits out a lesson's two 1.5 s pauses and checks the next hint is up.</summary>
    void NextHint(GameObject hint, string what)
    {
        Assert.True(PlayUntil(() => hint == null || hint.activeSelf, 3.5f) >= 0, what + " did not show");
    }

    [Fact]
    public void A_new_player_passes_every_lesson_with_keys_and_mouse_then_the_tutorials_waves_come_and_the_level_is_cleared()
    {
        PlayerPrefs.SetInt(SavedKeys.freemode, 1);
        SceneList.GameplayBuilder = GameplayScene.Build;
        SceneManager.SetBuildList(SceneList.Build(new LaunchSettings { Level = 0, Seed = 7 }));
        Rand.InitState(7);
        Rt.LoadNow(SceneMap.Gameplay);
        Frame();
        LaunchSettings.Current = new LaunchSettings();
        Scene = GameplayScene.Last;
        var c = Scene.Controller;
        var touch = Scene.Hud.Touch;

        // The tutorial hides the controls behind the objective panel; Start closes it.
        Assert.Equal(1, Saved(SavedKeys.TutorialStart));
        Assert.True(c.SwipeTouch.activeSelf);
        Assert.False(c.fireBtn.activeSelf);
        Assert.False(c.joyStick.activeSelf);
        Assert.Equal("Mouse   \u00b7   pad Right stick", c.SwipeTouch.GetComponent<TutorialHint>().keysText.text);
        Scene.Hud.Objective.CloseBtn.onClick.Invoke();
        PlayUntil(() => Cursor.lockState == CursorLockMode.Locked, 1f);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);

        // A key that is not taught yet does nothing: the fire button is hidden.
        Hold(() => In.PressMouse(0), () => In.ReleaseMouse(0));
        Assert.Equal(0, Saved(SavedKeys.PressFire));

        // Look: the mouse drags the look pad.
        for (int i = 0; i < 3; i++) { In.MoveMouseBy(new Vector2(30f, 0f)); Frame(); }
        Assert.Equal(1, Saved(SavedKeys.SwipeTouch));
        NextHint(c.PressFire, "the fire hint");
        Assert.Equal("LMB   \u00b7   pad RT", c.PressFire.GetComponent<TutorialHint>().keysText.text);

        Hold(() => In.PressMouse(0), () => In.ReleaseMouse(0));
        Assert.Equal(1, Saved(SavedKeys.PressFire));
        NextHint(c.PressZoom, "the zoom hint");

        Hold(() => In.PressMouse(1), () => In.ReleaseMouse(1));
        Assert.Equal(1, Saved(SavedKeys.PressZoom));
        Hold(() => In.PressMouse(1), () => In.ReleaseMouse(1)); // zoom out again
        NextHint(c.ChangeWeapon, "the change-weapon hint");

        Hold(() => In.Press(KeyCode.Q), () => In.Release(KeyCode.Q));
        Assert.Equal(1, Saved(SavedKeys.ChangeWeapon));
        NextHint(c.PressGrenade, "the grenade hint");
        Assert.True(c.granadeBtn.activeSelf);

        int spawnedBefore = Spawned();
        Hold(() => In.Press(KeyCode.G), () => In.Release(KeyCode.G));
        Assert.Equal(1, Saved(SavedKeys.PressGrenade));
        NextHint(c.PressJump, "the jump hint");
        // The end of the grenade lesson starts the first spawner in the next frame.
        Frame();
        Assert.False(GameplayController.freeModeOn);
        Assert.Contains(Log.Lines, l => l.line.Contains("papapapapapa", StringComparison.Ordinal));

        Hold(() => In.Press(KeyCode.Space), () => In.Release(KeyCode.Space));
        Assert.Equal(1, Saved(SavedKeys.PressJump));
        NextHint(null, "the joystick");
        Assert.True(PlayUntil(() => c.joyStick.activeSelf, 3.5f) >= 0, "the joystick did not come back");
        Assert.Equal(2, Saved(SavedKeys.TutorialEnd));
        Frame();
        Assert.False(Scene.Referee.once, "the finished tutorial starts a second spawner");
        foreach (var key in new[] { SavedKeys.SwipeTouch, SavedKeys.PressFire, SavedKeys.PressZoom, SavedKeys.ChangeWeapon, SavedKeys.PressGrenade, SavedKeys.PressJump })
            Assert.Equal(1, Saved(key));
        Assert.Equal("NotDone", PlayerPrefs.GetString(SavedKeys.Tutorial));

        // A wave enemy walks in, and the banner says from where.
        var notice = Object.FindObjectOfType<WaveNotice>();
        Assert.True(PlayUntil(() => Spawned() > spawnedBefore, 12f) >= 0, "no wave enemy came");
        Assert.True(notice.banner.activeSelf);
        Assert.StartsWith("HOSTILE INCOMING", notice.text.text);

        // A wave enemy shot down counts toward the target like a placed one.
        int needed = Scene.Referee.totalTarget;
        var arrival = Object.FindObjectsOfType<TerroristAI>().First(e => e.name.StartsWith("Wave", StringComparison.Ordinal) && !e.isDead);
        var zone = arrival.GetComponentsInChildren<Damage>().First();
        for (int i = 0; i < 20 && !arrival.isDead; i++) { zone.ApplyDamage(40f, Vector3.UnitZ); Frame(); }
        Assert.True(arrival.isDead);
        Assert.Equal(needed - 1, Scene.Referee.totalTarget);

        // The scripted player takes over and clears the level.
        var bot = Scene.Rig.root.AddComponent<ScriptedPlayer>();
        bot.Wire(Scene);
        int target = Content.Mission.Levels[0].target;
        var seen = new Dictionary<TerroristAI, string>();
        Assert.True(PlayUntil(() =>
        {
            foreach (var e in Object.FindObjectsOfType<TerroristAI>()) seen.TryAdd(e, e.name);
            return c._levelComplete.activeSelf;
        }, 240f) >= 0, "the level was not cleared");
        // Corpses leave the scene, so a killed enemy is dead or gone.
        var killed = seen.Where(p => p.Key == null || p.Key.isDead).Select(p => p.Value).ToList();
        Assert.Equal(target - Scene.Referee.totalTarget, killed.Count);
        Assert.Equal(Content.Mission.Levels[0].reward, Saved(SavedKeys.TotalCash));
    }

    [Fact]
    public void The_three_wave_sources_are_distinct_kinds_and_the_played_level_hands_its_own_spawn_points()
    {
        Start(4, ScriptedPlayer.Mode.Stand);
        var r = Scene.Referee;
        var sources = new[] { r.prefab1, r.prefab2, r.prefab3 };
        var ais = sources.Select(p => p.GetComponent<TerroristAI>()).ToArray();
        var looks = sources.Select(p => p.GetComponentInChildren<HumanoidRig>(true).look.headgear).ToArray();

        Assert.Equal(3, looks.Distinct().Count());
        Assert.Equal(3, ais.Select(a => (a.Health, a.runSpeed, a.ShootingDistance, a.FireRate)).Distinct().Count());
        Assert.All(ais, a => Assert.Equal(AlertBehave.FOLLOWER, a._AlertBehave));
        Assert.All(sources, p => Assert.False(p.activeInHierarchy));

        var points = Content.Layouts[4].SpawnPoints;
        Assert.Equal(points.Select(p => p.Position), r.EnemyTransform.Select(t => t.position));
    }

    static int Spawned() => Object.FindObjectsOfType<TerroristAI>().Count(e => e.name.StartsWith("Wave", StringComparison.Ordinal));
}
