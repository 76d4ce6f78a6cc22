using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Game;

/// <summary>
/// An enemy's call-outs in its own voice: spotting the player, reloading, a grenade landing near it, being hit, dying.
/// All enemies share one picker per line, so two call-outs in a row are never the same clip; one enemy does not
/// talk over itself within <see cref="minGap"/> seconds (being hit and dying always speak).
/// </summary>
public sealed class EnemyVoice : Behaviour, IGrenadeListener
{
    public AudioSource source;
    /// <summary>Which of the voices (0 to <see cref="SoundLibrary.Voices"/> - 1) this enemy speaks with.</summary>
    public int voice;
    public float volume = 0.9f;
    public float minGap = 1.5f;

    [NonSerialized] float _lastSaid = float.NegativeInfinity;
    [NonSerialized] TerroristAI _ai;

    // Per thread, as each running game has its own (tests run several at once).
    [ThreadStatic] static ClipPicker[] _pickerSet;
    static ClipPicker[] _pickers => _pickerSet ??= Enumerable.Range(0, 5).Select(_ => new ClipPicker()).ToArray();
    static readonly AudioClip[][][] _lines = new AudioClip[5][][];

    /// <summary>The clip this enemy would say for <paramref name="line"/> next (shared no-repeat pick).</summary>
    public static AudioClip Pick(VoiceLine line, int voice) => _pickers[(int)line].Next(Clips(line, voice));

    /// <summary>Every clip of <paramref name="line"/> in <paramref name="voice"/>, made once.</summary>
    public static AudioClip[] Clips(VoiceLine line, int voice)
    {
        int v = ((voice % SoundLibrary.Voices) + SoundLibrary.Voices) % SoundLibrary.Voices;
        lock (_lines)
        {
            var byVoice = _lines[(int)line] ??= new AudioClip[SoundLibrary.Voices][];
            return byVoice[v] ??= SoundLibrary.Line(line, v);
        }
    }

    /// <summary>Gives the shared death cue the next groan, so deaths one after another do not sound alike.</summary>
    public static void NextDeathCue(AudioSource cue)
    {
        if (cue != null) cue.clip = _pickers[(int)VoiceLine.Death].Next(Clips(VoiceLine.Death, 0));
    }

    // Every line of this voice, and the shared pickers, are ready before the fight: a first call-out makes nothing.
    protected override void Start()
    {
        _ = _pickers;
        foreach (VoiceLine line in Enum.GetValues<VoiceLine>()) Clips(line, line == VoiceLine.Death ? 0 : voice);
    }

    /// <summary>Says <paramref name="line"/> unless this enemy spoke a moment ago or is dead. True when it spoke.</summary>
    public bool Say(VoiceLine line)
    {
        if (source == null) source = GetComponent<AudioSource>();
        if (source == null || !source.isActiveAndEnabled) return false;
        if (_ai == null) _ai = GetComponent<TerroristAI>();
        bool urgent = line is VoiceLine.Hit or VoiceLine.Death;
        if (_ai != null && _ai.isDead && line != VoiceLine.Death) return false;
        float now = Time.time;
        if (!urgent && now - _lastSaid < minGap) return false;
        var clip = Pick(line, voice);
        if (clip == null) return false;
        _lastSaid = now;
        source.PlayOneShot(clip, volume);
        return true;
    }

    public void GrenadeLanded(Vector3 at)
    {
        if (isActiveAndEnabled) Say(VoiceLine.Grenade);
    }
}

/// <summary>An enemy's footsteps: the ground under it picks the sound, the distance it covers the cadence.</summary>
public sealed class EnemyFootsteps : Behaviour
{
    public AudioSource source;
    public float walkStride = 0.75f, runStride = 1.15f;
    /// <summary>Above this speed (m/s) it runs: longer strides, louder feet.</summary>
    public float runSpeed = 3f;
    public float volume = 0.55f;

    [NonSerialized] Vector3 _last;
    [NonSerialized] bool _started;
    [NonSerialized] float _travelled;
    [NonSerialized] readonly ClipPicker _picker = new();
    [NonSerialized] SurfaceKind _ground = SurfaceKind.Concrete;

    /// <summary>Steps heard so far.</summary>
    public int steps { get; private set; }

    protected override void Update()
    {
        var p = transform.position;
        if (!_started) { _last = p; _started = true; return; }
        var d = p - _last;
        _last = p;
        float dt = Time.deltaTime;
        float moved = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (!(dt > 0f) || moved > 5f) return; // a teleport is no walk
        float speed = moved / dt;
        if (speed < 0.3f) return;
        bool running = speed >= runSpeed;
        _travelled += moved;
        float stride = running ? runStride : walkStride;
        if (_travelled < stride) return;
        _travelled -= stride;
        if (_travelled > stride) _travelled = 0f;
        Step(running);
    }

    void Step(bool running)
    {
        if (source == null) source = GetComponent<AudioSource>();
        if (source == null || !source.isActiveAndEnabled) return;
        _ground = Surfaces.Under(transform.position, transform) ?? _ground;
        var clip = _picker.Next(FpsSounds.StepsOn(_ground));
        if (clip == null) return;
        steps++;
        source.PlayOneShot(clip, volume * (running ? 1.2f : 0.8f) * SoundDice.Range(0.85f, 1f));
    }
}
