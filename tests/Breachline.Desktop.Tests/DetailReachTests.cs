/*
 * Checks RaylibRenderer.WithinReach, which decides from a mesh's bounds and world matrix whether
 * any of it may lie within a distance of the eye, here 14 m from the origin.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Desktop.Tests;

public class DetailReachTests
{
    // A 1 m box at the origin of its mesh, and a 100 m square of ground 0.2 m thick.
    static readonly Bounds Crate = new(Vector3.Zero, Vector3.One);
    static readonly Bounds Ground = new(Vector3.Zero, new Vector3(100, 0.2f, 100));

    /// <summary>
    /// The answer may err towards near. The crate at 14.6 m has its closest face at 14.1 m, and the
    /// one scaled by eight at 20 - 4 = 16 m, yet both must count. The ground reaches 50 m from its
    /// middle, so at 45 m it still lies under the eye.
    /// </summary>
    public static TheoryData<string, Bounds, Matrix4x4, bool> Cases => new()
    {
        { "a crate 5 m away", Crate, Matrix4x4.CreateTranslation(0, 0, 5), true },
        { "a crate 30 m away", Crate, Matrix4x4.CreateTranslation(0, 0, 30), false },
        { "a crate just past the reach, by less than its own size", Crate, Matrix4x4.CreateTranslation(0, 0, 14.6f), true },
        { "ground whose middle is 45 m away but whose edge is under the eye", Ground, Matrix4x4.CreateTranslation(45, 0, 0), true },
        { "a crate scaled up eight times, 20 m away", Crate, Matrix4x4.CreateScale(8) * Matrix4x4.CreateTranslation(0, 0, 20), true },
        { "a crate mirrored and 30 m away", Crate, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(0, 0, 30), false },
        { "a crate turned and 5 m away", Crate, Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3, 0, 4), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void What_may_come_within_the_detail_reach_is_drawn_with_the_detail(string what, Bounds local, Matrix4x4 world, bool near)
    {
        Assert.True(near == RaylibRenderer.WithinReach(local, world, Vector3.Zero, 14f), what);
    }
}
