namespace Breachline.Engine;

/// <summary>
/// Advances every live animator after the behaviours' Update (so parameters and triggers set this frame
/// count at once), then lets every rig pose its parts from them. Both lists run in creation order.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    public override int Order => 100;

    readonly List<Animator> _animators = new();
    readonly List<AnimatorRig> _rigs = new();

    public int AnimatorCount => _animators.Count;
    public int RigCount => _rigs.Count;

    internal void Add(Animator a) => Insert(_animators, a);
    internal void Remove(Animator a) => _animators.Remove(a);
    internal void Add(AnimatorRig r) => Insert(_rigs, r);
    internal void Remove(AnimatorRig r) => _rigs.Remove(r);

    static void Insert<T>(List<T> list, T c) where T : Component
    {
        if (list.Contains(c)) return;
        // Kept in creation order whatever order objects are switched on in.
        int i = list.Count;
        while (i > 0 && list[i - 1]._order > c._order) i--;
        list.Insert(i, c);
    }

    public override void OnUpdate()
    {
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            try { a.Advance(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled); }
            catch (Exception e) { Debug.LogException(e, a); }
        }
        for (int i = 0; i < _rigs.Count; i++)
        {
            var r = _rigs[i];
            try { r.PoseNow(); }
            catch (Exception e) { Debug.LogException(e, r); }
        }
    }
}

/// <summary>
/// Base of the procedural rigs: each frame, after the animators have advanced, it poses the parts below
/// its object from an animator's current state, the crossfade in progress and its parameters.
/// </summary>
public abstract class AnimatorRig : Behaviour
{
    /// <summary>The animator to read; found on this object, then its parents, then its children, when empty.</summary>
    public Animator animator;

    internal override void OnEngineEnable() => Runtime.Require().GetSystem<AnimationSystem>().Add(this);
    internal override void OnEngineDisable() => Runtime.Current?.FindSystem<AnimationSystem>()?.Remove(this);

    /// <summary>The animator this rig follows, or null.</summary>
    protected Animator Source
    {
        get
        {
            if (animator == null)
            {
                animator = GetComponent<Animator>() ?? GetComponentInParent<Animator>() ?? GetComponentInChildren<Animator>();
            }
            return animator;
        }
    }

    /// <summary>Seconds to advance this frame: the animator's own step (0 while it is off), game time without one.</summary>
    protected float RigDeltaTime
    {
        get
        {
            var a = Source;
            if (a == null) return Time.deltaTime;
            return a.deltaTimeThisFrame;
        }
    }

    internal void PoseNow() => OnPose(RigDeltaTime);

    /// <summary>Sets the parts' transforms for this frame.</summary>
    protected abstract void OnPose(float deltaTime);
}
