/*
 * Tests two small components: AmmoText1, which prints an ammo count into a Text, and
 * EdgeClimbTriggerActivate, which enables another collider once something enters its own. The
 * readout tests plant a known text and check after a few frames whether it was overwritten. The
 * trigger test moves a body in and out of the volume and lets physics frames detect the overlap.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Tests.Player;

public class ReadoutAndTriggerTests : PlayerSceneTest
{
    // showMags -> text after the counts change
    [Theory]
    [InlineData(true, "scene text")]
    [InlineData(false, "Ammo : 7")]
    public void The_ammo_readout_writes_only_with_showMags_clear(bool showMags, string text)
    {
        var label = new GameObject("Ammo").AddComponent<Text>();
        label.text = "scene text";
        var readout = label.gameObject.AddComponent<AmmoText1>();
        readout.showMags = showMags;
        Frame();
        // The printed number comes from ammoGui2; ammoGui only causes a refresh, as the next test
        // shows.
        readout.ammoGui2 = 7;
        Frame();
        Assert.Equal(text, label.text);
    }

    [Fact]
    public void The_ammo_readout_is_written_on_its_first_frame_and_then_only_when_a_count_changes()
    {
        var label = new GameObject("Ammo").AddComponent<Text>();
        var readout = label.gameObject.AddComponent<AmmoText1>();
        readout.showMags = false;
        Frame();
        Assert.Equal("Ammo : 0", label.text);

        // Overwriting the label from outside exposes any write made while the counts stand still.
        label.text = "kept";
        Frame(3);
        Assert.Equal("kept", label.text);
        readout.ammoGui = 3; // the first count alone also refreshes
        Frame();
        Assert.Equal("Ammo : 0", label.text);
    }

    [Fact]
    public void Entering_the_edge_trigger_switches_on_the_climb_trigger_for_good()
    {
        var climb = new GameObject("Climb").AddComponent<BoxCollider>();
        climb.isTrigger = true;
        climb.enabled = false;
        var edge = new GameObject("Edge");
        edge.transform.position = new Vector3(0f, 1f, 5f);
        var volume = edge.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(2f, 2f, 2f);
        edge.AddComponent<EdgeClimbTriggerActivate>().triggerToActivate = climb;

        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(0f, 1f, 0f);
        ball.AddComponent<SphereCollider>().radius = 0.2f;
        // Kinematic, so gravity does not move the ball and it stays where the test puts it.
        ball.AddComponent<Rigidbody>().isKinematic = true;
        Frame(3);
        Assert.False(climb.enabled);

        // The edge volume spans z 4 to 6, so this places the ball at its centre from well outside.
        ball.transform.position = new Vector3(0f, 1f, 5f);
        Frame(3);
        Assert.True(climb.enabled);
        ball.transform.position = new Vector3(0f, 1f, 0f);
        Frame(3);
        Assert.True(climb.enabled);
    }
}
