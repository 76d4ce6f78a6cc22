using Breachline.Engine;
using Breachline.Engine.Settings;

namespace Breachline.Game;

/// <summary>
/// Sets the mixer from the player's volumes and the two saved switches, every frame (the switches are read from
/// the store at the moment of use, like every saved key): the sound switch mutes the world's effects, the music
/// switch the music. Interface cues follow the effects volume; the switches gate them cue by cue.
/// </summary>
public sealed class AudioChannels : Behaviour
{
    protected override void Update() => Apply(PlayerOptions.Current);

    public static void Apply(PlayerOptions o)
    {
        if (o is null) return;
        AudioListener.volume = o.masterVolume;
        AudioListener.SetChannelVolume(AudioChannel.Effects, Constant.IsSoundOn() ? o.effectsVolume : 0f);
        AudioListener.SetChannelVolume(AudioChannel.Music, Constant.IsMusicOn() ? o.musicVolume : 0f);
        AudioListener.SetChannelVolume(AudioChannel.Interface, o.effectsVolume);
    }
}
