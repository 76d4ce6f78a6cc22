namespace Breachline.Engine;

/// <summary>Base of the collision shapes; the physics system owns the concrete ones.</summary>
public abstract class Collider : Component
{
    bool _enabled = true;

    /// <summary>A trigger reports entries instead of blocking.</summary>
    public bool isTrigger;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshLive();
        }
    }

    internal override bool WantsLive => _enabled && base.WantsLive;

    /// <summary>The object whose rigid body moves this collider, if any.</summary>
    internal virtual GameObject attachedRigidbodyObject => null;
}
