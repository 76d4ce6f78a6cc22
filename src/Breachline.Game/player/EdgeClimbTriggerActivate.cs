using Breachline.Engine;

namespace Breachline.Game;

/// <summary>A trigger volume that switches on another trigger whenever anything enters it; it never switches it off.</summary>
public class EdgeClimbTriggerActivate : Behaviour
{
    public BoxCollider triggerToActivate;

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggerToActivate != null) triggerToActivate.enabled = true;
    }
}
