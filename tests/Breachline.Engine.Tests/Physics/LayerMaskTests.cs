/*
 * Checks the lookup between layer names and numbers and the bit masks built from them, with layers
 * running from 0 to 31. Names set here go into a static table, so the test uses a distinctive one.
 */
namespace Breachline.Engine.Tests;

public class LayerMaskTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("UI", 5)]
    [InlineData("No Such Layer", -1)]
    [InlineData("", -1)]
    public void Built_in_layers_are_found_by_name(string name, int layer) => Assert.Equal(layer, LayerMask.NameToLayer(name));

    [Fact]
    public void A_named_layer_can_be_looked_up_both_ways_and_masked()
    {
        LayerMask.SetLayerName(23, "Hitbox23");

        Assert.Equal(23, LayerMask.NameToLayer("Hitbox23"));
        Assert.Equal("Hitbox23", LayerMask.LayerToName(23));
        // The unknown name must add no bit. Its lookup gives -1, and shifting 1 by -1 in C# would
        // set bit 31.
        Assert.Equal((1 << 23) | 1, LayerMask.GetMask("Hitbox23", "Default", "No Such Layer"));
        Assert.Equal("", LayerMask.LayerToName(40));
    }

    [Fact]
    public void The_default_ray_mask_leaves_out_only_the_ignore_raycast_layer()
    {
        LayerMask mask = Physics.DefaultRaycastLayers;
        for (int layer = 0; layer < 32; layer++) Assert.Equal(layer != 2, mask.Contains(layer));
    }

    [Fact]
    public void Layer_numbers_outside_the_table_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "x"));
    }
}
