using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Kits.Tests.Fps;

public sealed class SurfaceSoundTests : PlayerTest
{
    [Theory]
    [InlineData("Map container-red", SurfaceKind.Metal)]
    [InlineData("Prop Barrel", SurfaceKind.Metal)]
    [InlineData("Map crate", SurfaceKind.Wood)]
    [InlineData("Prop Pallet", SurfaceKind.Wood)]
    [InlineData("Map dirt", SurfaceKind.Dirt)]
    [InlineData("Prop Sandbag", SurfaceKind.Dirt)]
    [InlineData("Map concrete", SurfaceKind.Concrete)]
    [InlineData("Map brick", SurfaceKind.Concrete)]
    [InlineData("", SurfaceKind.Concrete)]
    [InlineData(null, SurfaceKind.Concrete)]
    public void A_surface_is_known_by_the_name_of_what_it_is_made_of(string name, SurfaceKind kind) =>
        Assert.Equal(kind, Surfaces.OfName(name));

    static BoxCollider Ground(string material, Texture2D texture = null)
    {
        var go = new GameObject("Ground") { isStatic = true };
        go.transform.position = new Vector3(0f, -0.5f, 0f);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = MeshBuilder.Box(new Vector3(200f, 1f, 200f));
        mr.material = new Material(Color.white, texture) { name = material };
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(200f, 1f, 200f);
        return box;
    }

    [Fact]
    public void A_plain_material_with_a_named_texture_goes_by_the_texture()
    {
        var box = Ground("Map floor", new Texture2D(4, 4) { name = "Planks" });
        Assert.Equal(SurfaceKind.Wood, Surfaces.Of(box));
    }

    [Theory]
    [InlineData("Map metal", "FootstepMetal")]
    [InlineData("Map crate", "FootstepWood")]
    [InlineData("Map dirt", "FootstepDirt")]
    public void Steps_sound_of_what_is_underfoot(string material, string steps)
    {
        Ground(material);
        BuildPlayer();
        Input.moveY = 1f;
        Seconds(2f);
        var played = Audio.Plays.Where(p => p.Clip.StartsWith("Footstep")).ToList();
        Assert.NotEmpty(played);
        Assert.All(played, p => Assert.StartsWith(steps, p.Clip));
    }

    [Fact]
    public void Steps_on_concrete_keep_the_plain_set()
    {
        Ground("Map concrete");
        BuildPlayer();
        Input.moveY = 1f;
        Seconds(2f);
        Assert.All(Audio.Plays.Where(p => p.Clip.StartsWith("Footstep")), p => Assert.Matches("^Footstep[0-9]$", p.Clip));
    }
}
