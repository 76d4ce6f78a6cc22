/*
 * Checks the overlay that marks targets outside the camera's view at the edge of the screen. The
 * constructor sets up a runtime on a fake renderer, a camera and the overlay; Target then adds an
 * object with an indicator, and Frame steps the runtime so that the overlay recomputes its
 * placements. Tests read Placements and TryGetPlacement for what is marked now, and Count for what
 * is tracked at all. Moving a target or the camera therefore shows only after another Frame.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Indicators;

namespace Breachline.Kits.Tests.Indicators;

/// <summary>A camera at eye height looking along +z at a 1280x720 screen, and an overlay.</summary>
public class IndicatorTests : IDisposable
{
    readonly NullRenderer _screen = new() { Width = 1280, Height = 720 };
    readonly Runtime _rt;
    readonly Camera _cam;
    readonly OffScreenIndicators _overlay;
    const float Eye = 1.2f; // the enemy kind points at chest height, level with the eye

    public IndicatorTests()
    {
        // The runtime comes first because the objects below are created in it.
        _rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Renderer = _screen });
        PlayerPrefs.Store = new MemoryPrefsStore();
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, Eye, 0);
        _cam = camGo.AddComponent<Camera>();
        _overlay = new GameObject("Indicators").AddComponent<OffScreenIndicators>();
    }

    public void Dispose()
    {
        _rt.Dispose();
        // The store is static, so it is cleared to keep one test's preferences from reaching the
        // next.
        PlayerPrefs.Store = null;
    }

    void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) _rt.Step(1f / 60f);
    }

    Transform Target(float x, float y, float z, int kind = OffScreenIndicators.Enemy)
    {
        var go = new GameObject("Target");
        go.transform.position = new Vector3(x, y, z);
        _overlay.AddIndicator(go.transform, kind);
        return go.transform;
    }

    float Margin => _overlay.edgeMargin;

    [Theory]
    [InlineData(-5, 0, -5, "left", 180)]    // behind and to the left
    [InlineData(5, 0, -5, "right", 0)]      // behind and to the right
    [InlineData(-20, 0, 2, "left", 180)]    // ahead but far to the side
    [InlineData(30, 0, 3, "right", 0)]
    [InlineData(0, 60, 5, "top", -90)]      // high above
    [InlineData(0, 0, -10, "bottom", 90)]   // dead behind
    public void An_out_of_view_target_gets_a_marker_at_the_edge_on_its_side_pointing_at_it(float x, float y, float z, string edge, float angle)
    {
        // Angles are in screen space with y downwards: 0 points right, 90 down, 180 left and -90
        // up. A target at (-5, 0, -5) is level with the eye once its aiming point is raised, so
        // its arrow is exactly 180.
        var t = Target(x, y, z);
        Frame();
        Assert.True(_overlay.TryGetPlacement(t, out var p), "marked");
        var at = p.position;
        switch (edge)
        {
            case "left": Assert.Equal(Margin, at.X, 2); break;
            case "right": Assert.Equal(1280 - Margin, at.X, 2); break;
            case "top": Assert.Equal(Margin, at.Y, 2); break;
            case "bottom": Assert.Equal(720 - Margin, at.Y, 2); break;
        }
        Assert.InRange(at.X, Margin - 0.01f, 1280 - Margin + 0.01f);
        Assert.InRange(at.Y, Margin - 0.01f, 720 - Margin + 0.01f);
        Assert.Equal(angle, p.angle, 1);
        // The camera sits at z 0 and looks along +z, so a negative z means behind it.
        Assert.Equal(z < 0, p.behind);
    }

    [Theory]
    [InlineData(0, 0, 10)]
    [InlineData(3, 1, 10)]
    [InlineData(-1, -0.5f, 3)]
    public void A_target_in_view_gets_no_marker(float x, float y, float z)
    {
        Target(x, y, z);
        Frame();
        Assert.Empty(_overlay.Placements);
        // The target is still tracked although it has no marker.
        Assert.Equal(1, _overlay.Count);
    }

    [Fact]
    public void A_target_that_leaves_the_view_is_marked_and_one_that_comes_back_is_not()
    {
        var t = Target(0, 0, 10);
        Frame();
        Assert.Empty(_overlay.Placements);
        // A quarter turn about y swings the view from +z to +x, which leaves the target at +z on
        // the left.
        _cam.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // turned away to the right
        Frame();
        Assert.True(_overlay.TryGetPlacement(t, out var p));
        Assert.Equal(Margin, p.position.X, 2); // it is now on the left
        _cam.transform.rotation = Quaternion.Identity;
        Frame();
        Assert.Empty(_overlay.Placements);
    }

    [Fact]
    public void A_destroyed_target_is_dropped_and_an_inactive_one_waits_unmarked()
    {
        var dead = Target(-5, 0, -5);
        var hidden = Target(5, 0, -5, OffScreenIndicators.Pickup);
        Frame();
        Assert.Equal(2, _overlay.Placements.Count);

        Breachline.Engine.Object.Destroy(dead.gameObject);
        hidden.gameObject.SetActive(false);
        Frame(2);
        Assert.Empty(_overlay.Placements);
        // Only the inactive target is still counted. The destroyed one is forgotten by the overlay
        // without a call to RemoveIndicator.
        Assert.Equal(1, _overlay.Count);
        Assert.False(_overlay.HasIndicator(dead));

        hidden.gameObject.SetActive(true);
        Frame();
        var p = Assert.Single(_overlay.Placements);
        Assert.Equal(OffScreenIndicators.Pickup, p.kind);
    }

    [Fact]
    public void Markers_of_targets_in_the_same_direction_sit_side_by_side_on_the_edge()
    {
        // In all three targets x is twice z, so they lie in one direction from the camera and
        // their markers would pile up on one spot without spreading.
        var a = Target(-6, 0, -3);
        var b = Target(-12, 0, -6, OffScreenIndicators.Pickup);
        var c = Target(-9, 0, -4.5f);
        Frame();
        var spots = new[] { a, b, c }.Select(t => { Assert.True(_overlay.TryGetPlacement(t, out var p)); return p.position; }).ToArray();
        foreach (var p in spots) Assert.Equal(Margin, p.X, 2);
        // Visits each pair once: 0-1, 0-2 and 1-2.
        for (int i = 0; i < 3; i++)
            for (int j = i + 1; j < 3; j++)
                Assert.True(Vector2.Distance(spots[i], spots[j]) >= _overlay.markerSize, $"markers {i} and {j} overlap: {spots[i]} {spots[j]}");
    }

    [Fact]
    public void Steady_frames_with_many_markers_around_the_edge_allocate_nothing()
    {
        // Enough markers on every side to need spreading; the distances stay put, so their labels are made once.
        for (int i = 0; i < 12; i++)
        {
            // Places the targets on a circle of radius 9 centred 4 m behind the camera. The first
            // lands at (9, -4), the fourth straight ahead at (0, 5) and the tenth straight behind
            // at (0, -13).
            float a = i * MathF.Tau / 12f;
            Target(MathF.Cos(a) * 9f, 0, MathF.Sin(a) * 9f - 4f, i % 3 == 0 ? OffScreenIndicators.Pickup : OffScreenIndicators.Enemy);
        }
        // Warm-up frames, so that labels and buffers made on first use are not counted.
        Frame(5);
        // Keeps the lowest of up to three runs. A stray allocation spoils one run only, while one
        // made on every frame shows up in all of them and fails the test.
        long best = long.MaxValue;
        for (int run = 0; run < 3 && best > 0; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame(20);
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(_overlay.Placements.Count >= 8, "most targets are off screen");
        Assert.Equal(0, best);
    }

    [Fact]
    public void Removing_a_marker_takes_it_off_at_once_and_adding_twice_keeps_one()
    {
        var t = Target(-5, 0, -5);
        // Adding the same target again changes its kind instead of adding a second marker.
        _overlay.AddIndicator(t, OffScreenIndicators.Pickup);
        Frame();
        Assert.Equal(OffScreenIndicators.Pickup, Assert.Single(_overlay.Placements).kind);
        _overlay.RemoveIndicator(t);
        // No frame is stepped in between, so RemoveIndicator itself has to take the placement out.
        Assert.Empty(_overlay.Placements);
        // Removing a target that is no longer tracked does nothing.
        _overlay.RemoveIndicator(t);
        Frame();
        Assert.Empty(_overlay.Placements);
        Assert.Equal(0, _overlay.Count);
    }

    [Fact]
    public void Markers_are_drawn_in_their_kinds_colour_with_the_distance()
    {
        Target(-7, 0, 0);
        Target(0, Eye - 0.3f, -12, OffScreenIndicators.Pickup);
        Frame();
        Assert.Contains("7 m", _screen.TextsThisFrame);
        Assert.Contains("12 m", _screen.TextsThisFrame);
        // Two markers with four sprites each make 8.
        Assert.True(_screen.SpriteDraws >= 8, "badge, shadow, icon and arrow per marker");
    }

    [Fact]
    public void The_edge_margin_scales_with_the_window()
    {
        // The size changes after the overlay was created, so it has to be read again while
        // running. Both sides grow by 1.5, and the margin with them.
        _screen.Width = 1920;
        _screen.Height = 1080;
        var t = Target(-5, 0, -5);
        Frame();
        Assert.True(_overlay.TryGetPlacement(t, out var p));
        Assert.Equal(Margin * 1.5f, p.position.X, 2);
        // Half of the 1080 height, since the target is level with the eye.
        Assert.Equal(540, p.position.Y, 1);
    }

    [Fact]
    public void A_top_margin_keeps_markers_under_a_top_bar_and_the_other_edges_keep_theirs()
    {
        // The screen is at the size the margins are given for, so 150 appears unscaled in the
        // positions below.
        _overlay.topMargin = 150f;
        var high = Target(0, 60, 5);
        var left = Target(-20, 0, 2);
        var behind = Target(0, 0, -10);
        var corner = Target(-40, 60, 1); // up and to the left: the line from the centre meets the lowered top
        Frame();
        Assert.True(_overlay.TryGetPlacement(high, out var h));
        Assert.Equal(150f, h.position.Y, 2);
        Assert.Equal(640f, h.position.X, 1);
        Assert.True(_overlay.TryGetPlacement(left, out var l));
        Assert.Equal(Margin, l.position.X, 2);
        Assert.True(_overlay.TryGetPlacement(behind, out var b));
        Assert.Equal(720 - Margin, b.position.Y, 2);
        Assert.True(_overlay.TryGetPlacement(corner, out var c));
        // The marker may end on the left edge or on the lowered top, so only the upper limit is
        // checked.
        Assert.True(c.position.Y >= 150f - 0.01f, $"corner marker at {c.position} is above the top margin");
    }

    [Fact]
    public void An_unknown_kind_is_refused_with_the_kinds_there_are()
    {
        var go = new GameObject("Odd");
        // Kind 2 is the first value past the last valid one. The message must give the valid range
        // and the names.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => _overlay.AddIndicator(go.transform, 2));
        Assert.Contains("0 to 1", e.Message);
        Assert.Contains("enemy", e.Message);
    }

    [Fact]
    public void The_instance_is_the_scenes_overlay_and_without_a_camera_nothing_is_marked()
    {
        Assert.Same(_overlay, OffScreenIndicators.Instance);
        Target(-5, 0, -5);
        // With the only camera switched off there is no view to be outside of, so even a target
        // behind goes unmarked.
        _cam.enabled = false;
        Frame();
        Assert.Empty(_overlay.Placements);
        Breachline.Engine.Object.Destroy(_overlay.gameObject);
        Frame();
        // Instance must let go of a destroyed overlay and not keep returning it.
        Assert.Null(OffScreenIndicators.Instance);
    }
}
