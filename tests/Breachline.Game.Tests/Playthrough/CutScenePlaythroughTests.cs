/*
 * Plays the intro scene, build index 2, and checks both ways out of it into the game. Enter loads
 * the scene on the real build list and returns its parts, which the tests then watch frame by
 * frame. The first test waits for each stage in turn, every wait starting where the last one
 * ended, so the order of the waits is the order of the scene. The second gives one skip input and
 * expects the loading bar a frame later.
 */
using Breachline.Engine;
using Breachline.Scenes;
using Breachline.Scenes.Menus;

namespace Breachline.Game.Tests.Playthrough;

/// <summary>The intro scene on the real build list: played through to the game, or skipped.</summary>
public class CutScenePlaythroughTests : PlaythroughTest
{
    readonly ScriptedInput In;

    /// <summary>
    /// One ScriptedInput is made here and shared by the base class and In, so the scene sees the
    /// skips a test gives.
    /// </summary>
    public CutScenePlaythroughTests() : this(new ScriptedInput()) { }

    CutScenePlaythroughTests(ScriptedInput devices) : base(devices) => In = devices;

    CutScene.Parts Enter()
    {
        // An empty builder stands in for the gameplay scene, so reaching the game is judged by the
        // active build index alone.
        SceneList.GameplayBuilder = _ => { };
        SceneManager.SetBuildList(SceneList.Build(new LaunchSettings { Seed = 7 }));
        Rt.LoadNow(2);
        Frame();
        return CutScene.Last;
    }

    [Fact]
    public void The_intro_walks_stops_fades_and_flies_off_then_its_loading_bar_leads_into_the_game()
    {
        var p = Enter();
        Assert.Equal(2, Rt.ActiveScene.buildIndex);
        Assert.True(p.Flight.gameObject.activeSelf);
        Assert.False(p.Loading.gameObject.activeInHierarchy);
        Assert.Equal(NPCPlayerMove.StopTag, p.StopMarker.tag);
        Assert.True(p.StopMarker.GetComponent<BoxCollider>().isTrigger);
        Assert.Equal(NPCPlayerMove.DoorTag, p.Door.tag);
        Assert.False(p.Door.GetComponent<Animator>().enabled);

        // PlayUntil gives a negative number when the time runs out, so a result of 0 or more means
        // the stage was reached.
        Assert.True(PlayUntil(() => !p.Flight.gameObject.activeSelf, 20f) >= 0, "the flight never reached its end marker");
        Assert.True(p.Player1.activeSelf);
        Assert.True(PlayUntil(() => p.Door.GetComponent<Animator>().enabled, 20f) >= 0, "the walker never reached the door");
        Assert.True(p.Fade.GetComponent<Animator>().GetBool("fade"));
        Assert.True(PlayUntil(() => p.HelicopterCamera.activeSelf, 3f) >= 0);
        Assert.True(p.Player2.activeSelf);
        Assert.False(p.StartCamera.activeSelf);
        Assert.True(PlayUntil(() => p.Helicopter.GetComponent<HelicopterRig>().flightTime > 0f, 6f) >= 0, "the helicopter did not lift off");

        Assert.True(PlayUntil(() => p.Loading.gameObject.activeInHierarchy, 8f) >= 0, "the loading bar did not come");
        Assert.True(PlayUntil(() => Rt.ActiveScene.buildIndex == SceneMap.Gameplay, 12f) >= 0, "the game was not loaded");
    }

    /// <summary>
    /// Names other than "click" and "pad A" are parsed as KeyCode members, so another key can be
    /// added here by its enum name alone.
    /// </summary>
    public static readonly TheoryData<string> Skips = new() { "Escape", "Space", "Return", "click", "pad A" };

    [Theory]
    [MemberData(nameof(Skips))]
    public void A_skip_goes_straight_to_the_loading_bar(string how)
    {
        var p = Enter();
        PlayUntil(() => false, 1f);

        switch (how)
        {
            case "click": In.PressMouse(0); break;
            case "pad A": In.SetGamepadButton(0, GamepadButton.A, true); break;
            default: In.Press(Enum.Parse<KeyCode>(how)); break;
        }
        // A single frame must be enough for the skip: the checks below find the walk and the
        // flight already off and the bar still at 0%.
        Frame();

        Assert.True(p.Director.finished);
        Assert.True(p.Loading.gameObject.activeInHierarchy);
        Assert.False(p.Walker.gameObject.activeSelf);
        Assert.False(p.Flight.gameObject.activeSelf);
        Assert.Equal("0%", p.Loading.progressText.text);
        Assert.True(PlayUntil(() => Rt.ActiveScene.buildIndex == SceneMap.Gameplay, 12f) >= 0, "the game was not loaded");
    }
}
