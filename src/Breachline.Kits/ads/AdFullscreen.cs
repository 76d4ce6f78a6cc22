/*
 * Draws the ads shown inside the game window and decides how they end: a promo card with a delayed
 * close, a rewarded video run as a small state machine, and a banner strip. AdLayer sets Finished
 * on a full-screen ad, passes it real time, clicks and keys, and draws it; the ad ends through
 * Finish, which reports whether a reward was earned. Drawing and hit-testing build the same Layout
 * struct from the window size, so a button's clickable area follows what is drawn. The banner
 * takes no input and does not change after construction.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Ads;

/// <summary>
/// A full-screen ad while it is up. It runs on real time (the game may be paused behind it), takes every
/// click and key while it shows, and tells the layer once when it closes.
/// </summary>
public abstract class AdFullscreen
{
    /// <summary>
    /// Assigned by AdLayer.Present after the ad is constructed. The handler frees the layer's
    /// full-screen slot and loads the network's next ad, so an ad that closed without invoking it
    /// would leave the slot taken.
    /// </summary>
    internal Action<bool> Finished;

    protected AdFullscreen(AdCard card) => Card = card;

    public AdCard Card { get; }
    public AdFormat Format { get; protected init; }
    public bool IsClosed { get; private set; }

    /// <summary>Real seconds since the ad appeared.</summary>
    public float Elapsed { get; protected set; }

    /// <summary>A click (or tap) at a position in window pixels.</summary>
    public abstract void Click(Vector2 position);
    /// <summary>Closes the ad if it can be closed now; true when it closed.</summary>
    public abstract bool Close();
    /// <summary>Esc: what the close button does.</summary>
    public abstract void Back();
    /// <summary>Enter: the ad's default action.</summary>
    public abstract void Confirm();

    internal abstract void Update(float realDt);
    internal abstract void Draw(IRenderer r);

    /// <summary>Closes for good; <paramref name="earned"/> says whether a reward was earned.</summary>
    protected void Finish(bool earned)
    {
        // The flag is set before the callback runs, so a second close, even one made from inside
        // the callback, returns here and cannot pay the reward twice.
        if (IsClosed) return;
        IsClosed = true;
        Finished?.Invoke(earned);
    }

    protected static (float w, float h) ScreenSize()
    {
        // Without a running game or a renderer the size falls back to 1280 by 720, so layouts and
        // clicks still work.
        var rt = Runtime.Current;
        return rt?.Renderer is { } r ? (r.Width, r.Height) : (1280, 720);
    }
}

/// <summary>An in-house promo card over a dimmed game; its close button comes alive after the close delay.</summary>
public sealed class InterstitialCard : AdFullscreen
{
    readonly float _closeDelay;
    /// <summary>
    /// A text width is 460 times the scale, so -1 matches no positive width and forces the first
    /// Draw to wrap the text before the line lists are used.
    /// </summary>
    float _wrappedAt = -1;
    List<string> _title, _body;
    string _waitShown, _waitHint;

    internal InterstitialCard(AdCard card, float closeDelay) : base(card)
    {
        _closeDelay = closeDelay;
        Format = AdFormat.Interstitial;
    }

    /// <summary>
    /// Elapsed starts at 0, so a delay of 0 or less makes the card closable at once.
    /// </summary>
    public bool CanClose => Elapsed >= _closeDelay;

    public readonly struct Layout
    {
        public readonly float Scale;
        public readonly Rect Card, CloseButton;
        public Layout(float w, float h)
        {
            Scale = AdUi.Scale(w, h);
            float s = Scale;
            // At a scale of 1 the card is 760 by 380, and the 44-wide button starts 60 in from its
            // right edge, which leaves a margin of 16 there, the same as at the top.
            Card = AdUi.Centered(w, h, 760f * s, 380f * s);
            CloseButton = new Rect(Card.xMax - 60f * s, Card.y + 16f * s, 44f * s, 44f * s);
        }
    }

    public Layout CurrentLayout { get { var (w, h) = ScreenSize(); return new Layout(w, h); } }

    public override void Click(Vector2 position)
    {
        // A click before the delay has passed, or anywhere off the button, does nothing here, yet
        // AdLayer.Click still counts it as taken. An interstitial never earns anything, hence
        // false.
        if (CanClose && CurrentLayout.CloseButton.Contains(position)) Finish(false);
    }

    public override bool Close()
    {
        // Back and Confirm also go through this check, so neither Esc nor Enter can skip the
        // delay.
        if (!CanClose) return false;
        Finish(false);
        return true;
    }

    public override void Back() => Close();
    public override void Confirm() => Close();

    internal override void Update(float realDt) => Elapsed += realDt;

    internal override void Draw(IRenderer r)
    {
        var l = new Layout(r.Width, r.Height);
        float s = l.Scale;
        var c = l.Card;
        var accent = Card.Accent;
        r.FillRect(new Rect(0, 0, r.Width, r.Height), new Color(0, 0, 0, 0.75f));
        r.FillRect(new Rect(c.x + 8f * s, c.y + 10f * s, c.width, c.height), new Color(0, 0, 0, 0.45f), 20f * s);
        r.FillRect(c, AdUi.Panel, 20f * s);
        r.FillRect(new Rect(c.x + 24f * s, c.y + 24f * s, 6f * s, c.height - 48f * s), accent, 3f * s);

        AdUi.Badge(r, new Vector2(c.x + 52f * s, c.y + 28f * s), accent, s);
        r.DrawText("House ad", new Vector2(c.x + 104f * s, c.y + 32f * s), 16f * s, AdUi.Muted);

        // At a scale of 1 the text runs from 52 to 512 across the card, while the reticle's bars
        // begin at 538 (760 - 130 - 78 - 14), so wrapped lines stay clear of it.
        float textWidth = c.width - 300f * s;
        // The width depends only on the scale, as do the font sizes, so this one number tells
        // whether both wrapped lists are still valid. Exact comparison works because equal sizes
        // give the same float.
        if (_wrappedAt != textWidth)
        {
            // Lines are broken again only when the window size changes, so a shown card makes no garbage per frame.
            _wrappedAt = textWidth;
            _title = AdUi.Wrap(r, Card.Title, 38f * s, textWidth);
            _body = AdUi.Wrap(r, Card.Body, 23f * s, textWidth);
        }
        float y = c.y + 84f * s;
        // The value returned by Lines moves y down, so the body starts below the title however
        // many lines it was broken into.
        y += AdUi.Lines(r, _title, new Vector2(c.x + 52f * s, y), 38f * s, AdUi.Text) + 14f * s;
        AdUi.Lines(r, _body, new Vector2(c.x + 52f * s, y), 23f * s, AdUi.Muted);

        // A scope reticle: the game's own mark, in the card's colour.
        var centre = new Vector2(c.xMax - 130f * s, c.y + c.height / 2f + 10f * s);
        float rad = 78f * s;
        // A corner radius of half the side turns the square outline into a ring; the smaller
        // outline below does the same at 0.45 of the size.
        r.DrawRectOutline(new Rect(centre.X - rad, centre.Y - rad, rad * 2, rad * 2), accent, 4f * s, rad);
        r.DrawRectOutline(new Rect(centre.X - rad * 0.45f, centre.Y - rad * 0.45f, rad * 0.9f, rad * 0.9f), AdUi.WithAlpha(accent, 0.6f), 2f * s, rad * 0.45f);
        r.FillRect(new Rect(centre.X - rad - 14f * s, centre.Y - 1.5f * s, rad * 2 + 28f * s, 3f * s), accent);
        r.FillRect(new Rect(centre.X - 1.5f * s, centre.Y - rad - 14f * s, 3f * s, rad * 2 + 28f * s), accent);
        r.FillRect(new Rect(centre.X - 5f * s, centre.Y - 5f * s, 10f * s, 10f * s), AdUi.Text, 5f * s);

        string wait = AdUi.Seconds(_closeDelay - Elapsed);
        // The sentence is joined again only when the shown wait text changes, not in every frame.
        if (wait != _waitShown) { _waitShown = wait; _waitHint = "You can close this in " + wait; }
        r.DrawText(CanClose ? "Press Esc or click X to close" : _waitHint, new Vector2(c.x + 52f * s, c.yMax - 44f * s), 17f * s, AdUi.Muted);
        AdUi.CloseButton(r, l.CloseButton, CanClose, wait, s);
    }
}

/// <summary>
/// The rewarded "video": an animated panel with a countdown. It can be closed at any time; closing
/// before the end asks once whether to lose the reward (the countdown waits meanwhile), and after the
/// end it shows that the reward was earned until it is closed.
/// </summary>
public sealed class RewardedVideo : AdFullscreen
{
    /// <summary>
    /// Playing is the zero value, so a new video starts there. Playing and ConfirmingClose can
    /// alternate; Earned is reached only from Playing, and no step leads back out of it.
    /// </summary>
    public enum Phase { Playing, ConfirmingClose, Earned }

    readonly float _length;
    /// <summary>
    /// Advances only while Playing, unlike Elapsed, which also counts time spent in the dialogs.
    /// Draw uses it as the animation clock, so the footage stands still whenever the countdown
    /// does.
    /// </summary>
    float _played;
    string _leftShown, _status;

    internal RewardedVideo(AdCard card, float seconds) : base(card)
    {
        _length = seconds;
        Format = AdFormat.Rewarded;
    }

    public Phase State { get; private set; }
    /// <summary>Real seconds of playing still needed for the reward.</summary>
    public float Remaining => MathF.Max(0f, _length - _played);
    /// <summary>
    /// A length of 0 or less counts as complete, which avoids dividing by zero.
    /// </summary>
    public float Progress => _length <= 0 ? 1f : Math.Clamp(_played / _length, 0f, 1f);

    public readonly struct Layout
    {
        public readonly float Scale;
        public readonly Rect CloseButton, Dialog, KeepWatching, CloseVideo, Collect;
        public Layout(float w, float h)
        {
            Scale = AdUi.Scale(w, h);
            float s = Scale;
            CloseButton = new Rect(w - 64f * s, 14f * s, 44f * s, 44f * s);
            Dialog = AdUi.Centered(w, h, 580f * s, 240f * s);
            // At a scale of 1 the 580-wide dialog holds this button from 40 to 280 and CloseVideo
            // from 300 to 540. Collect spans 160 to 420 and overlaps both, so callers must test
            // only the buttons that belong to the current phase.
            KeepWatching = new Rect(Dialog.x + 40f * s, Dialog.yMax - 88f * s, 240f * s, 56f * s);
            CloseVideo = new Rect(Dialog.xMax - 280f * s, Dialog.yMax - 88f * s, 240f * s, 56f * s);
            Collect = new Rect((w - 260f * s) / 2f, Dialog.yMax - 88f * s, 260f * s, 56f * s);
        }
    }

    public Layout CurrentLayout { get { var (w, h) = ScreenSize(); return new Layout(w, h); } }

    public override void Click(Vector2 p)
    {
        var l = CurrentLayout;
        switch (State)
        {
            case Phase.Playing:
                // The close button only raises the question here; pressing it again while the
                // question is up gives up the reward.
                if (l.CloseButton.Contains(p)) State = Phase.ConfirmingClose;
                break;
            case Phase.ConfirmingClose:
                if (l.KeepWatching.Contains(p)) State = Phase.Playing;
                else if (l.CloseVideo.Contains(p) || l.CloseButton.Contains(p)) Finish(false);
                break;
            case Phase.Earned:
                if (l.Collect.Contains(p) || l.CloseButton.Contains(p)) Finish(true);
                break;
        }
    }

    /// <summary>Closes at once: with the reward once the countdown has run out, without it before.</summary>
    public override bool Close()
    {
        // Asks no question: closing from Playing or ConfirmingClose gives up the reward. The
        // result is true even for an ad that is already closed, where Finish does nothing.
        Finish(State == Phase.Earned);
        return true;
    }

    public override void Back()
    {
        // The first Esc asks and a second one closes without the reward; once the reward is
        // earned, a single Esc collects it.
        if (State == Phase.Playing) State = Phase.ConfirmingClose;
        else Close();
    }

    public override void Confirm()
    {
        // Enter picks the choice that keeps the reward: it resumes the video from the question and
        // collects after the end. While Playing it does nothing.
        if (State == Phase.ConfirmingClose) State = Phase.Playing;
        else if (State == Phase.Earned) Close();
    }

    internal override void Update(float realDt)
    {
        Elapsed += realDt;
        if (State != Phase.Playing) return;
        _played += realDt;
        // Summed float steps can land just short of the length, so a tiny tolerance ends the
        // countdown on the expected frame instead of one later.
        if (_played >= _length - 1e-5f) State = Phase.Earned;
    }

    internal override void Draw(IRenderer r)
    {
        float w = r.Width, h = r.Height;
        var l = new Layout(w, h);
        float s = l.Scale;
        var accent = Card.Accent;
        float t = _played;

        // The "footage": a dusk skyline scrolling past, searchlights and drifting markers.
        r.FillRect(new Rect(0, 0, w, h), new Color(0.03f, 0.04f, 0.07f));
        for (int i = 0; i < 6; i++)
        {
            float k = i / 6f;
            // Each band is a tenth of the window high but starts only a sixtieth lower than the
            // one before, so later bands cover most of the earlier ones and leave thin colour
            // steps.
            r.FillRect(new Rect(0, h * (0.18f + k * 0.1f), w, h * 0.1f + 1), new Color(0.08f + k * 0.10f, 0.07f + k * 0.05f, 0.14f + k * 0.04f));
        }
        float ground = h * 0.78f;
        for (int i = 0; i < 14; i++)
        {
            // Sizes come from the index, not from a random draw, so each building keeps its shape
            // from frame to frame; building 1 is 97 wide and 143 high at a scale of 1.
            float bw = (60f + (i * 37 % 50)) * s, bh = (90f + (i * 53 % 160)) * s;
            // The remainder of a negative number is negative in C#, so the span is added and the
            // remainder taken again to wrap buildings round to the right. With scale 1, width 1280
            // and t = 2, building 0 goes from -140 to 1340, then to x = 1240.
            float x = ((i * 131f * s - t * 70f * s) % (w + 200f * s) + (w + 200f * s)) % (w + 200f * s) - 100f * s;
            r.FillRect(new Rect(x, ground - bh, bw, bh), new Color(0.05f, 0.06f, 0.09f));
            if (i % 3 == 0) r.FillRect(new Rect(x + bw * 0.3f, ground - bh * 0.7f, 8f * s, 8f * s), AdUi.WithAlpha(accent, 0.8f));
        }
        r.FillRect(new Rect(0, ground, w, h - ground), new Color(0.04f, 0.05f, 0.06f));
        for (int i = 0; i < 3; i++)
        {
            // Each marker has its own speed and starting angle, so the three do not move in step.
            float a = t * (0.9f + i * 0.35f) + i * 2.1f;
            var pos = new Vector2(w / 2f + MathF.Cos(a) * (180f + i * 90f) * s, h * 0.60f + MathF.Sin(a * 1.3f) * 70f * s);
            float rad = (16f + i * 6f) * s;
            r.FillRect(new Rect(pos.X - rad, pos.Y - rad, rad * 2, rad * 2), AdUi.WithAlpha(accent, 0.35f + 0.2f * i), rad);
        }
        // Maps the sine from -1..1 to 0..w, so the beam swings between the window's edges.
        float sweep = (MathF.Sin(t * 1.7f) * 0.5f + 0.5f) * w;
        r.FillRect(new Rect(sweep - 2f * s, 0, 4f * s, ground), AdUi.WithAlpha(AdUi.Text, 0.12f));

        var title = new Rect(0, h * 0.30f, w, 60f * s);
        AdUi.TextCentered(r, Card.Title, title, 40f * s, AdUi.Text);
        AdUi.TextCentered(r, Card.Tagline, new Rect(0, title.yMax, w, 40f * s), 24f * s, AdUi.Muted);

        // The chrome: countdown, close button and progress.
        r.FillRect(new Rect(0, 0, w, 72f * s), new Color(0, 0, 0, 0.55f));
        AdUi.Badge(r, new Vector2(20f * s, 24f * s), accent, s);
        string left = AdUi.Seconds(Remaining);
        if (left != _leftShown) { _leftShown = left; _status = "Reward in " + left; }
        string status = State == Phase.Earned ? "Reward earned" : _status;
        r.DrawText(status, new Vector2(76f * s, 22f * s), 26f * s, State == Phase.Earned ? accent : AdUi.Text);
        // Always drawn as active and without a wait text, because a press is accepted in every
        // phase.
        AdUi.CloseButton(r, l.CloseButton, true, null, s);
        var track = new Rect(20f * s, h - 28f * s, w - 40f * s, 8f * s);
        r.FillRect(track, new Color(1, 1, 1, 0.15f), 4f * s);
        r.FillRect(new Rect(track.x, track.y, track.width * Progress, track.height), accent, 4f * s);

        // Drawn last so that the dimming and the dialog cover the footage and the top bar. The
        // close button under the dimming still reacts to clicks.
        if (State == Phase.ConfirmingClose)
        {
            r.FillRect(new Rect(0, 0, w, h), new Color(0, 0, 0, 0.6f));
            r.FillRect(l.Dialog, AdUi.Panel, 18f * s);
            AdUi.TextCentered(r, "Close and lose the reward?", new Rect(l.Dialog.x, l.Dialog.y + 28f * s, l.Dialog.width, 44f * s), 30f * s, AdUi.Text);
            AdUi.TextCentered(r, "Watch to the end to earn it.", new Rect(l.Dialog.x, l.Dialog.y + 76f * s, l.Dialog.width, 30f * s), 20f * s, AdUi.Muted);
            AdUi.Button(r, l.KeepWatching, "Keep watching", accent, AdUi.Ink, s);
            AdUi.Button(r, l.CloseVideo, "Close", AdUi.PanelLight, AdUi.Text, s);
        }
        else if (State == Phase.Earned)
        {
            r.FillRect(new Rect(0, 0, w, h), new Color(0, 0, 0, 0.45f));
            r.FillRect(l.Dialog, AdUi.Panel, 18f * s);
            AdUi.TextCentered(r, "Reward earned", new Rect(l.Dialog.x, l.Dialog.y + 30f * s, l.Dialog.width, 52f * s), 44f * s, accent);
            AdUi.TextCentered(r, "Close the video to collect it.", new Rect(l.Dialog.x, l.Dialog.y + 88f * s, l.Dialog.width, 30f * s), 20f * s, AdUi.Muted);
            AdUi.Button(r, l.Collect, "Close", accent, AdUi.Ink, s);
        }
    }
}

/// <summary>A banner strip with the tagline of a promo card.</summary>
public sealed class AdBanner
{
    internal AdBanner(AdCard card, BannerPosition position, BannerType type)
    {
        Card = card;
        Position = position;
        Type = type;
    }

    public AdCard Card { get; }
    public BannerPosition Position { get; }
    public BannerType Type { get; }

    /// <summary>Where the banner sits in a window of the given size.</summary>
    public Rect RectFor(float w, float h)
    {
        float s = AdUi.Scale(w, h);
        float bw, bh;
        switch (Type)
        {
            case BannerType.Banner: bw = MathF.Min(w, 320f * s); bh = 50f * s; break;
            // At a scale of 1 a 1280-wide window gives a height of 80; widths below 800 stay at 50
            // and those above 1440 at 90.
            case BannerType.Adaptive: bw = w; bh = Math.Clamp(w / 16f, 50f * s, 90f * s); break;
            default: bw = w; bh = 50f * s; break;
        }
        float x = (w - bw) / 2f;
        return new Rect(x, Position == BannerPosition.Top ? 0 : h - bh, bw, bh);
    }

    internal void Draw(IRenderer r)
    {
        var rect = RectFor(r.Width, r.Height);
        // Taken from the strip's height, not from the window, so the contents grow with an
        // adaptive banner: a height of 80 gives 1.6 and a text size of 32.
        float s = rect.height / 50f;
        var accent = Card.Accent;
        r.FillRect(rect, new Color(0.07f, 0.08f, 0.11f, 0.97f));
        // The accent line lies on the side facing the game: the lower edge of a top banner, the
        // upper edge of a bottom one.
        float edge = Position == BannerPosition.Top ? rect.yMax - 2f * s : rect.y;
        r.FillRect(new Rect(rect.x, edge, rect.width, 2f * s), accent);
        // Cuts off a tagline too long for the strip. The matching PopClip must run, or later
        // drawing would stay clipped to the banner.
        r.PushClip(rect);
        AdUi.Badge(r, new Vector2(rect.x + 12f * s, rect.y + (rect.height - 24f * s) / 2f), accent, s);
        float size = 20f * s;
        var m = r.MeasureText(Card.Tagline, size);
        float tx = Type == BannerType.Banner ? rect.x + 62f * s : rect.x + (rect.width - m.X) / 2f;
        // Centred text never starts left of 62 units, which keeps it off the badge. In a strip 400
        // wide at s = 1, a text of 380 would start at 10 and is moved to 62, and its end is
        // clipped.
        r.DrawText(Card.Tagline, new Vector2(MathF.Max(rect.x + 62f * s, tx), rect.y + (rect.height - m.Y) / 2f), size, AdUi.Text);
        r.PopClip();
    }
}
