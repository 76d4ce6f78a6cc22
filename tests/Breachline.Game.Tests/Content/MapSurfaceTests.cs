/*
 * Builds a shipped map through GameplayWorld and checks that the collider of every box reports the
 * surface that MapLooks gives for the box's material. The content is loaded once and shared by the
 * rows, and the ground box is also compared with the surface listed for that map.
 */
using Breachline.Engine;
using Breachline.Kits.Fps;
using Breachline.Scenes.Content;
using Breachline.Scenes.Gameplay;

namespace Breachline.Game.Tests.Content;

public class MapSurfaceTests : GameTest
{
    static readonly Lazy<GameContent> Shipped = new(() => ContentLoader.LoadAll(Path.Combine(RepoRoot(), "content")));

    [Theory]
    [InlineData("compound", SurfaceKind.Dirt)]
    [InlineData("harbour", SurfaceKind.Concrete)]
    [InlineData("Outpost", SurfaceKind.Dirt)]
    [InlineData("Town", SurfaceKind.Concrete)]
    public void Every_box_of_a_map_sounds_of_its_material_and_the_ground_of_each_map_fits_it(string name, SurfaceKind ground)
    {
        // Single fails unless exactly one shipped map starts or ends with the given word, ignoring
        // case.
        var map = Shipped.Value.Maps.Values.Single(m => m.Name.StartsWith(name, StringComparison.OrdinalIgnoreCase) || m.Name.EndsWith(name, StringComparison.OrdinalIgnoreCase));
        var root = GameplayWorld.BuildMap(map);
        var sound = map.Materials.ToDictionary(m => m.Name, m => MapLooks.SurfaceOf(m.Name, m.Pattern));
        foreach (var box in map.Boxes)
        {
            var collider = root.Find(box.Name).GetComponent<BoxCollider>();
            Assert.Equal(sound[box.Material], Surfaces.Of(collider));
        }
        Assert.Equal(ground, Surfaces.Of(root.Find("ground").GetComponent<BoxCollider>()));
    }
}
