/*
 * Checks how scenes replace each other: which objects survive a load, when it takes place within a
 * frame, and how direct and asynchronous loads complete. Typically a test registers two scenes
 * through BuildList, enters one at once with Rt.LoadNow, then asks for the next through
 * SceneManager and steps frames, because SceneManager.LoadScene acts only at the end of a frame.
 * Results are read from Calls, from Loader.Seen, and from comparisons with null, which hold for
 * destroyed objects although the C# reference is still set.
 */
using System.Collections;

namespace Breachline.Engine.Tests;

public class SceneTests : RuntimeTest
{
    /// <summary>
    /// Positions in the build list, so they must match the order in BuildList.
    /// </summary>
    const int Menu = 0, Game = 1;

    sealed class Keeper : Behaviour
    {
        protected override void Awake() => DontDestroyOnLoad(gameObject);
    }

    sealed class Loader : Behaviour
    {
        /// <summary>
        /// Scene index to load on the next Update; negative means no request.
        /// </summary>
        public int LoadIn = -1;
        public readonly List<string> Seen = new();

        protected override void Update()
        {
            if (LoadIn < 0) return;
            SceneManager.LoadScene(LoadIn);
            LoadIn = -1;
            // Read right after the request, to show that the active scene hasn't changed yet.
            Seen.Add("asked in " + SceneManager.GetActiveScene().name);
        }

        protected override void LateUpdate() => Seen.Add("late in " + SceneManager.GetActiveScene().name);

        public IEnumerator LoadAsync(int index)
        {
            var op = SceneManager.LoadSceneAsync(index);
            // Adds one progress value per frame until the load is done; the first is taken inside
            // StartCoroutine, before the next frame runs.
            while (!op.isDone)
            {
                Seen.Add(op.progress.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
                yield return null;
            }
            Seen.Add("done");
        }

        public IEnumerator YieldLoad(int index)
        {
            var op = SceneManager.LoadSceneAsync(index);
            yield return op;
            Seen.Add("resumed in " + SceneManager.GetActiveScene().name + (op.isDone ? " done" : " not done"));
        }
    }

    void BuildList(Action<Scene> menu = null, Action<Scene> game = null) =>
        SceneManager.SetBuildList(
            new SceneDefinition("Menu", menu ?? (_ => Make<Recorder>("MenuThing"))),
            new SceneDefinition("Game", game ?? (_ => Make<Recorder>("GameThing"))));

    [Fact]
    public void A_load_keeps_objects_marked_to_survive_and_removes_the_rest()
    {
        BuildList();
        Rt.LoadNow(Menu);
        var kept = Make<Keeper>("Music");
        var keptChild = new GameObject("Track");
        keptChild.transform.SetParent(kept.transform);
        var menuThing = GameObject.Find("MenuThing");
        var loose = new GameObject("Loose");

        SceneManager.LoadScene(Game);
        Assert.True(menuThing != null, "the load waits for the end of the frame");
        Rt.Step(1 / 60f);

        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        // Uses ==, as Assert.Null would look at the reference, which isn't cleared by destruction.
        Assert.True(menuThing == null);
        Assert.True(loose == null);
        Assert.True(kept != null);
        Assert.True(keptChild != null);
        Assert.Equal("DontDestroyOnLoad", kept.gameObject.scene.name);
        Assert.NotNull(GameObject.Find("GameThing"));
        Assert.Contains("MenuThing.OnDestroy", Calls);
    }

    [Fact]
    public void A_load_asked_during_a_frame_happens_at_its_end_and_the_new_scene_starts_next_frame()
    {
        BuildList();
        Rt.LoadNow(Menu);
        var loader = Make<Loader>("Loader");
        Rt.Step(1 / 60f);
        loader.LoadIn = Game;
        Calls.Clear();
        Rt.Step(1 / 60f);

        // The first entry is from the warm-up frame; the other two show that the rest of the
        // requesting frame still runs in Menu.
        Assert.Equal(new[] { "late in Menu", "asked in Menu", "late in Menu" }, loader.Seen);
        Assert.True(loader == null);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        // The old scene's objects are disabled and destroyed before the new one wakes, within the
        // same Step; GameThing.Start has to wait.
        Assert.Equal(new[] { "MenuThing.Update", "MenuThing.LateUpdate", "MenuThing.OnDisable", "MenuThing.OnDestroy", "GameThing.Awake", "GameThing.OnEnable" },
            Calls.Where(c => !c.EndsWith("FixedUpdate")));

        Calls.Clear();
        Rt.Step(1 / 60f);
        Assert.Equal("GameThing.Start", Calls[0]);
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_and_completes_over_later_frames()
    {
        BuildList();
        Rt.LoadNow(Menu);
        var loader = Make<Loader>("Loader");
        // The routine lives on Loader, which would otherwise be removed with Menu before it could
        // see the load finish.
        Object.DontDestroyOnLoad(loader);
        Rt.Step(1 / 60f);
        loader.StartCoroutine(loader.LoadAsync(Game));
        // The limit of 20 frames turns a load that never completes into a failed assert rather
        // than a hang.
        for (int i = 0; i < 20 && !loader.Seen.Contains("done"); i++) Rt.Step(1 / 60f);

        // Seen mixes three kinds of entry; without "done" and the "late in" lines only the numbers
        // remain to be parsed.
        var progress = loader.Seen.Where(s => s != "done" && !s.StartsWith("late")).Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Contains("done", loader.Seen);
        Assert.Equal(0f, progress[0]);
        var partial = progress.Where(p => p > 0f).ToArray();
        Assert.True(partial.Length >= 2, "progress is seen on intermediate frames");
        // Values have two decimals, so a "1.00" seen before isDone would fail here.
        Assert.All(partial, p => Assert.InRange(p, 0.01f, 0.99f));
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void An_asynchronous_load_overtaken_by_a_direct_load_still_finishes()
    {
        BuildList();
        Rt.LoadNow(Menu);
        var op = SceneManager.LoadSceneAsync(Game);
        // Overtakes the pending load of Game: one step later that operation is done although Menu
        // is the active scene.
        SceneManager.LoadScene(Menu);
        Rt.Step(1 / 60f);

        Assert.True(op.isDone, "whoever waits on the first load must not wait forever");
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_routine_that_yields_an_asynchronous_load_resumes_once_the_scene_is_there()
    {
        BuildList();
        Rt.LoadNow(Menu);
        var loader = Make<Loader>("Loader");
        Object.DontDestroyOnLoad(loader);
        Rt.Step(1 / 60f);
        loader.StartCoroutine(loader.YieldLoad(Game));
        Rt.Step(1 / 60f);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Rt.Run(20);
        Assert.Contains("resumed in Game done", loader.Seen);
    }

    /// <summary>The first copy wins: later copies remove their object and the survivor outlives loads.</summary>
    sealed class GameStore : Behaviour
    {
        public static GameStore Instance;
        public static int Starts, Updates;
        protected override void Awake()
        {
            // True for a destroyed instance as well, so a new copy can take over once the old one
            // is gone.
            if (Instance == null)
            {
                Instance = this;
                DontDestroyOnLoad(gameObject);
            }
            else Destroy(gameObject);
        }
        protected override void Start() => Starts++;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void Only_the_first_copy_of_a_singleton_survives_reloads_of_its_scene()
    {
        // Statics outlive a test, so leftovers from another one must be cleared first.
        GameStore.Instance = null;
        GameStore.Starts = GameStore.Updates = 0;
        BuildList(game: _ => { new GameObject("GameData").AddComponent<GameStore>(); Make<Recorder>("GameThing"); });
        Rt.LoadNow(Game);
        var first = GameStore.Instance;
        Rt.Step(1 / 60f);

        for (int load = 0; load < 2; load++)
        {
            SceneManager.LoadScene(Game);
            // The first step ends with the load, the second runs the reloaded scene.
            Rt.Step(1 / 60f);
            Rt.Step(1 / 60f);
        }

        Assert.Same(first, GameStore.Instance);
        Assert.True(first != null);
        Assert.Same(first, Object.FindObjectOfType<GameStore>());
        Assert.Single(Object.FindObjectsOfType<GameStore>(true));
        Assert.Equal(1, GameStore.Starts);
        // One step before the loop plus two for each of two loads: 1 + 2 * 2 = 5, so only the
        // first copy ever updated.
        Assert.Equal(5, GameStore.Updates);
        Assert.Single(Object.FindObjectsOfType<Recorder>());
    }

    [Fact]
    public void A_singleton_copy_sees_the_previous_one_gone_once_its_object_is_destroyed()
    {
        GameStore.Instance = null;
        var old = new GameObject("Old").AddComponent<GameStore>();
        Object.Destroy(old.gameObject);
        Rt.Step(1 / 60f);
        Assert.True(GameStore.Instance == null, "a destroyed instance compares equal to null");

        var fresh = new GameObject("Fresh").AddComponent<GameStore>();
        Assert.Same(fresh, GameStore.Instance);
    }

    [Fact]
    public void Scenes_load_by_name_and_unknown_ones_are_refused_with_their_name()
    {
        BuildList();
        Rt.LoadNow(Menu);
        SceneManager.LoadScene("Game");
        Rt.Step(1 / 60f);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.Equal(Game, SceneManager.GetActiveScene().buildIndex);

        // Bad names and indexes throw at the call itself, not at the end of the frame; the list
        // has only indexes 0 and 1.
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("CutScene"));
        Assert.Contains("CutScene", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(7));
    }
}
