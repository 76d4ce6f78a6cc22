/*
 * Exercises the record that lets ContentLoader.LoadAll skip the spawn point check for files that
 * have already passed it. Load gives the loader a new CheckedContent on the same cache folder each
 * time, so the record file is what links one load to the next. The tests change the content, the
 * record or the cache folder between loads. A full check shows itself by the ContentException that
 * a broken spawn point brings.
 */
using Breachline.Scenes.Content;

namespace Breachline.Game.Tests.Content;

/// <summary>
/// The record of content whose spawn points passed the navigation check: a start with the same files skips the
/// bakes, and nothing else may slip through because of it.
/// </summary>
public class CheckedContentTests : IDisposable
{
    readonly ContentFolder _folder = new();
    string Cache => Path.Combine(_folder.Root, "cache");
    string Record => Path.Combine(Cache, "checked-content.txt");

    public void Dispose() => _folder.Dispose();

    GameContent Load() => ContentLoader.LoadAll(_folder.Dir, new CheckedContent(Cache));

    [Fact]
    public void Content_that_passed_is_recorded_once_and_loads_the_same_from_the_record()
    {
        var first = Load();
        string written = File.ReadAllText(Record);
        // Rewriting the same text would pass the comparison of contents, so the write time is kept
        // as well to show that the second load leaves the file untouched.
        var stamp = File.GetLastWriteTimeUtc(Record);

        var again = Load();

        Assert.Equal(written, File.ReadAllText(Record));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Record));
        Assert.Equal(first.Layouts.Select(l => l.SpawnPoints.Select(p => p.Position).ToArray()),
                     again.Layouts.Select(l => l.SpawnPoints.Select(p => p.Position).ToArray()));
    }

    // Four walls around (10, 0, 10), where both levels have a spawn point.
    const string Shed =
        "{ \"name\": \"shed-s\", \"size\": [5, 3, 0.5], \"position\": [10, 1.5, 7.75], \"material\": \"dirt\" }, " +
        "{ \"name\": \"shed-n\", \"size\": [5, 3, 0.5], \"position\": [10, 1.5, 12.25], \"material\": \"dirt\" }, " +
        "{ \"name\": \"shed-w\", \"size\": [0.5, 3, 4], \"position\": [7.75, 1.5, 10], \"material\": \"dirt\" }, " +
        "{ \"name\": \"shed-e\", \"size\": [0.5, 3, 4], \"position\": [12.25, 1.5, 10], \"material\": \"dirt\" }, ";

    /// <summary>
    /// The walls of Shed close off x and z from 8 to 12 up to a height of 3, with (10, 0, 10) in
    /// the middle. The text ends with a comma because it is inserted before the tower in the list
    /// of boxes. It shuts in spawnPoints[1] of both levels, and the error expected is the one for
    /// level-01.
    /// </summary>
    [Theory]
    // a spawn point broken on the grid after the files passed -> the file, the place and the rule
    [InlineData("levels/level-01.json", "\"spawnPoints\": [ { \"position\": [0, 0, 10] }", "\"spawnPoints\": [ { \"position\": [0, 3, 10] }",
        "levels/level-01.json", "$.spawnPoints[0].position", "is off the navigation grid of map.json")]
    [InlineData("levels/level-02.json", "{ \"position\": [-10, 0, -5] }", "{ \"position\": [15, 0, -15] }",
        "levels/level-02.json", "$.spawnPoints[2].position", "cannot reach the player")]
    // the map changed under unchanged layouts: a walled yard now shuts a spawn point in
    [InlineData("map.json", "{ \"name\": \"tower\"", Shed + "{ \"name\": \"tower\"",
        "levels/level-01.json", "$.spawnPoints[1].position", "cannot reach the player")]
    public void A_file_changed_after_passing_is_checked_in_full(string file, string find, string replace, string errorFile, string path, string rule)
    {
        // This load has to pass first: it writes the record that must not cover for the change
        // made below.
        Load();
        string text = File.ReadAllText(_folder.PathOf(file));
        Assert.Contains(find, text);
        _folder.Write(file, text.Replace(find, replace));

        var e = Assert.Throws<ContentException>(Load);
        Assert.Equal(_folder.PathOf(errorFile), e.FileName);
        Assert.Equal(path, e.Path);
        Assert.Contains(rule, e.Rule);
    }

    /// <summary>
    /// The third record has the right header over a wrong fingerprint, the fourth a different
    /// number in the header over the right fingerprint, which is taken from the second line of the
    /// good record.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a record at all")]
    [InlineData("breachline checked content 1\n0000\n")]
    [InlineData("breachline checked content 0\n{fingerprint}\n")]
    public void A_damaged_or_foreign_record_means_a_full_check_and_a_fresh_record(string damaged)
    {
        Load();
        string good = File.ReadAllText(Record);
        string fingerprint = good.Split('\n')[1];
        File.WriteAllText(Record, damaged.Replace("{fingerprint}", fingerprint));
        // A spawn point broken meanwhile shows that the check ran.
        string level = File.ReadAllText(_folder.PathOf("levels/level-01.json"));
        _folder.Write("levels/level-01.json", level.Replace("\"position\": [0, 0, 10] }", "\"position\": [0, 3, 10] }"));
        Assert.Throws<ContentException>(Load);

        _folder.Write("levels/level-01.json", level);
        Load();
        // With the level restored, the new record must equal the first one exactly, so the same
        // files have to give the same fingerprint.
        Assert.Equal(good, File.ReadAllText(Record));
    }

    [Fact]
    public void A_first_start_with_a_broken_spawn_point_is_stopped_and_records_nothing()
    {
        string level = File.ReadAllText(_folder.PathOf("levels/level-01.json"));
        _folder.Write("levels/level-01.json", level.Replace("\"position\": [0, 0, 10] }", "\"position\": [0, 3, 10] }"));

        var e = Assert.Throws<ContentException>(Load);

        Assert.Contains("is off the navigation grid", e.Rule);
        Assert.False(File.Exists(Record));
    }

    [Fact]
    public void A_cache_that_cannot_be_written_costs_only_the_next_start_the_check()
    {
        // A file of that name keeps the cache folder from being created, so no record can be
        // written. The load must still succeed and leave the file as it is.
        File.WriteAllText(Cache, "a file where the cache folder should be");

        var c = Load();

        Assert.Equal(2, c.Layouts.Count);
        Assert.Equal("a file where the cache folder should be", File.ReadAllText(Cache));
    }
}
