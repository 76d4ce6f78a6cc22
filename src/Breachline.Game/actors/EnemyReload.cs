using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Game;

/// <summary>
/// An enemy changes its magazine on the run between two covers, the only stretch of a fight in which it never
/// fires: its "reloading" call-out and the rifle's magazine out, magazine in and bolt, spread over
/// <see cref="seconds"/>. Its next shot cuts off whatever of the reload is still to be heard.
/// </summary>
public sealed class EnemyReload : Behaviour
{
    public AudioSource source;
    public float seconds = 1.6f;
    public float volume = 0.7f;

    [NonSerialized] readonly WeaponFoley _foley = new();
    [NonSerialized] Action<AudioClip, float> _play;

    /// <summary>Steps of the reload still to be heard.</summary>
    public int pending => _foley.pending;

    /// <summary>Starts a reload now; <paramref name="voice"/> may call it out.</summary>
    public void Begin(EnemyVoice voice, bool callOut)
    {
        _foley.Reload(WeaponKind.Rifle, Time.time, seconds);
        if (callOut && voice != null) voice.Say(VoiceLine.Reloading);
    }

    /// <summary>The enemy fired: a reload still under way is over.</summary>
    public void Cancel() => _foley.CancelReload();

    // Made with the enemy, not at its first reload: a crowd reloading for the first time would allocate in play.
    protected override void Awake() => _play = Play;

    protected override void Update()
    {
        if (_foley.pending == 0) return;
        _foley.Update(Time.time, _play ??= Play);
    }

    void Play(AudioClip clip, float v)
    {
        if (source != null && clip != null) source.PlayOneShot(clip, v * volume);
    }
}
