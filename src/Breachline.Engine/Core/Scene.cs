namespace Breachline.Engine;

/// <summary>A scene of the build list, assembled in code by its builder.</summary>
public sealed class SceneDefinition
{
    public readonly string Name;
    public readonly Action<Scene> Build;
    public SceneDefinition(string name, Action<Scene> build) { Name = name; Build = build; }
}

/// <summary>A loaded scene: the root objects built by one scene definition.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = new();
    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }
    public int rootCount => _roots.Count;

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public GameObject[] GetRootGameObjects() => _roots.Where(r => !r._destroyed).ToArray();
    public bool IsValid() => isLoaded;
    public override string ToString() => $"{name} (#{buildIndex})";
}

public static class SceneManager
{
    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public static event Action<Scene> sceneLoaded
    {
        add => Runtime.Require().SceneLoadedEvent += value;
        remove => Runtime.Require().SceneLoadedEvent -= value;
    }

    public static void SetBuildList(params SceneDefinition[] scenes) => Runtime.Require().SetBuildList(scenes);
    public static int sceneCountInBuildSettings => Runtime.Require().BuildList.Count;
    public static int sceneCount => Runtime.Require().LoadedScenes.Count;

    /// <summary>Replaces all loaded scenes with build scene <paramref name="buildIndex"/> at the end of the frame.</summary>
    public static void LoadScene(int buildIndex) => Runtime.Require().RequestLoad(Runtime.Require().ResolveScene(buildIndex), null);
    public static void LoadScene(string sceneName) => Runtime.Require().RequestLoad(Runtime.Require().ResolveScene(sceneName), null);

    /// <summary>Loads a scene over the following frames; the operation reports progress and completion.</summary>
    public static AsyncOperation LoadSceneAsync(int buildIndex)
    {
        var op = new AsyncOperation();
        Runtime.Require().RequestLoad(Runtime.Require().ResolveScene(buildIndex), op);
        return op;
    }

    public static AsyncOperation LoadSceneAsync(string sceneName)
    {
        var op = new AsyncOperation();
        Runtime.Require().RequestLoad(Runtime.Require().ResolveScene(sceneName), op);
        return op;
    }

    public static Scene GetActiveScene() => Runtime.Require().ActiveScene;
    public static Scene GetSceneAt(int i) => Runtime.Require().LoadedScenes[i];
}
