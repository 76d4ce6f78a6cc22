using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>The parts of a reload that make a sound.</summary>
public enum ReloadStep { MagOut, MagIn, Bolt }

/// <summary>
/// The handling noises of one weapon that come a moment after what caused them: the steps of a reload, spread over
/// the reload's time, and the casing that lands after a shot. Kept as a list of cues due at game times.
/// </summary>
public sealed class WeaponFoley
{
    readonly List<(float at, AudioClip clip, float volume, bool reload)> _due = new(16);
    readonly ClipPicker _casings = new();

    /// <summary>Seconds from a shot to its casing hitting the ground.</summary>
    public const float CasingDelay = 0.42f;

    // Where in the reload each step is heard, as a share of the reload time.
    static readonly (float at, ReloadStep step)[] Magazine = { (0.12f, ReloadStep.MagOut), (0.55f, ReloadStep.MagIn), (0.84f, ReloadStep.Bolt) };
    static readonly (float at, ReloadStep step)[] Tube =
    {
        (0.1f, ReloadStep.MagIn), (0.27f, ReloadStep.MagOut), (0.44f, ReloadStep.MagIn), (0.61f, ReloadStep.MagOut), (0.8f, ReloadStep.Bolt),
    };

    /// <summary>The sounding steps of a reload of <paramref name="kind"/>, each at its share of the reload time.</summary>
    public static IReadOnlyList<(float at, ReloadStep step)> ReloadSteps(WeaponKind kind) =>
        kind == WeaponKind.Shotgun ? Tube : kind == WeaponKind.Grenade ? Array.Empty<(float, ReloadStep)>() : Magazine;

    /// <summary>The clip of one reload step of <paramref name="kind"/> (for a shotgun, magazine out and in are shells pressed in).</summary>
    public static AudioClip Clip(WeaponKind kind, ReloadStep step) => step switch
    {
        ReloadStep.MagOut => FpsSounds.MagOut(kind),
        ReloadStep.MagIn => FpsSounds.MagIn(kind),
        _ => FpsSounds.Bolt(kind),
    };

    /// <summary>Cues pending, reload steps and casings both.</summary>
    public int pending => _due.Count;

    /// <summary>Lays out the steps of a reload that starts at <paramref name="start"/> and lasts <paramref name="seconds"/>.</summary>
    public void Reload(WeaponKind kind, float start, float seconds)
    {
        CancelReload();
        // By index: walking the list through its interface would make an enumerator at every reload.
        var steps = ReloadSteps(kind);
        for (int i = 0; i < steps.Count; i++)
        {
            var (at, step) = steps[i];
            _due.Add((start + at * MathF.Max(0f, seconds), Clip(kind, step), 0.9f, true));
        }
    }

    /// <summary>Drops the reload steps not heard yet; casings still land.</summary>
    public void CancelReload() => _due.RemoveAll(c => c.reload);

    /// <summary>A casing for the shot fired at <paramref name="now"/>; shotguns and sniper rifles shed theirs with the pump or bolt.</summary>
    public void Casing(WeaponKind kind, float now)
    {
        if (kind is WeaponKind.Shotgun or WeaponKind.Sniper or WeaponKind.Grenade) return;
        _due.Add((now + CasingDelay, _casings.Next(FpsSounds.ShellCasings), 0.3f, false));
    }

    /// <summary>Plays through <paramref name="play"/> every cue due by <paramref name="now"/>, in order.</summary>
    public void Update(float now, Action<AudioClip, float> play)
    {
        for (int i = 0; i < _due.Count;)
        {
            var c = _due[i];
            if (c.at > now) { i++; continue; }
            _due.RemoveAt(i);
            play(c.clip, c.volume);
        }
    }

    /// <summary>Forgets every cue (the weapon was put away).</summary>
    public void Clear() => _due.Clear();
}
