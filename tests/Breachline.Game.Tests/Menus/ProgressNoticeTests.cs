/*
 * Checks what the player is told when saved progress was repaired or cannot be written, and how a
 * quit is held back while changes are unsaved. DiskStore stands in for the disk: a test sets Full,
 * changes a value through PlayerPrefs and runs frames, in which the save is tried and the notice
 * updated. QuitConfirmation.MayQuit is then asked as the quit check, and its answer depends on
 * whether the changes could be written.
 */
using Breachline.Engine;
using Breachline.Scenes;

namespace Breachline.Game.Tests.Menus;

public class ProgressNoticeTests : GameTest
{
    /// <summary>A store that fails its writes while <see cref="Full"/> is set, as a full disk does.</summary>
    sealed class DiskStore : IPrefsStore
    {
        public bool Full;
        public string NoticeOnLoad;
        public readonly Dictionary<string, PrefValue> Saved = new();
        /// <summary>
        /// Hands out a copy, so changes made in memory cannot reach Saved without a Write.
        /// </summary>
        public PrefsLoad Load() => new(new Dictionary<string, PrefValue>(Saved), NoticeOnLoad);
        public void Write(IReadOnlyDictionary<string, PrefValue> values)
        {
            // Thrown before Saved is cleared, so a failed write leaves the earlier contents whole.
            if (Full) throw new IOException("No space left on device");
            Saved.Clear();
            foreach (var kv in values) Saved[kv.Key] = kv.Value;
        }
    }

    readonly DiskStore _disk = new();

    /// <summary>
    /// The load notice is set before the store is handed to PlayerPrefs, and the store before the
    /// notice object is added, so that the first frame can already show it.
    /// </summary>
    ProgressNotice Open(string noticeOnLoad = null)
    {
        _disk.NoticeOnLoad = noticeOnLoad;
        PlayerPrefs.Store = _disk;
        var notice = ProgressNotice.Add();
        Frame();
        return notice;
    }

    public override void Dispose()
    {
        // QuitConfirmation is static, so it is withdrawn after each test to keep one test's
        // question out of the next.
        QuitConfirmation.Withdraw();
        base.Dispose();
    }

    [Fact]
    public void A_restored_store_is_told_once_until_OK_is_pressed()
    {
        var notice = Open("Your saved progress was damaged and has been restored from the backup copy.");

        Assert.Equal("Your saved progress was damaged and has been restored from the backup copy.", notice.OnceShown);
        notice.onceBanner.transform.Find("OK Button").GetComponent<Button>().Press();
        Frame();

        // OK clears the banner and also the pending notice in PlayerPrefs, so it is not told
        // again.
        Assert.Null(notice.OnceShown);
        Assert.Null(PlayerPrefs.PendingNotice);
    }

    [Fact]
    public void A_once_only_notice_goes_by_itself_after_a_while()
    {
        var notice = Open("progress reset");
        // The seconds are counted as 60 frames each, with two frames to spare.
        for (int i = 0; i < (int)(ProgressNotice.OnceSeconds * 60) + 2; i++) Frame();

        Assert.Null(notice.OnceShown);
    }

    [Fact]
    public void A_save_that_fails_is_shown_while_it_lasts_and_cleared_when_a_save_succeeds()
    {
        var notice = Open();
        Assert.Null(notice.SaveShown);

        _disk.Full = true;
        PlayerPrefs.SetInt(SavedKeys.TotalCash, 350);
        Frame();
        Frame();
        // The wording comes from the failure: the store's exception about missing space is told as
        // a full disk.
        Assert.Equal(ProgressNotice.CannotSaveText("the disk is full"), notice.SaveShown);

        _disk.Full = false;
        // No value is set again here: the unsaved change is retried by itself and reaches the
        // disk.
        Frame();
        Frame();
        Assert.Equal(ProgressNotice.SavedAgainText, notice.SaveShown);
        Assert.Equal(PrefValue.FromInt(350), _disk.Saved[SavedKeys.TotalCash]);
        // The good news is temporary too, and must be gone after these 240 frames.
        for (int i = 0; i < 4 * 60; i++) Frame();
        Assert.Null(notice.SaveShown);
    }

    [Fact]
    public void Quitting_while_changes_cannot_be_written_asks_first_and_keep_playing_goes_on()
    {
        var notice = Open();
        _disk.Full = true;
        PlayerPrefs.SetInt(SavedKeys.TotalCash, 350);
        Frame();

        Assert.False(QuitConfirmation.MayQuit());
        Assert.True(notice.Asking);
        notice.keepPlaying.Press();
        Frame();

        Assert.False(notice.Asking);
        Assert.False(Platform.QuitRequested);
        // Keeping on playing settles nothing for later: the change is still unsaved, so the next
        // quit is held back again.
        Assert.False(QuitConfirmation.MayQuit());
    }

    [Fact]
    public void Quit_anyway_ends_the_game_on_the_players_word()
    {
        var notice = Open();
        _disk.Full = true;
        PlayerPrefs.SetInt(SavedKeys.TotalCash, 350);
        Frame();
        Assert.False(QuitConfirmation.MayQuit());

        notice.quitAnyway.Press();

        Assert.True(Platform.QuitRequested);
        // The disk is still full, so it is the player's answer and not a successful save that lets
        // the quit through.
        Assert.True(QuitConfirmation.MayQuit());
    }

    [Fact]
    public void A_quit_asked_while_the_disk_comes_back_saves_and_goes_ahead_without_a_question()
    {
        var notice = Open();
        _disk.Full = true;
        PlayerPrefs.SetInt(SavedKeys.TotalCash, 350);
        Frame();
        // No frame follows, so the write has to happen inside MayQuit itself.
        _disk.Full = false;

        Assert.True(QuitConfirmation.MayQuit());
        Assert.False(notice.Asking);
        Assert.Equal(PrefValue.FromInt(350), _disk.Saved[SavedKeys.TotalCash]);
    }

    [Fact]
    public void Quitting_with_everything_saved_asks_nothing()
    {
        var notice = Open();
        PlayerPrefs.SetInt(SavedKeys.TotalCash, 350);
        Frame();

        Assert.True(QuitConfirmation.MayQuit());
        Assert.False(notice.Asking);
    }
}
