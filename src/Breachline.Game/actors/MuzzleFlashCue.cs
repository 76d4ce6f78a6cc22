using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// Sits on an enemy's muzzle object: each time the shot activates it, a short burst of flame and sparks plays
/// beside it, so the flash outlasts the single frame the muzzle object is on.
/// </summary>
public class MuzzleFlashCue : Behaviour
{
    public ParticleSystem flash;

    protected override void OnEnable()
    {
        if (flash != null) flash.Play();
    }
}
