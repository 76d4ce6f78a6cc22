using Breachline.Engine;
using Breachline.Scenes;
using Breachline.Scenes.Content;
using Breachline.Scenes.Gameplay;
using Breachline.Scenes.Menus;

namespace Breachline.Game.Tests.Playthrough;

/// <summary>The game's real build list with the shipped content, started on a level as --level does.</summary>
public abstract class PlaythroughTest : GameTest
{
    static GameContent _content;

    protected GameplayParts Scene;
    protected ScriptedPlayer Bot;

    protected static GameContent Content => _content ??= ContentLoader.LoadAll(Path.Combine(RepoRoot(), "content"));

    protected PlaythroughTest() : this(null) { }

    protected PlaythroughTest(IInputBackend input) : this(input, null) { }

    protected PlaythroughTest(IInputBackend input, IAudioBackend audio) : base(input, audio)
    {
        ShippedContent.Current = Content;
        TerroristAI.Mykills = 0;
        TerroristAI.giveReward = false;
    }

    /// <summary>Starts level <paramref name="level"/> directly with a scripted player in <paramref name="mode"/> (none when null).</summary>
    protected void Start(int level, ScriptedPlayer.Mode? mode, int seed = 7)
    {
        Rand.InitState(seed);
        try
        {
            SceneList.GameplayBuilder = GameplayScene.Build;
            var list = SceneList.Build(new LaunchSettings { Level = level, Seed = seed, Autoplay = mode });
            SceneManager.SetBuildList(list);
            Rt.LoadNow(SceneMap.Gameplay);
            Frame();
        }
        finally { LaunchSettings.Current = new LaunchSettings(); }
        Scene = GameplayScene.Last;
        Bot = Scene.Rig.root.GetComponent<ScriptedPlayer>();
    }

    /// <summary>Plays frames of 1/30 s until <paramref name="done"/> holds or <paramref name="seconds"/> of real time pass; the frames played.</summary>
    protected int PlayUntil(Func<bool> done, float seconds)
    {
        int frames = (int)(seconds * 30f);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return i;
            Rt.Step(1f / 30f);
        }
        return done() ? frames : -1;
    }
}
