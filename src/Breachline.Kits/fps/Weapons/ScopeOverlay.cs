using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>
/// The sniper scope seen from behind: black all round a round field of view that darkens toward its rim, fine
/// cross hairs with thick posts from the edges, mil dots, range marks under the centre and a red aiming dot.
/// Fades in and out on real time. Drawn under the canvases, so the HUD and on-screen controls stay usable.
/// </summary>
public sealed class ScopeOverlay : Behaviour, IDrawsLater
{
    /// <summary>Seconds of real time a fade takes.</summary>
    public float fadeTime = 0.1f;
    /// <summary>Diameter of the field of view as a share of the screen height.</summary>
    public float diameter = 0.96f;
    public Color reticleColor = new(0.02f, 0.02f, 0.02f, 0.92f);
    public Color dotColor = new(0.95f, 0.12f, 0.08f, 1f);
    /// <summary>Labels of the range marks under the centre (hundreds of metres).</summary>
    public string[] rangeLabels = { "2", "4", "6", "8" };

    [NonSerialized] bool _shown;
    [NonSerialized] float _amount;

    static Texture2D _ring;

    /// <summary>Whether the scope is up (it may still be fading in).</summary>
    public bool isShown => _shown;
    /// <summary>0 gone, 1 fully drawn.</summary>
    public float amount => _amount;

    public void Show(bool value) => _shown = value;

    /// <summary>Shows or hides at once, without the fade.</summary>
    public void Snap(bool value)
    {
        _shown = value;
        _amount = value ? 1f : 0f;
    }

    protected override void OnEnable()
    {
        var sys = WeaponSystem.Current;
        if (sys is not null && !sys.Scopes.Contains(this)) sys.Scopes.Add(this);
    }

    protected override void OnDisable()
    {
        WeaponSystem.Existing?.Scopes.Remove(this);
        _amount = 0f;
    }

    protected override void Update()
    {
        float step = Time.unscaledDeltaTime / MathF.Max(0.01f, fadeTime);
        _amount = Mathf.MoveTowards(_amount, _shown ? 1f : 0f, step);
    }

    internal void Draw(IRenderer r)
    {
        float a = _amount;
        if (a <= 0.001f) return;
        float w = r.Width, h = r.Height;
        float k = h / 720f;
        float d = h * diameter, rad = d * 0.5f;
        var c = new Vector2(w * 0.5f, h * 0.5f);
        var black = new Color(0f, 0f, 0f, a);

        r.DrawSprite(Ring, new Rect(c.X - rad, c.Y - rad, d, d), new Rect(0, 0, 1, 1), black);
        r.FillRect(new Rect(0, 0, c.X - rad + 1f, h), black);
        r.FillRect(new Rect(c.X + rad - 1f, 0, w - (c.X + rad) + 1f, h), black);
        if (c.Y - rad > 0f)
        {
            r.FillRect(new Rect(0, 0, w, c.Y - rad + 1f), black);
            r.FillRect(new Rect(0, c.Y + rad - 1f, w, h - (c.Y + rad) + 1f), black);
        }

        var ink = reticleColor;
        ink.a *= a;
        float thin = MathF.Max(1f, 1.4f * k), thick = 7f * k;
        r.FillRect(new Rect(c.X - rad, c.Y - thin * 0.5f, d, thin), ink);
        r.FillRect(new Rect(c.X - thin * 0.5f, c.Y - rad, thin, d), ink);
        // Posts from the left, right and bottom edges stop short of the centre.
        float post = rad * 0.62f;
        r.FillRect(new Rect(c.X - rad, c.Y - thick * 0.5f, post, thick), ink);
        r.FillRect(new Rect(c.X + rad - post, c.Y - thick * 0.5f, post, thick), ink);
        r.FillRect(new Rect(c.X - thick * 0.5f, c.Y + rad - post, thick, post), ink);

        // Mil dots along both hairs.
        float dot = 3.2f * k, step = rad * 0.075f;
        for (int i = 1; i <= 4; i++)
        {
            float o = i * step;
            Dot(r, c + new Vector2(o, 0), dot, ink);
            Dot(r, c + new Vector2(-o, 0), dot, ink);
            Dot(r, c + new Vector2(0, -o), dot, ink);
        }

        // Range marks: shorter ticks further down, each with its distance.
        float size = 13f * k;
        for (int i = 0; i < rangeLabels.Length; i++)
        {
            float y = c.Y + step * (1.3f + i * 0.95f) + i * i * 1.5f * k;
            float half = (20f - i * 3.5f) * k;
            r.FillRect(new Rect(c.X - half, y - thin * 0.5f, half * 2f, thin), ink);
            string label = rangeLabels[i] ?? "";
            if (label.Length > 0) r.DrawText(label, new Vector2(c.X + half + 4f * k, y - size * 0.55f), size, ink);
        }

        var red = dotColor;
        red.a *= a;
        Dot(r, c, 4.5f * k, red);
    }

    public void PrepareDrawing(IRenderer renderer) => renderer.PrepareSprite(Ring);

    static void Dot(IRenderer r, Vector2 at, float size, Color c) =>
        r.FillRect(new Rect(at.X - size * 0.5f, at.Y - size * 0.5f, size, size), c, size * 0.5f);

    /// <summary>Opaque outside a circle, clear inside, darkening toward the rim like a real eyepiece.</summary>
    static Texture2D Ring
    {
        get
        {
            if (_ring != null) return _ring;
            const int n = 256;
            var t = new Texture2D(n, n) { name = "Scope Ring", wrapMode = TextureWrapMode.Clamp };
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                    float rr = MathF.Sqrt(dx * dx + dy * dy);
                    float vignette = Mathf.Clamp01((rr - 0.7f) / 0.28f);
                    float alpha = rr >= 1f ? 1f : MathF.Max(vignette * vignette * 0.75f, Mathf.Clamp01((rr - 0.975f) / 0.025f));
                    t.SetPixel(x, y, new Color(0f, 0f, 0f, alpha));
                }
            t.Apply();
            return _ring = t;
        }
    }
}
