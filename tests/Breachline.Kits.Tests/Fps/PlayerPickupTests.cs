/*
 * Checks what the player is offered when it looks at an item and what the use press then does. The
 * constructor puts an item straight ahead at eye height and builds the player facing it, so a test
 * starts with the item already offered. Tests then turn the player, block or move the item, or
 * kill the player, and step frames before reading Player.lookedAtItem, the pickup count and
 * Input.pickUpControls, which records the changes in the order they were sent.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Tests.Fps;

public sealed class PlayerPickupTests : PlayerTest
{
    readonly TestPickup _rifle;

    public PlayerPickupTests()
    {
        Floor();
        // The item's component sits on the parent; the ray meets the child's collider.
        var item = new GameObject("Rifle pickup");
        _rifle = item.AddComponent<TestPickup>();
        var body = Box("Rifle body", new Vector3(0f, 1.62f, 2f), new Vector3(0.6f, 0.3f, 0.3f));
        // Passing true keeps the world position, so the body stays in front of the player whatever
        // the parent's transform.
        body.transform.SetParent(item.transform, true);
        BuildPlayer();
    }

    void Face(float yaw)
    {
        Rig.root.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        Frame();
    }

    [Fact]
    public void Looking_at_an_item_shows_the_reticle_and_the_controls_with_its_name_once()
    {
        // The first entry is the empty state from the start, the second the item. An exact match
        // on the rest shows that frames spent looking at the same item send nothing more.
        Assert.Equal(new[] { (true, "Rifle") }, Input.pickUpControls.Skip(1));
        Assert.Equal((false, ""), Input.pickUpControls[0]);
        Assert.Same(_rifle, Player.lookedAtItem);
        Assert.True(Player.pickupReticle.gameObject.activeSelf);
        Assert.Equal("Rifle", Player.pickupLabel.text);
        Assert.False(Player.crosshair.activeSelf);

        Face(180f);
        Frame(5);
        Assert.Equal((false, ""), Input.pickUpControls[^1]);
        // Start, item shown, item gone: three entries, although the player looked away for six
        // frames.
        Assert.Equal(3, Input.pickUpControls.Count);
        Assert.False(Player.pickupReticle.gameObject.activeSelf);
        Assert.True(Player.crosshair.activeSelf);
    }

    [Fact]
    public void A_new_label_of_the_same_item_is_passed_on()
    {
        _rifle.label = "Ammo +30";
        Frame();
        Assert.Equal((true, "Ammo +30"), Input.pickUpControls[^1]);
    }

    [Fact]
    public void The_use_press_picks_up_the_item_looked_at_once()
    {
        Input.usePress = true;
        Frame();
        Assert.Equal(1, _rifle.picked);
        Assert.False(Input.usePress);
        // The press was consumed by the frame that used it, so ten further frames on the same item
        // pick up nothing until the flag is set again.
        Frame(10);
        Assert.Equal(1, _rifle.picked);
        Input.usePress = true;
        Frame();
        Assert.Equal(2, _rifle.picked);
    }

    [Fact]
    public void The_use_press_picks_up_nothing_when_no_item_is_looked_at()
    {
        Face(90f);
        Input.usePress = true;
        Frame(3);
        Assert.Equal(0, _rifle.picked);
    }

    /// <summary>
    /// A wallZ of 0 means no wall: the body is then moved to z 3.6 instead. Otherwise the wall at z
    /// 1 stands between the eye and the body at z 2. The text merely labels the case in the test
    /// output.
    /// </summary>
    [Theory]
    [InlineData("out of reach", 0f)]
    [InlineData("behind a wall", 1f)]
    public void An_item_out_of_reach_or_behind_a_wall_is_not_offered(string why, float wallZ)
    {
        _ = why;
        if (wallZ > 0f) Box("Wall", new Vector3(0f, 1.5f, wallZ), new Vector3(4f, 3f, 0.2f));
        else _rifle.transform.GetChild(0).position = new Vector3(0f, 1.62f, 3.6f);
        Frame(2);
        Assert.Null(Player.lookedAtItem);
        Assert.Equal((false, ""), Input.pickUpControls[^1]);
    }

    [Fact]
    public void A_trigger_volume_in_the_way_does_not_hide_the_item()
    {
        // The volume fills z 0.95 to 1.45, right across the line of sight, and would block the
        // item if triggers counted as hits.
        var volume = Box("Alert volume", new Vector3(0f, 1.5f, 1.2f), new Vector3(6f, 3f, 0.5f));
        volume.isTrigger = true;
        Frame(2);
        Assert.Same(_rifle, Player.lookedAtItem);
    }

    [Fact]
    public void A_dead_player_is_offered_nothing()
    {
        Player.ApplyDamage(500f, null, false);
        Frame();
        Assert.Null(Player.lookedAtItem);
        Assert.Equal((false, ""), Input.pickUpControls[^1]);
        // The player still faces the item, so its death is the one reason that the press has no
        // effect.
        Input.usePress = true;
        Frame();
        Assert.Equal(0, _rifle.picked);
    }
}
