namespace Breachline.Engine;

/// <summary>
/// Fades a screen image (a full-screen cover, say) in while its animator plays a faded state ("Faded",
/// "FadeIn", "Black") and out in any other; one fade lasts the state's length. Holds while the animator is off.
/// </summary>
public sealed class FadeImageRig : AnimatorRig
{
    /// <summary>The image whose alpha is set; found on this object when empty.</summary>
    public Graphic graphic;
    /// <summary>Alpha when fully faded in.</summary>
    public float maxAlpha = 1f;
    /// <summary>Extra state name that means faded.</summary>
    public string fadedState = "Faded";

    [NonSerialized] float _amount = -1f;

    /// <summary>0 clear, 1 fully faded.</summary>
    public float fadeAmount => MathF.Max(0f, _amount);

    /// <summary>Bool "fade" switches between "Clear" and "Faded", each fade taking a second.</summary>
    public static AnimatorController StandardController(float seconds = 1f)
    {
        var c = new AnimatorController("Fade");
        c.AddBool("fade");
        c.AddState("Clear", seconds);
        c.AddState("Faded", seconds);
        c.AddTransition("Clear", "Faded").WhenTrue("fade");
        c.AddTransition("Faded", "Clear").WhenFalse("fade");
        return c;
    }

    bool IsFaded(in AnimatorStateInfo s) => s.IsName(fadedState) || s.IsName("Faded") || s.IsName("FadeIn") || s.IsName("Black");

    protected override void OnPose(float dt)
    {
        if (graphic == null) graphic = GetComponent<Graphic>();
        if (_amount < 0f) _amount = graphic != null && maxAlpha > 0f ? Mathf.Clamp01(graphic.color.a / maxAlpha) : 0f;
        var a = Source;
        if (a != null && dt > 0f)
        {
            var info = a.IsInTransition(0) ? a.GetNextAnimatorStateInfo(0) : a.GetCurrentAnimatorStateInfo(0);
            float rate = info.length > 0f ? MathF.Abs(info.speed * info.speedMultiplier * a.speed) / info.length : 1f;
            _amount = Mathf.MoveTowards(_amount, IsFaded(info) ? 1f : 0f, dt * rate);
        }
        if (graphic != null) graphic.color = graphic.color.WithAlpha(_amount * maxAlpha);
    }
}
