/*
 * Drives AudioSource through a headless runtime and compares what the source reports with what the
 * backend recorded. A typical test sets up a source, calls Play or PlayOneShot, steps a frame so
 * that the play reaches the backend, then reads Backend.Plays for the values at the start,
 * Backend.State for a voice's present values and Backend.Stopped for voices cut off. Timing tests
 * run further frames and check that the source, the backend and the AudioSystem's voice count
 * agree. Global settings such as AudioListener.volume, AudioListener.pause and
 * AudioSystem.pitchScale are statics, so they act on sources made before or after they are set.
 * The log tests at the end cover refused plays and a backend that throws.
 */
using System.Numerics;

namespace Breachline.Engine.Tests.Audio;

public class AudioSourceTests : AudioTest
{
    [Fact]
    public void Play_starts_the_clip_on_the_backend_with_its_volume_loop_flag_and_playing_object()
    {
        var s = Source("EnemySpotted");
        s.clip = Clip("alarm", 1f);
        s.volume = 0.6f;
        s.loop = true;
        s.Play();
        // Backend.Plays is read only after a frame has run, because the step is what carries the
        // play and its settings to the backend.
        Rt.Step(1f / 60f);

        var p = Assert.Single(Backend.Plays);
        Assert.Equal("alarm", p.Clip);
        Assert.Equal("EnemySpotted", p.Source);
        Assert.Equal(0.6f, p.Volume, 4);
        Assert.Equal(0f, p.Pan);
        Assert.Equal(1f, p.Pitch);
        Assert.True(p.Loop);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void A_source_is_playing_as_soon_as_Play_returns()
    {
        var s = Source("LetsGo");
        s.clip = Clip("go", 1f);
        s.Play();
        // No frame has run yet, so the flag must come from the call itself and not from the
        // backend's answer.
        Assert.True(s.isPlaying);
    }

    /// <summary>
    /// The three factors are multiplied and then capped: 0.8 * 1 * 0.5 gives 0.4, while 1 * 2 * 1
    /// gives 2 and is held at 1. The muted row also needs a recorded play, since LastPlay reads the
    /// last entry of Backend.Plays; mute sends volume 0 instead of dropping the sound.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, false, 1f)]
    [InlineData(0.5f, 0.5f, 1f, false, 0.25f)]
    [InlineData(0.8f, 1f, 0.5f, false, 0.4f)]
    [InlineData(1f, 2f, 1f, false, 1f)]   // never louder than full
    [InlineData(1f, 1f, 1f, true, 0f)]    // muted sources keep time but make no sound
    public void A_one_shot_plays_at_source_volume_times_its_scale_times_the_listener_volume(
        float sourceVolume, float scale, float listenerVolume, bool mute, float expected)
    {
        var s = Source("oneShots");
        s.volume = sourceVolume;
        s.mute = mute;
        AudioListener.volume = listenerVolume;
        s.PlayOneShot(Clip("shot", 0.5f), scale);
        Rt.Step(1f / 60f);
        Assert.Equal(expected, LastPlay.Volume, 4);
    }

    /// <summary>
    /// The channel volume is one more factor on the source's 0.8, so Music at 0.5 gives 0.4. The
    /// second half raises the channel to 1 while the clip runs and expects the same voice to go to
    /// 0.8 without a new Play.
    /// </summary>
    [Theory]
    [InlineData(AudioChannel.Music, 0.5f, 0.4f)]
    [InlineData(AudioChannel.Effects, 0f, 0f)]     // a muted channel keeps time silently
    [InlineData(AudioChannel.Interface, 1f, 0.8f)]
    public void A_source_plays_at_its_channel_s_volume_and_follows_a_change_while_playing(AudioChannel channel, float channelVolume, float expected)
    {
        var s = Source("cue");
        s.volume = 0.8f;
        s.channel = channel;
        AudioListener.SetChannelVolume(channel, channelVolume);
        s.clip = Clip("loop", 5f);
        s.Play();
        Rt.Step(1f / 60f);
        Assert.Equal(expected, LastPlay.Volume, 4);

        AudioListener.SetChannelVolume(channel, 1f);
        Rt.Step(1f / 60f);
        // LastPlay keeps the values the voice started with, so a later change shows only in the
        // backend's state for that voice.
        Assert.Equal(0.8f, Backend.State(LastPlay.Voice)!.Value.volume, 4);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip()
    {
        var s = Source("gun");
        s.clip = Clip("music", 5f);
        s.Play();
        var shot = Clip("shot", 0.5f);
        s.PlayOneShot(shot);
        Rt.Step(1f / 60f);
        s.PlayOneShot(shot);
        Rt.Step(1f / 60f);

        // The first two entries start in the same frame and keep the order of the calls, main clip
        // first. The same clip object may sound twice at once, each play with a voice of its own.
        Assert.Equal(new[] { "music", "shot", "shot" }, Backend.Plays.Select(p => p.Clip));
        Assert.Equal(3, Backend.PlayingCount);
        Assert.Equal(3, Audio.ActiveVoices);
        Assert.Empty(Backend.Stopped);
    }

    [Fact]
    public void Play_again_restarts_the_main_clip_and_leaves_one_shots_playing()
    {
        var s = Source("music");
        s.clip = Clip("theme", 5f);
        s.Play();
        s.PlayOneShot(Clip("jingle", 2f));
        Frames(1f);
        s.Play();
        Rt.Step(1f / 60f);

        // Plays[0] is the first run of the theme, and it must be the only voice stopped. The
        // jingle is 2 s long and only about 1 s in, so it and the restarted theme make two playing
        // voices out of three plays.
        Assert.Equal(new[] { Backend.Plays[0].Voice }, Backend.Stopped);
        Assert.Equal(3, Backend.Plays.Count);
        Assert.Equal(2, Backend.PlayingCount);
        // One frame is about 0.017 s, whereas a theme that had simply gone on would stand near 1
        // s.
        Assert.True(s.time < 0.05f);
    }

    /// <summary>
    /// The 0.5 s clip lasts 0.5 / pitch seconds: 0.5 / 0.5 is 1 s and 0.5 / 2 is 0.25 s. The first
    /// wait ends 0.05 s short of that, which leaves room for the frame already stepped, and the
    /// second goes past the end.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 1f)]   // half speed takes twice as long
    [InlineData(2f, 0.25f)]
    public void A_one_shot_stops_playing_after_its_length_divided_by_its_pitch(float pitch, float duration)
    {
        var s = Source("src");
        s.pitch = pitch;
        s.PlayOneShot(Clip("blip", 0.5f));
        Rt.Step(1f / 60f);
        Frames(duration - 0.05f);
        Assert.True(s.isPlaying);
        Frames(0.1f);
        Assert.False(s.isPlaying);
        // The end must also free the voice in the backend and in the AudioSystem, or finished
        // sounds would go on counting towards the voice cap.
        Assert.Equal(0, Backend.PlayingCount);
        Assert.Equal(0, Audio.ActiveVoices);
    }

    [Fact]
    public void The_global_pitch_scale_slows_every_source_and_updates_playing_voices()
    {
        var s = Source("player");
        s.pitch = 0.9f;
        s.clip = Clip("loop", 1f);
        s.loop = true;
        s.Play();
        Rt.Step(1f / 60f);
        Assert.Equal(0.9f, LastPlay.Pitch, 4);

        AudioSystem.pitchScale = 0.5f;
        Rt.Step(1f / 60f);
        // The source's own 0.9 is multiplied by the global 0.5, and the voice that is already
        // playing takes the new value on the next frame.
        Assert.Equal(0.45f, Backend.State(LastPlay.Voice)!.Value.pitch, 4);
    }

    [Fact]
    public void A_loop_plays_past_its_length_with_time_wrapping_inside_the_clip()
    {
        var s = Source("music");
        s.clip = Clip("theme", 1f);
        s.loop = true;
        s.Play();
        Rt.Step(1f / 60f);
        Frames(2.5f);
        Assert.True(s.isPlaying);
        // After 2.5 s a 1 s loop has gone round twice and stands half a second into the third
        // pass; the range absorbs the extra frame stepped at the start.
        Assert.InRange(s.time, 0.45f, 0.55f);
    }

    [Fact]
    public void Stop_silences_the_main_clip_and_every_one_shot()
    {
        var s = Source("music");
        s.clip = Clip("theme", 5f);
        s.Play();
        s.PlayOneShot(Clip("jingle", 3f));
        Rt.Step(1f / 60f);
        // The checks follow without a step, so Stop has to reach the backend within the call.
        s.Stop();

        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
        // Both lists are sorted because the order in which the voices are stopped does not matter,
        // only that each started voice was.
        Assert.Equal(Backend.Plays.Select(p => p.Voice).Order(), Backend.Stopped.Order());
        Assert.Equal(0, Backend.PlayingCount);
    }

    /// <summary>
    /// Guards against state left over from ended sounds: the radio's play must carry its own clip,
    /// volume, loop flag and time, and the earlier source must not come back to life through it.
    /// </summary>
    [Fact]
    public void A_sound_started_after_others_ended_starts_afresh_on_its_own_source()
    {
        var shooter = Source("shooter");
        for (int i = 0; i < 3; i++) shooter.PlayOneShot(Clip("shot", 0.1f));
        Rt.Step(1f / 60f);
        Frames(0.3f);
        Assert.False(shooter.isPlaying);

        var radio = Source("radio");
        radio.clip = Clip("theme", 2f);
        radio.volume = 0.3f;
        radio.loop = true;
        radio.Play();
        Rt.Step(1f / 60f);

        Assert.Equal(("theme", "radio", true), (LastPlay.Clip, LastPlay.Source, LastPlay.Loop));
        Assert.Equal(0.3f, LastPlay.Volume, 4);
        Assert.InRange(radio.time, 0f, 0.05f);
        Assert.False(shooter.isPlaying);
        Assert.Equal(1, Audio.ActiveVoices);

        // The shooter has nothing left to stop. If it still referred to a voice that the radio has
        // since taken over, this call would silence the radio.
        shooter.Stop();
        Assert.True(radio.isPlaying);
        radio.Stop();
        Assert.Contains(LastPlay.Voice, Backend.Stopped);
    }

    [Fact]
    public void A_one_shot_after_Stop_plays_on_the_same_source()
    {
        var s = Source("music");
        s.clip = Clip("theme", 5f);
        s.Play();
        Rt.Step(1f / 60f);
        // Stop ends what is sounding now but must not block or swallow a one-shot asked for
        // straight afterwards, even with no frame in between.
        s.Stop();
        s.PlayOneShot(Clip("complete", 2f));
        Rt.Step(1f / 60f);
        Assert.Equal("complete", LastPlay.Clip);
        Assert.True(s.isPlaying);
    }

    /// <summary>
    /// Each string picks a case in the switch of the test below. "destroy source" has no label of
    /// its own and lands in the default branch, as would a new row added without a case.
    /// </summary>
    public static TheoryData<string> Removals => new() { "deactivate object", "deactivate parent", "disable source", "destroy object", "destroy source" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Sound_stops_when_its_source_leaves_the_world(string how)
    {
        var parent = new GameObject("Crows");
        var s = Source("CrowSound");
        s.transform.SetParent(parent.transform);
        s.clip = Clip("caw", 5f);
        s.loop = true;
        s.Play();
        s.PlayOneShot(Clip("caw2", 5f));
        Rt.Step(1f / 60f);

        switch (how)
        {
            case "deactivate object": s.gameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "disable source": s.enabled = false; break;
            case "destroy object": Object.Destroy(s.gameObject); break;
            default: Object.Destroy(s); break;
        }
        // The result is checked after one more frame, so a removal has until then to reach the
        // backend.
        Rt.Step(1f / 60f);

        // Two voices are expected because the source had both a looping main clip and a one-shot
        // running; neither may outlive it.
        Assert.Equal(2, Backend.Stopped.Count);
        Assert.Equal(0, Backend.PlayingCount);
        Assert.Equal(0, Audio.ActiveVoices);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_each_time_the_source_becomes_active()
    {
        var go = new GameObject("LetsGo");
        // The object is inactive while the component is added, so the clip can be assigned before
        // the activation that triggers the play.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = Clip("go", 0.2f);
        go.SetActive(true);
        Rt.Step(1f / 60f);
        Assert.Single(Backend.Plays);

        // Going off and on again between two frames still counts as a new activation and gives a
        // second play.
        go.SetActive(false);
        go.SetActive(true);
        Rt.Step(1f / 60f);
        Assert.Equal(2, Backend.Plays.Count);
    }

    [Fact]
    public void Without_play_on_awake_an_activated_source_stays_quiet()
    {
        var go = new GameObject("quiet");
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = Clip("go", 0.2f);
        // Must be set before SetActive(true), since activation is the moment the flag is
        // consulted.
        s.playOnAwake = false;
        go.SetActive(true);
        Rt.Step(1f / 60f);
        Assert.Empty(Backend.Plays);
    }

    [Fact]
    public void A_copied_object_plays_its_own_clip_on_awake()
    {
        var s = Source("corpse");
        // Turned off so that making the copy starts nothing by itself, and the single recorded
        // play can only come from the explicit Play on the copy.
        s.playOnAwake = false;
        s.clip = Clip("groan", 0.5f);
        var copy = Object.Instantiate(s.gameObject).GetComponent<AudioSource>();
        copy.Play();
        Rt.Step(1f / 60f);
        Assert.Equal("corpse(Clone)", Assert.Single(Backend.Plays).Source);
        // The copy shares the clip but not the playing state: the source it was copied from stays
        // silent.
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// A missing clip is not an error: Play with no clip set and PlayOneShot with null both return
    /// quietly and leave the source not playing.
    /// </summary>
    [Fact]
    public void A_cue_without_a_clip_plays_nothing()
    {
        var s = Source("cue");
        s.Play();
        s.PlayOneShot(null);
        Rt.Step(1f / 60f);
        Assert.Empty(Backend.Plays);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Pause_holds_the_clip_where_it_is_and_UnPause_continues_it()
    {
        var s = Source("music");
        s.clip = Clip("theme", 1f);
        s.Play();
        Rt.Step(1f / 60f);
        Frames(0.4f);
        s.Pause();
        Rt.Step(1f / 60f);
        // Read after a frame with the pause in force, so it is the position at which the clip is
        // held.
        float held = s.time;
        Frames(2f);

        Assert.False(s.isPlaying);
        // The 2 s wait is longer than the whole 1 s clip, so a pause that failed to stop the clock
        // would have run it to its end.
        Assert.Equal(held, s.time, 3);
        Assert.True(Backend.State(LastPlay.Voice)!.Value.paused);

        s.UnPause();
        Frames(0.3f);
        Assert.True(s.isPlaying);
        // About 0.4 s before the pause and 0.3 s after it leave the 1 s clip still running, and
        // time must go on from the held position rather than count the pause.
        Assert.InRange(s.time, held + 0.25f, held + 0.35f);
    }

    [Fact]
    public void The_listener_pause_holds_game_sounds_but_not_those_that_ignore_it()
    {
        var game = Source("game");
        game.PlayOneShot(Clip("explosion", 1f));
        var menu = Source("menu");
        menu.ignoreListenerPause = true;
        menu.PlayOneShot(Clip("click", 1f));
        Rt.Step(1f / 60f);

        AudioListener.pause = true;
        // Two seconds are twice the length of either clip: the click, which ignores the pause,
        // ends in that time, while the explosion does not advance.
        Frames(2f);
        Assert.True(Backend.State(Backend.Plays[0].Voice)!.Value.paused);
        Assert.Equal(1, Audio.ActiveVoices); // the game sound is held, the menu click has finished
        Assert.False(menu.isPlaying);

        AudioListener.pause = false;
        // The explosion still has nearly its full second left, so it is playing after 0.5 s and
        // over after 1.1 s. The time spent paused is not charged to it.
        Frames(0.5f);
        Assert.True(game.isPlaying);
        Frames(0.6f);
        Assert.False(game.isPlaying);
    }

    [Fact]
    public void A_zero_time_scale_alone_does_not_pause_sound()
    {
        var s = Source("music");
        s.PlayOneShot(Clip("jingle", 0.5f));
        // Sound keeps its own time apart from the game's time scale, so the 0.5 s jingle ends
        // within the second although game time stands still. Holding sound takes
        // AudioListener.pause.
        Time.timeScale = 0f;
        Frames(1f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Beyond_the_voice_cap_a_new_one_shot_replaces_the_oldest_one_shot_and_spares_loops()
    {
        // Music and the first two shots fill the three voices. The third shot then pushes out
        // Plays[1] and the fourth Plays[2]. The music is older than both but is spared because it
        // loops, and the 5 s shots cannot end by themselves during the test.
        Audio.MaxVoices = 3;
        var music = Source("music");
        music.clip = Clip("theme", 10f);
        music.loop = true;
        music.Play();
        var gun = Source("gun");
        var shot = Clip("shot", 5f);
        for (int i = 0; i < 4; i++)
        {
            gun.PlayOneShot(shot);
            Rt.Step(1f / 60f);
        }

        Assert.Equal(3, Backend.PlayingCount);
        Assert.Equal(new[] { Backend.Plays[1].Voice, Backend.Plays[2].Voice }, Backend.Stopped);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void A_clip_played_at_a_point_sounds_there_and_its_object_goes_when_it_ends()
    {
        Listener();
        var clip = Clip("pickup", 0.5f);
        var s = AudioSource.PlayClipAtPoint(clip, new Vector3(4f, 0f, 0f), 0.75f);
        var go = s.gameObject;
        Rt.Step(1f / 60f);

        Assert.Equal("Point sound", LastPlay.Source);
        Assert.True(LastPlay.Pan > 0f);
        // The source is 4 units from the listener, so its 0.75 falls to 0.75 / 4 = 0.1875; it lies
        // on the +X side, hence the pan to the right.
        Assert.Equal(0.75f / 4f, LastPlay.Volume, 3);
        Frames(0.6f);
        // The variable still holds its reference; the comparison is true because the engine's
        // object has been destroyed once the clip ended.
        Assert.True(go == null);
    }

    [Fact]
    public void Settings_made_on_a_point_clip_before_the_next_frame_apply_to_its_start()
    {
        Listener();
        var s = AudioSource.PlayClipAtPoint(Clip("full", 0.5f), new Vector3(0f, 0f, 3f), 0.75f);
        // At 3 units the sound would be weakened, but a minimum distance of 5 puts the listener
        // inside the full-volume range. The expected 0.75 therefore shows that the setting arrived
        // before the play was sent.
        s.minDistance = 5f;
        s.pitch = 1.5f;
        Rt.Step(1f / 60f);
        Assert.Equal(0.75f, LastPlay.Volume, 3);
        Assert.Equal(1.5f, LastPlay.Pitch, 3);
    }

    [Fact]
    public void Without_a_device_nothing_is_sent_but_sources_keep_their_timing()
    {
        // The fixture's runtime is closed before another takes its place, and from here the frames
        // go through the local rt. As the device is unavailable and gets no plays, the end of the
        // jingle has to be worked out by the engine.
        Rt.Dispose();
        var silent = new NullAudioBackend(available: false);
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Audio = silent });
        var s = Source("music");
        s.PlayOneShot(Clip("jingle", 0.5f));
        rt.Step(1f / 60f);
        Assert.True(s.isPlaying);
        rt.RunFor(0.6f);
        Assert.False(s.isPlaying);
        Assert.Empty(silent.Plays);
    }
}

/// <summary>
/// Reads the shared engine log, and for that reason belongs to the named log collection.
/// </summary>
[Collection(nameof(EngineLogCollection))]
public class AudioSourceLogTests : AudioTest
{
    [Fact]
    public void Playing_an_inactive_source_does_nothing_and_says_why()
    {
        var s = Source("Hidden");
        s.clip = Clip("x", 1f);
        s.gameObject.SetActive(false);
        // Playing on an inactive object throws nothing and sends nothing; the log line is the
        // caller's only sign of why it stays silent.
        s.Play();
        Rt.Step(1f / 60f);
        Assert.Empty(Backend.Plays);
        Assert.True(Log.Contains("not active and enabled"));
    }

    /// <summary>
    /// Reports itself available and loads clips without trouble, so that the failure first appears
    /// when a sound is played.
    /// </summary>
    sealed class BrokenBackend : IAudioBackend
    {
        public int Plays;
        public bool Available => true;
        public int Load(AudioClip clip) => 0;
        /// <summary>
        /// Counts before throwing, so that failed attempts are counted too.
        /// </summary>
        public int Play(int clip, float volume, float pan, float pitch, bool loop, string source) { Plays++; throw new InvalidOperationException("device lost"); }
        public void SetVoice(int voice, float volume, float pan, float pitch) { }
        public void Pause(int voice, bool paused) { }
        public void Stop(int voice) { }
        public bool IsPlaying(int voice) => true;
        public void Update() { }
        public void Shutdown() { }
    }

    [Fact]
    public void A_failing_backend_is_reported_once_and_the_game_runs_on_silent()
    {
        Rt.Dispose();
        var broken = new BrokenBackend();
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Audio = broken });
        var s = Source("gun");
        var shot = Clip("shot", 0.5f);
        for (int i = 0; i < 5; i++)
        {
            s.PlayOneShot(shot);
            rt.Step(1f / 60f);
        }
        // Five shots but one attempt: after the first exception the engine does not call Play on
        // this backend again, which also keeps the log to a single line. The source goes on timing
        // its shots as it does without a device.
        Assert.Equal(1, broken.Plays);
        Assert.Single(Log.Lines, l => l.line.Contains("Audio backend failed; running silent: InvalidOperationException: device lost"));
        Assert.True(s.isPlaying);
    }
}
