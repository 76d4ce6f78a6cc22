/*
 * Checks that SettingsAhead.Start reads a store early and that Take then attaches it to
 * PlayerPrefs and returns the notice. PlayerPrefs.Store is static, so Dispose clears it after each
 * test and the next one starts unattached. CountingStore shows how often the store was really read
 * or written.
 */
using Breachline.Engine;

namespace Breachline.Desktop.Tests;

public class SettingsAheadTests : IDisposable
{
    public void Dispose() => PlayerPrefs.Store = null;

    /// <summary>
    /// The load function runs anew on each Load, so a test can change what a later read returns or
    /// make it throw. Write keeps a copy of the values for checking.
    /// </summary>
    sealed class CountingStore(Func<PrefsLoad> load) : IPrefsStore
    {
        public int Loads, Writes;
        public Dictionary<string, PrefValue> Written;
        public PrefsLoad Load() { Loads++; return load(); }
        public void Write(IReadOnlyDictionary<string, PrefValue> values) { Writes++; Written = new(values); }
    }

    static PrefsLoad Saved(int cash) =>
        new(new Dictionary<string, PrefValue>(StringComparer.Ordinal) { ["cash"] = PrefValue.FromInt(cash) }, null);

    [Fact]
    public void The_progress_read_ahead_is_attached_without_a_second_read_and_writes_reach_the_store()
    {
        var store = new CountingStore(() => Saved(450));
        var ahead = SettingsAhead.Start(store, () => "Your settings were reset.");

        string notice = ahead.Take();

        Assert.Equal("Your settings were reset.", notice);
        Assert.Equal(1, store.Loads);
        Assert.Equal(450, PlayerPrefs.GetInt("cash"));
        PlayerPrefs.SetInt("cash", 500);
        PlayerPrefs.Save();
        Assert.Equal(1, store.Writes);
        Assert.Equal(500, store.Written["cash"].Int);
    }

    [Fact]
    public void Attaching_the_same_store_again_reads_it_again_instead_of_the_first_read()
    {
        int cash = 450;
        // The lambda captures the variable and not its value, so a read after the change below
        // returns 900.
        var store = new CountingStore(() => Saved(cash));
        SettingsAhead.Start(store, () => null).Take();
        cash = 900;

        // Not a no-op: the setter attaches the store again and so reads it. Start made the first
        // load and this makes the second.
        PlayerPrefs.Store = PlayerPrefs.Store;

        Assert.Equal(2, store.Loads);
        Assert.Equal(900, PlayerPrefs.GetInt("cash"));
    }

    [Fact]
    public void A_store_that_fails_while_read_ahead_leaves_the_game_starting_empty_as_if_read_at_attach()
    {
        // The exception must come out of neither Start nor Take; the player simply begins with no
        // saved keys.
        var store = new CountingStore(() => throw new InvalidOperationException("broken store"));
        var ahead = SettingsAhead.Start(store, () => null);

        Assert.Null(ahead.Take());
        Assert.False(PlayerPrefs.HasKey("cash"));
    }
}
