/*
 * Builds a complete content folder on disk that loads without error, so that a test can break one
 * thing and see what the loader says. The constructor writes the texts of Files and a copy of the
 * repository's weapons.json below a unique temporary root; tests then edit through PathOf and
 * Write, and Dispose deletes the root. Tests search these texts for exact fragments and expect
 * errors on given lines, so new wording or line breaks here can fail them.
 */
namespace Breachline.Game.Tests.Content;

/// <summary>A small, valid content folder in a temporary directory: two levels (the second a sniper level, from a tower) on a tiny map with a closed pen.</summary>
public sealed class ContentFolder : IDisposable
{
    /// <summary>A temporary folder standing for the program's folder; the content is its "content" subfolder.</summary>
    public readonly string Root = Path.Combine(Path.GetTempPath(), "breachline-" + Guid.NewGuid().ToString("N"));
    public string Dir => Path.Combine(Root, "content");

    public static readonly IReadOnlyDictionary<string, string> Files = new Dictionary<string, string>
    {
        ["mission.json"] = """
            {
              "name": "Test mission",
              "description": "Two levels on a small yard.",
              "Levels": [
                { "objective": "Take out the guard.", "reward": 250, "target": 1 },
                { "objective": "Snipe the guard.", "reward": 300, "target": 1, "isSniperLevel": true }
              ]
            }
            """,
        ["settings.json"] = """
            {
              "storeHost": "https://store.example",
              "privacyPolicyUrl": "https://breachline.example/privacy"
            }
            """,
        ["ads.json"] = """
            {
              "networks": [ { "name": "house", "kind": "local-cards" } ],
              "cards": [ { "title": "Sniper Ops" } ]
            }
            """,
        ["map.json"] = """
            {
              "name": "Yard",
              "materials": [ { "name": "dirt", "color": "#806040", "pattern": "dirt" } ],
              "boxes": [
                { "name": "ground", "size": [40, 1, 40], "position": [0, -0.5, 0], "material": "dirt" },
                { "name": "crate", "size": [2, 2, 2], "position": [5, 1, 5], "rotation": [0, 45, 0], "material": "dirt" },
                { "name": "tower", "size": [3, 8, 3], "position": [-15, 4, -15], "material": "dirt" },
                { "name": "pen-s", "size": [5, 3, 0.5], "position": [15, 1.5, -17.25], "material": "dirt" },
                { "name": "pen-n", "size": [5, 3, 0.5], "position": [15, 1.5, -12.75], "material": "dirt" },
                { "name": "pen-w", "size": [0.5, 3, 4], "position": [12.75, 1.5, -15], "material": "dirt" },
                { "name": "pen-e", "size": [0.5, 3, 4], "position": [17.25, 1.5, -15], "material": "dirt" }
              ]
            }
            """,
        ["levels/level-01.json"] = """
            {
              "map": "map.json",
              "PlayerStartPose": { "position": [0, 0, -10], "yaw": 0 },
              "enemies": [
                {
                  "name": "guard",
                  "position": [0, 0, 5],
                  "wayPoints": "round",
                  "_StartBehave": "WALKER",
                  "_AlertBehave": "WAYPOINTS"
                }
              ],
              "waypoints": [
                { "name": "round", "points": [[0, 0, 5], [-5, 0, 5]] }
              ],
              "alertVolumes": [ { "enemy": "guard", "center": [0, 1, 0], "size": [2, 2, 2] } ],
              "pickups": [ { "kind": "weapon", "weaponNumber": 4, "NameOfItem": "MP5", "position": [1, 0, -8] } ],
              "props": [ { "kind": "barrel", "position": [3, 0, -5] } ],
              "spawnPoints": [ { "position": [0, 0, 10] }, { "position": [10, 0, 10] }, { "position": [-10, 0, 10] } ]
            }
            """,
        ["levels/level-02.json"] = """
            {
              "map": "map.json",
              "PlayerStartPose": { "position": [-15, 8, -15], "yaw": 45 },
              "SniperBullets": 3,
              "enemies": [
                { "name": "sentry", "position": [8, 0, 8], "wayPoints": "none", "_AlertBehave": "FOLLOWER" }
              ],
              "waypoints": [ { "name": "none", "points": [] } ],
              "spawnPoints": [ { "position": [0, 0, 10] }, { "position": [10, 0, 10] }, { "position": [-10, 0, -5] } ]
            }
            """,
    };

    /// <summary>
    /// weapons.json is not in Files, so tests that expect its slots, values or line numbers depend
    /// on the repository's own file.
    /// </summary>
    public ContentFolder()
    {
        foreach (var (name, text) in Files) Write(name, text);
        // The shipped weapons: a pickup names a slot of theirs.
        Write("weapons.json", File.ReadAllText(Path.Combine(GameTest.RepoRoot(), "content", "weapons.json")));
    }

    /// <summary>
    /// Tests compare this string with ContentException.FileName, so the loader has to join folder
    /// and name to the same text.
    /// </summary>
    public string PathOf(string name) => Path.Combine(Dir, name);

    public void Write(string name, string text)
    {
        // A name such as levels/level-01.json needs its subfolder first; CreateDirectory does
        // nothing if the folder is already there.
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(name))!);
        File.WriteAllText(PathOf(name), text);
    }

    public void Dispose()
    {
        // An IOException, for example from a file still open, is swallowed so that it does not
        // fail the test. The folder then stays behind, and the unique root name keeps it apart
        // from later ones.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
