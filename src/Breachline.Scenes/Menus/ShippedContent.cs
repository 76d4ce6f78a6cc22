using Breachline.Engine;
using Breachline.Game;
using Breachline.Scenes.Content;

namespace Breachline.Scenes.Menus;

/// <summary>
/// The content the scenes are built from, read and checked once per process from the content folder
/// beside the program. Bad content stops the scene that first asks for it with the file, place and rule.
/// </summary>
public static class ShippedContent
{
    static GameContent _current;
    static Runtime _configured;
    static Task<GameContent> _preload;

    /// <summary>The loaded content; tests may put their own in its place.</summary>
    public static GameContent Current
    {
        get => _current ??= Take();
        set { _current = value; _configured = null; _preload = null; }
    }

    /// <summary>
    /// Starts reading and checking the content on a worker thread (the host calls this before it opens the
    /// window, which takes as long). The first scene that asks waits for it; a content error surfaces there,
    /// exactly as if the scene had read the files itself. In <c>cacheFolder</c>, when given, the loader remembers
    /// content that passed its slowest check (see <see cref="CheckedContent"/>).
    /// </summary>
    public static void Preload(string cacheFolder = null)
    {
        if (_current is null && _preload is null) _preload = Task.Run(() => Load(cacheFolder));
    }

    static GameContent Take()
    {
        var loading = _preload;
        _preload = null;
        return loading is not null ? loading.GetAwaiter().GetResult() : Load(null);
    }

    static GameContent Load(string cacheFolder)
    {
        string dir = ContentLoader.FindContentDir()
            ?? throw new ContentException(Path.Combine(AppContext.BaseDirectory, "content"), 0, 0, null,
                $"no content folder with {ContentLoader.MissionFile} was found beside the program or above it");
        return ContentLoader.LoadAll(dir, cacheFolder is null ? null : new CheckedContent(cacheFolder));
    }

    /// <summary>Hands the ad and link settings to the running game, once per runtime and before the ads are set up.</summary>
    public static void Configure()
    {
        var rt = Runtime.Current;
        if (rt is null || ReferenceEquals(_configured, rt)) return;
        Current.Configure();
        MenuLinks.PrivacyPolicyUrl = Current.Settings.PrivacyPolicyUrl;
        _configured = rt;
    }

    /// <summary>
    /// A scene's copy of the level catalogue. The first copy made survives every load; later copies remove
    /// themselves, so any scene may carry one and a scene started directly still finds the mission.
    /// </summary>
    public static GameData AddCatalogue()
    {
        var data = new GameObject("GameData").AddComponent<GameData>();
        data.Missions = new[] { Current.Mission };
        return data;
    }
}
