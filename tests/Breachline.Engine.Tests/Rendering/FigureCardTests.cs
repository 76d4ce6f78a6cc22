/*
 * Checks that distant humanoid figures are drawn as flat picture cards in place of their body
 * parts, and that the pictures match the figures. The first class steps a whole runtime with a
 * recording renderer and tells card draws from part draws by the mesh used. It covers when a card
 * is chosen, where it stands, copies, destroyed figures and memory use. The second class skips the
 * scene's drawing and paints single pictures into a texture, then reads the pixels back.
 */
using System.Numerics;

namespace Breachline.Engine.Tests;

public class FigureCardTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly DrawGroupTests.MeshRecorder _rec = new();
    readonly Runtime _rt;
    readonly Camera _cam;
    /// <summary>
    /// Counted up across all tests in the run, so that no two calls to FreshLook give the same
    /// uniform colour.
    /// </summary>
    static int _looks;

    public FigureCardTests()
    {
        _rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Renderer = _rec });
        // The camera is left at the origin looking along +z, so a figure's z is its distance and a
        // vertex's length is its distance from the eye.
        _cam = new GameObject("Camera").AddComponent<Camera>();
    }

    public void Dispose() => _rt.Dispose();

    FigureCards Cards => _rt.GetSystem<RenderSystem>().Cards;
    /// <summary>
    /// All cards share one mesh, so this counts draw calls for cards and not the cards themselves;
    /// Cards.CardCount gives that number.
    /// </summary>
    int CardDraws => _rec.Drawn.Count(d => d.mesh == Cards.Mesh);
    int PartDraws => _rec.Drawn.Count(d => d.mesh != Cards.Mesh);

    static HumanoidRig Figure(Vector3 at, HumanoidLook look = null)
    {
        var rig = HumanoidRig.Create("Enemy", look);
        rig.transform.position = at;
        return rig;
    }

    // Pictures are kept for the whole run; a look of its own makes a test paint them itself.
    static HumanoidLook FreshLook() => new() { uniform = new Color(0.2f, 0.3f + 0.001f * Interlocked.Increment(ref _looks), 0.15f), headgear = Headgear.Beret, headgearColor = new Color(0.8f, 0.1f, 0.1f) };

    void Steps(float seconds) => _rt.RunFor(seconds, Frame);

    /// <summary>
    /// At a 60 degree view the change falls between 39 and 41 m. A 15 degree view shrinks 80 m to
    /// about 18 m in apparent size, which is why that row keeps its parts.
    /// </summary>
    public static TheoryData<float, float, string, bool> Distances => new()
    {
        // distance, view, what the figure does, drawn as a card
        { 39f, 60f, "stands", false },
        { 41f, 60f, "stands", true },
        { 80f, 60f, "walks", true },
        { 80f, 60f, "runs", true },
        { 80f, 60f, "aims", true },
        { 80f, 15f, "stands", false },    // a scope brings it near
        { 80f, 60f, "falls", false },     // no picture of a fall
        { 80f, 60f, "crouches", false },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void A_far_figure_in_a_pose_with_a_picture_is_one_card_instead_of_its_parts(float distance, float fov, string doing, bool card)
    {
        var rig = Figure(new Vector3(0, 0, distance));
        _cam.fieldOfView = fov;
        var a = rig.animator;
        switch (doing)
        {
            case "walks": a.SetFloat("Speed", 1f); break;
            case "runs": a.SetFloat("Speed", 2f); break;
            case "aims": a.SetBool("Fire", true); break;
            case "falls": a.SetTrigger("Die"); break;
            case "crouches": a.SetBool("Crouch", true); break;
        }
        // The animator needs some frames to settle into the pose asked for, since the choice of a
        // card depends on the pose.
        Steps(0.6f);

        Assert.Equal(card ? 1 : 0, CardDraws);
        // This reads both ways: with a card no part may be drawn, and without one some part must
        // be.
        Assert.Equal(card, PartDraws == 0);
        Assert.Equal(card, rig.GetComponent<Impostor>().showsCard);
    }

    /// <summary>
    /// With a 60 degree view at 16 to 9 the sides lie about 46 degrees off the axis, while the last
    /// row stands at about 76 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, -10f)]     // behind the eye, near
    [InlineData(0f, -60f)]     // behind the eye, far
    [InlineData(40f, 10f)]     // well to the side
    public void A_figure_out_of_view_draws_neither_parts_nor_card(float x, float z)
    {
        Figure(new Vector3(x, 0, z));
        Steps(0.1f);
        Assert.Empty(_rec.Drawn);
    }

    [Fact]
    public void A_figure_whose_body_reaches_into_the_side_of_the_view_is_drawn()
    {
        // Its upright axis a metre outside the view, a shoulder and the rifle inside.
        float half = MathF.Atan(MathF.Tan(30f * Mathf.Deg2Rad) * 16f / 9f);
        // At 10 m the view is about 10.26 m wide to each side, so the figure's axis stands 0.25 m
        // beyond the edge, at about 10.51.
        var rig = Figure(new Vector3(10f * MathF.Tan(half) + 0.25f, 0, 10f));
        // Minus 90 degrees points the figure's local +z towards -x, back into the view.
        rig.transform.rotation = Quaternion.Euler(0f, -90f, 0f);
        Steps(0.1f);
        Assert.NotEqual(0, PartDraws);
    }

    [Fact]
    public void Far_figures_of_every_look_are_drawn_in_one_call_farthest_first()
    {
        var looks = new[] { HumanoidLook.Soldier, HumanoidLook.Insurgent, new HumanoidLook() };
        // Since 4 and 9 share no factor, i * 4 % 9 gives each of 0 to 8 once. The figures stand at
        // 50, 70, 90, 65 m and so on, so creation order cannot pass for distance order.
        for (int i = 0; i < 9; i++) Figure(new Vector3(i - 4f, 0, 50f + 5f * ((i * 4) % 9)), looks[i % 3]);
        Steps(0.1f);

        Assert.Equal(1, CardDraws);
        Assert.Equal(0, PartDraws);
        Assert.Equal(9, Cards.CardCount);
        var v = Cards.Mesh.vertices;
        // A card takes four vertices in a row, so n * 4 is the first corner of card n, and corners
        // of the same kind are compared.
        for (int n = 1; n < 9; n++)
            Assert.True(v[n * 4].Length() < v[(n - 1) * 4].Length(), $"card {n} is drawn after a nearer one");
    }

    [Fact]
    public void A_card_stands_on_the_figure_s_feet_and_faces_the_eye()
    {
        var rig = Figure(new Vector3(20f, 0f, 60f));
        // The turn gives the card a facing of its own to ignore: it has to face the eye and not
        // follow the figure.
        rig.transform.rotation = Quaternion.Euler(0f, 70f, 0f);
        Steps(0.1f);

        var v = Cards.Mesh.vertices;
        var n = Cards.Mesh.normals[0];
        var toEye = Vector3.Normalize(new Vector3(-20f, 0f, -60f));
        var bottom = (v[0] + v[1]) / 2f;
        // The first two corners form the bottom edge, which lies 0.1 below the figure's origin,
        // and the next check puts the top 2.2 above that edge.
        Assert.InRange(Vector3.Distance(bottom, rig.transform.position + new Vector3(0, -0.1f, 0)), 0f, 1e-3f);
        Assert.InRange(v[3].Y - v[0].Y, 2.19f, 2.21f);
        // A dot product near zero means the bottom edge runs square to the line of sight.
        Assert.InRange(MathF.Abs(Vector3.Dot(v[1] - v[0], toEye)), 0f, 1e-3f);
        // The normal need not point exactly at the eye; anything within 60 degrees of it passes.
        Assert.True(Vector3.Dot(n, toEye) > 0.5f);
    }

    [Fact]
    public void Painting_a_figure_s_pictures_leaves_its_parts_in_the_pose_it_had()
    {
        // A look already painted by another test would come from the kept pictures, and no
        // painting would happen here to disturb the pose.
        var look = FreshLook();
        var painted = Figure(new Vector3(0, 0, 10f), look);
        var twin = Figure(new Vector3(2f, 0, 10f), look);
        // Without its impostor the twin keeps to its parts, so it shows the pose that the painted
        // figure should still have.
        twin.GetComponent<Impostor>().enabled = false;
        // Both run at the same speed from the same moment, so their poses should agree frame for
        // frame.
        foreach (var r in new[] { painted, twin }) r.animator.SetFloat("Speed", 2f);
        Steps(1f);

        // Seen from afar for one frame: the pictures of its look are painted in that frame's drawing.
        painted.transform.position = new Vector3(0, 0, 90f);
        twin.transform.position = new Vector3(2f, 0, 90f);
        Steps(Frame);

        Assert.True(painted.GetComponent<Impostor>().showsCard);
        foreach (var p in Enum.GetValues<HumanoidPart>())
        {
            Transform a = painted.GetPart(p), b = twin.GetPart(p);
            Assert.InRange(Vector3.Distance(a.localPosition, b.localPosition), 0f, 1e-4f);
            // A quaternion and its negative are the same rotation, hence the absolute value; 1
            // means the two agree.
            Assert.InRange(MathF.Abs(Quaternion.Dot(a.localRotation, b.localRotation)), 0.99999f, 1.00001f);
        }
    }

    [Fact]
    public void A_copy_of_a_figure_shows_its_own_card_and_hides_its_own_parts()
    {
        // The first figure stays behind the eye, so whatever is drawn belongs to the copy.
        var rig = Figure(new Vector3(0, 0, -20f));
        var copy = Object.Instantiate(rig.gameObject);
        copy.transform.position = new Vector3(0, 0, 70f);
        Steps(0.1f);

        var imp = copy.GetComponent<Impostor>();
        // A copied reference could still point at the first figure, which would hide the wrong
        // parts and show the wrong card.
        Assert.Same(copy.GetComponent<HumanoidRig>(), imp.source);
        Assert.True(imp.showsCard);
        Assert.Equal(1, CardDraws);
        Assert.Equal(0, PartDraws);
        Assert.All(imp.parts, mr => Assert.True(mr.transform.IsChildOf(copy.transform)));
    }

    [Fact]
    public void A_figure_gone_from_the_scene_is_not_kept_alive_by_the_cards()
    {
        // The farther figure is drawn first; the one that goes sat behind it in the card list.
        Figure(new Vector3(0, 0, 90f));
        var gone = FarFigureDestroyed(new Vector3(2f, 0, 60f));
        // The destroyed figure is still counted inside the helper; this step rebuilds the list
        // with only the farther one.
        Steps(0.1f);
        Assert.Equal(1, Cards.CardCount);

        // The first collection finds dead objects, waiting lets their finalizers run, and the
        // second frees what those finalizers had kept.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive, "a destroyed figure is still reachable from the card list");
    }

    [Fact]
    public void A_near_figure_draws_each_live_part_once_and_none_that_was_switched_off_or_destroyed()
    {
        var rig = Figure(new Vector3(0, 0, 6f));
        var imp = rig.GetComponent<Impostor>();
        Steps(0.1f);
        // Taken while the figure is whole, so later counts can be given relative to it.
        int all = imp.parts.Count;
        Assert.Equal(all, PartDraws);
        // Left and right share their meshes: each mesh is drawn as often as parts carry it.
        Assert.All(imp.parts, mr => Assert.Equal(imp.parts.Count(p => p.mesh == mr.mesh), _rec.Drawn.Count(d => d.mesh == mr.mesh)));

        rig.GetPart(HumanoidPart.Head).GetComponent<MeshRenderer>().enabled = false;
        Object.Destroy(rig.GetPart(HumanoidPart.HandLeft).gameObject);
        Steps(0.1f);
        // One part is switched off and one is destroyed, and both must be gone from the draw.
        Assert.Equal(all - 2, PartDraws);

        // Something hung on the figure after it came alive draws itself.
        var badge = new GameObject("Badge").AddComponent<MeshRenderer>();
        badge.mesh = Mesh.Primitive(PrimitiveType.Cube);
        badge.material = new Material(Color.red);
        badge.transform.SetParent(rig.GetPart(HumanoidPart.Torso), false);
        rig.GetPart(HumanoidPart.Head).GetComponent<MeshRenderer>().enabled = true;
        Steps(0.1f);
        // The head is back, the hand is still missing and the badge adds one: all - 1 + 1.
        Assert.Equal(all, PartDraws);
        Assert.Equal(1, _rec.Drawn.Count(d => d.mesh == badge.mesh));
    }

    [Fact]
    public void A_near_figure_gone_from_the_scene_is_not_kept_alive_by_the_draw_pass()
    {
        Figure(new Vector3(1f, 0, 8f));
        // The other figure stays in view, so the draw pass keeps running with work to do after
        // this one is gone.
        var gone = NearFigureDestroyed(new Vector3(-1f, 0, 7f));
        Steps(0.1f);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive, "a destroyed figure is still reachable from the draw pass");
    }

    /// <summary>
    /// Inlining could leave a strong reference to the rig on the caller's stack and keep it alive
    /// through the collection. Kept apart, its locals are gone on return and only the weak
    /// reference leaves.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    WeakReference NearFigureDestroyed(Vector3 at)
    {
        var rig = Figure(at);
        Steps(0.1f);
        Assert.NotEqual(0, PartDraws);
        Object.Destroy(rig.gameObject);
        return new WeakReference(rig);
    }

    /// <summary>
    /// Kept out of the caller for the same reason. It expects two cards, so the caller must have
    /// placed another far figure first.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    WeakReference FarFigureDestroyed(Vector3 at)
    {
        var rig = Figure(at);
        Steps(0.1f);
        Assert.Equal(2, Cards.CardCount);
        Object.Destroy(rig.gameObject);
        return new WeakReference(rig);
    }

    [Fact]
    public void Drawing_far_figures_as_cards_allocates_nothing_after_warm_up()
    {
        var rigs = new List<HumanoidRig>();
        for (int i = 0; i < 12; i++)
        {
            var r = Figure(new Vector3(i * 3f - 18f, 0, 45f + i * 4f));
            // Speeds 0, 1 and 2 take turns, so standing, walking and running pictures are all in
            // use.
            r.animator.SetFloat("Speed", i % 3);
            rigs.Add(r);
        }
        void Frames()
        {
            for (int i = 0; i < 60; i++)
            {
                // Figures come near and go far again, in and out of view.
                rigs[i % 12].transform.position = new Vector3(0, 0, i % 2 == 0 ? 20f : 60f);
                // The yaw cycles through 0, 30, 60 and 90 degrees, which changes the set of
                // visible figures from frame to frame.
                _cam.transform.rotation = Quaternion.Euler(0f, (i % 4) * 30f, 0f);
                _rt.Step(Frame);
            }
        }
        // The first pass lets pictures and buffers be made; the measured pass below repeats the
        // same work and must need no new memory.
        Frames();
        Assert.Equal(0, Allocations.Steady(Frames));
    }
}

/// <summary>
/// Works on pictures directly. Pixels are four bytes each, row by row from the top, with alpha as
/// the fourth.
/// </summary>
public class FigurePictureTests : RuntimeTest
{
    /// <summary>
    /// Paints the figure in its current pose from one side into a texture of its own. The picture
    /// is returned too, because callers need its box to turn metres into texels.
    /// </summary>
    static FigurePicture Paint(HumanoidRig rig, float yaw, out Texture2D texture)
    {
        var box = ((IFigurePictures)rig).PictureBox;
        var picture = new FigurePicture(FigureCards.PictureWidth, FigureCards.PictureHeight, box.HalfWidth, box.Bottom, box.Top);
        // Going from part to world to figure cancels the figure's own position and turn, so the
        // yaw given to Paint is relative to the figure.
        var toFigure = rig.transform.worldToLocalMatrix;
        foreach (var mr in rig.GetComponentsInChildren<MeshRenderer>())
            picture.Add(mr.mesh, mr.transform.localToWorldMatrix * toFigure, mr.material.color);
        texture = new Texture2D(picture.Width, picture.Height);
        picture.Paint(yaw, texture, 0, 0);
        return picture;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(225f)]
    public void A_picture_covers_the_outline_of_the_figure_seen_from_that_side(float yaw)
    {
        var rig = HumanoidRig.Create("Enemy", HumanoidLook.Insurgent);
        rig.transform.SetPositionAndRotation(new Vector3(5f, 0f, 3f), Quaternion.Euler(0f, 40f, 0f));
        Wait(0.3f);
        var picture = Paint(rig, yaw, out var tex);

        // The outline of the parts' corners, projected the way the picture sees them, in texels.
        var (_, right, up) = FigurePicture.View(yaw);
        // Texels per metre in each direction: the width spans twice HalfWidth, the height runs
        // from Bottom to Top.
        float sx = picture.Width / (2f * picture.HalfWidth), sy = picture.Height / (picture.Top - picture.Bottom);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        var toFigure = rig.transform.worldToLocalMatrix;
        foreach (var mr in rig.GetComponentsInChildren<MeshRenderer>())
            foreach (var v in mr.mesh.vertices)
            {
                var p = Vector3.Transform(v, mr.transform.localToWorldMatrix * toFigure);
                // Moving by HalfWidth puts the left edge at 0, and measuring down from Top puts
                // the first row at 0, as in the texture.
                float x = (Vector3.Dot(p, right) + picture.HalfWidth) * sx, y = (picture.Top - Vector3.Dot(p, up)) * sy;
                minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            }

        // These start reversed, so the first covered texel sets all four, and an empty picture
        // fails the range checks.
        int x0 = int.MaxValue, x1 = -1, y0 = int.MaxValue, y1 = -1;
        for (int y = 0; y < tex.height; y++)
            for (int x = 0; x < tex.width; x++)
                if (tex.pixels[(y * tex.width + x) * 4 + 3] > 0) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y); }

        Assert.InRange(x0, MathF.Floor(minX) - 1, MathF.Floor(minX) + 1);
        // The last texel holding the outline is the ceiling less one, with one texel of leeway
        // either way. For maxX 20.4 that is texel 20, so 19 to 21 pass.
        Assert.InRange(x1, MathF.Ceiling(maxX) - 2, MathF.Ceiling(maxX));
        Assert.InRange(y0, MathF.Floor(minY) - 1, MathF.Floor(minY) + 1);
        Assert.InRange(y1, MathF.Ceiling(maxY) - 2, MathF.Ceiling(maxY));
        // At least one clear texel has to remain on each side, so nothing is cut off by the
        // picture's box.
        Assert.True(x0 > 0 && y0 > 0 && x1 < tex.width - 1 && y1 < tex.height - 1, "the figure reaches the edge of its picture");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    public void A_picture_shows_the_figure_s_colours_its_headgear_on_top(float yaw)
    {
        var look = new HumanoidLook { uniform = new Color(0.25f, 0.35f, 0.15f), headgear = Headgear.Beret, headgearColor = new Color(0.85f, 0.1f, 0.1f) };
        var rig = HumanoidRig.Create("Enemy", look);
        Wait(0.3f);
        Paint(rig, yaw, out var tex);

        int top = -1, redRows = 0, uniformTexels = 0;
        for (int y = 0; y < tex.height; y++)
        {
            bool red = false;
            for (int x = 0; x < tex.width; x++)
            {
                int o = (y * tex.width + x) * 4;
                // Texels that are not fully opaque are left out of the colour checks.
                if (tex.pixels[o + 3] < 255) continue;
                if (top < 0) top = y;
                byte r = tex.pixels[o], g = tex.pixels[o + 1], b = tex.pixels[o + 2];
                // Comparing channels with each other rather than with fixed values lets shaded
                // parts of the beret count as red too.
                if (r > 2 * g && r > 2 * b) red = true;
                // The uniform's green over red over blue, in some shade.
                if (g > r && r > b && g > 30) uniformTexels++;
            }
            // Red may appear only in the top row of the figure or the four rows below it, which
            // ties the colour to the headgear.
            if (red) { redRows++; Assert.InRange(y - top, 0, 4); }
        }
        Assert.InRange(redRows, 1, 5);
        Assert.True(uniformTexels > 40, $"{uniformTexels} texels of uniform");
    }

    [Fact]
    public void Uncovered_texels_are_clear_and_carry_the_figure_s_colour_so_filtering_leaves_no_dark_rim()
    {
        var rig = HumanoidRig.Create("Enemy", HumanoidLook.Soldier);
        Wait(0.3f);
        Paint(rig, 45f, out var tex);
        var p = tex.pixels;
        // The top left corner lies outside the figure, so its alpha must be zero.
        Assert.Equal(0, p[3]);
        // Filtering mixes the colours of neighbouring texels, clear ones included, so a black one
        // here would darken the figure's edge.
        Assert.True(p[0] + p[1] + p[2] > 30, "a clear texel is black");
    }
}
