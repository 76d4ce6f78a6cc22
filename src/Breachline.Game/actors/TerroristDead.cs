using Breachline.Engine;

namespace Breachline.Game;

/// <summary>A corpse: one random death sound when it starts, and gone after <see cref="deadTime"/> seconds.</summary>
public class TerroristDead : Behaviour
{
    public AudioSource Audios;
    /// <summary>Seconds of game time the corpse stays.</summary>
    public float deadTime = 3f;
    public AudioClip[] DeadSounds = Array.Empty<AudioClip>();
    // Shared by every corpse: at random, never the one heard last.
    [ThreadStatic] static Kits.Fps.ClipPicker _pickerOfThread;
    static Kits.Fps.ClipPicker _picker => _pickerOfThread ??= new();

    protected override void Start()
    {
        Audios = GetComponent<AudioSource>();
        // Without a source or a sound the corpse is silent; it still goes away on time.
        if (Audios != null && DeadSounds is { Length: > 0 })
            Audios.PlayOneShot(_picker.Next(DeadSounds, Rand.value));
        Destroy(gameObject, deadTime);
    }
}
