using System.Numerics;
using Breachline.Engine;

namespace Breachline.Desktop.Tests;

public class RendererMathTests
{
    // Clip-space position of a world point for a camera, as the GPU computes it (row vectors).
    static Vector4 Clip(Vector3 world, Vector3 eye, Quaternion rotation, float near = 0.1f, float far = 100f) =>
        Vector4.Transform(new Vector4(world, 1),
            RaylibRenderer.ViewMatrix(eye, rotation) * RaylibRenderer.Perspective(60f, 16f / 9f, near, far));

    static Vector3 Ndc(Vector4 c) => new(c.X / c.W, c.Y / c.W, c.Z / c.W);

    [Fact]
    public void A_camera_looking_along_plus_z_sees_plus_x_on_the_right_and_plus_y_at_the_top()
    {
        var ahead = Clip(new Vector3(0, 0, 10), Vector3.Zero, Quaternion.Identity);
        var right = Ndc(Clip(new Vector3(2, 0, 10), Vector3.Zero, Quaternion.Identity));
        var up = Ndc(Clip(new Vector3(0, 2, 10), Vector3.Zero, Quaternion.Identity));
        Assert.True(ahead.W > 0, "a point ahead lies in front of the eye");
        Assert.True(right.X > 0.1f && MathF.Abs(right.Y) < 1e-5f);
        Assert.True(up.Y > 0.1f && MathF.Abs(up.X) < 1e-5f);
        Assert.True(Clip(new Vector3(0, 0, -10), Vector3.Zero, Quaternion.Identity).W < 0, "a point behind is clipped");
    }

    [Fact]
    public void A_turned_camera_keeps_its_own_right_on_the_right()
    {
        // Turned 90 degrees to the right it looks along +X; its right is then -Z.
        var rot = Quaternion.Euler(0, 90, 0);
        var eye = new Vector3(5, 1, 5);
        var ahead = Clip(eye + new Vector3(10, 0, 0), eye, rot);
        var right = Ndc(Clip(eye + new Vector3(10, 0, -2), eye, rot));
        Assert.True(ahead.W > 0);
        Assert.True(right.X > 0.1f);
    }

    [Theory]
    [InlineData(0.1f, -1f)]
    [InlineData(100f, 1f)]
    public void Depth_runs_from_minus_one_at_the_near_plane_to_one_at_the_far_plane(float distance, float ndcZ) =>
        Assert.Equal(ndcZ, Ndc(Clip(new Vector3(0, 0, distance), Vector3.Zero, Quaternion.Identity)).Z, 3);

    [Fact]
    public void A_front_face_built_by_the_engine_turns_counter_clockwise_on_screen()
    {
        // OpenGL culls clockwise triangles by default, so the engine's front faces must come out counter-clockwise.
        var quad = Mesh.Quad;   // faces -Z, towards a camera at the origin looking along +Z
        var eye = new Vector3(0, 0, -3);
        for (int t = 0; t < quad.triangles.Length; t += 3)
        {
            var a = Ndc(Clip(quad.vertices[quad.triangles[t]], eye, Quaternion.Identity));
            var b = Ndc(Clip(quad.vertices[quad.triangles[t + 1]], eye, Quaternion.Identity));
            var c = Ndc(Clip(quad.vertices[quad.triangles[t + 2]], eye, Quaternion.Identity));
            float signedArea = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            Assert.True(signedArea > 0, $"triangle {t / 3} turns clockwise");
        }
    }
}
