/*
 * Checks when a trigger volume reports an entry, for characters, kinematic bodies, falling bodies
 * and colliders without a body. A test builds its objects with the helpers here and those
 * inherited from PhysicsTest, moves one of them, and runs frames so that the physics system can
 * find the overlap and call the entry handlers. EntryLog components gather the other collider of
 * an entry in Entered, which the assertions then read. WalkTo steps the runtime itself, while
 * tests that set a transform run a frame after each small move.
 */
using System.Numerics;

namespace Breachline.Engine.Tests;

// One case reads the shared log.
[Collection(nameof(EngineLogCollection))]
public class TriggerTests : PhysicsTest
{
    /// <summary>A 2 x 2 x 2 trigger volume at z = 5 with an entry log on its object.</summary>
    static EntryLog Volume(Vector3? at = null, Vector3? size = null)
    {
        // With the defaults the volume spans z = 4 to 6 and y = 0 to 2, which the walking
        // distances in the tests rely on.
        var go = Box(at ?? new Vector3(0f, 1f, 5f), size ?? new Vector3(2f, 2f, 2f), trigger: true, name: "volume");
        return go.AddComponent<EntryLog>();
    }

    /// <summary>
    /// The transform marks the feet: the controller's centre sits one unit above it, level with the
    /// middle of the default volume when the feet are at y = 0.
    /// </summary>
    static CharacterController Character(Vector3 feet)
    {
        var go = new GameObject("player") { tag = "Player" };
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.center = new Vector3(0f, 1f, 0f);
        return cc;
    }

    /// <summary>
    /// Being kinematic, the body isn't pulled by gravity, so it stays where a test puts its
    /// transform.
    /// </summary>
    static Rigidbody KinematicBody(Vector3 at)
    {
        var go = Box(at, Vector3.One, name: "mover");
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        return rb;
    }

    /// <summary>
    /// Moves by at most `speed` per step and runs the physics after each move. The last step is
    /// clamped to what is left, so from 0 to 5 takes about 50 steps without overshooting. A blocked
    /// character ends the loop after 1000 steps without an error, so callers have to check the
    /// position where it matters.
    /// </summary>
    void WalkTo(CharacterController cc, float z, float speed = 0.1f)
    {
        for (int guard = 0; guard < 1000 && MathF.Abs(cc.transform.position.Z - z) > 1e-3f; guard++)
        {
            float dz = Math.Clamp(z - cc.transform.position.Z, -speed, speed);
            cc.Move(new Vector3(0f, 0f, dz));
            Rt.Step(Step);
        }
    }

    [Fact]
    public void A_character_entering_a_trigger_fires_one_entry_on_both_sides()
    {
        var volume = Volume();
        var cc = Character(Vector3.Zero);
        var playerLog = cc.gameObject.AddComponent<EntryLog>();

        WalkTo(cc, 5f);
        // The character stands inside for another 20 frames, so an entry repeated while the
        // overlap lasts would show up in the logs.
        Frames(20);

        Assert.Equal(new Collider[] { cc }, volume.Entered);
        Assert.Equal(new[] { volume.GetComponent<Collider>() }, playerLog.Entered);
    }

    /// <summary>
    /// Walking back to z = 0 has to end the pair; a pair still remembered as touching would swallow
    /// the second entry.
    /// </summary>
    [Fact]
    public void Leaving_and_entering_again_fires_a_second_entry()
    {
        var volume = Volume();
        var cc = Character(Vector3.Zero);

        WalkTo(cc, 5f);
        WalkTo(cc, 0f);
        Assert.Single(volume.Entered);

        WalkTo(cc, 5f);
        Assert.Equal(2, volume.Entered.Count);
    }

    /// <summary>
    /// The volume spans only z = 4.95 to 5.05 and a single Move goes from 0 to 10, so neither end
    /// position overlaps it. The entry can only come from looking along the path.
    /// </summary>
    [Fact]
    public void A_fast_move_through_a_thin_trigger_between_two_steps_still_enters_it()
    {
        var thin = Volume(new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 0.1f));
        var cc = Character(Vector3.Zero);

        cc.Move(new Vector3(0f, 0f, 10f));
        Frames(1);

        Assert.Equal(10f, cc.transform.position.Z, 3);
        Assert.Single(thin.Entered);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_enters_and_re_enters()
    {
        var volume = Volume();
        var rb = KinematicBody(new Vector3(0f, 1f, 0f));
        Frames(1);

        // The mover is a unit cube, so its front face reaches the volume at z = 4 when i = 35, and
        // the remaining moves stay inside without a new entry.
        for (int i = 1; i <= 50; i++) { rb.transform.position = new Vector3(0f, 1f, i * 0.1f); Frames(1); }
        Assert.Single(volume.Entered);
        Assert.Same(rb.GetComponent<Collider>(), volume.Entered[0]);

        for (int i = 49; i >= 0; i--) { rb.transform.position = new Vector3(0f, 1f, i * 0.1f); Frames(1); }
        for (int i = 1; i <= 50; i++) { rb.transform.position = new Vector3(0f, 1f, i * 0.1f); Frames(1); }
        Assert.Equal(2, volume.Entered.Count);
    }

    /// <summary>
    /// The detector has no body of its own and moves as a child of the kinematic enemy. The
    /// character never calls Move, yet both sides must log the entry.
    /// </summary>
    [Fact]
    public void A_trigger_carried_by_a_kinematic_body_enters_a_standing_character()
    {
        // A detector volume inside an enemy's hierarchy sweeping over the player.
        var cc = Character(new Vector3(0f, 0f, 5f));
        var playerLog = cc.gameObject.AddComponent<EntryLog>();
        var enemy = new GameObject("enemy");
        enemy.AddComponent<Rigidbody>().isKinematic = true;
        var detector = Box(new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 1f), trigger: true, name: "detector");
        detector.transform.SetParent(enemy.transform);
        var detectorLog = detector.AddComponent<EntryLog>();
        Frames(1);

        for (int i = 1; i <= 50; i++) { enemy.transform.position = new Vector3(0f, 0f, i * 0.1f); Frames(1); }

        Assert.Equal(new Collider[] { cc }, detectorLog.Entered);
        Assert.Equal(new[] { detector.GetComponent<Collider>() }, playerLog.Entered);
    }

    /// <summary>
    /// Here the enemy has no Rigidbody at all, so no body carries the trigger.
    /// </summary>
    [Fact]
    public void A_detector_on_an_enemy_moved_by_its_transform_enters_a_standing_character()
    {
        // Enemies walk by their transforms; the character's own checks find the volume coming over it.
        var cc = Character(new Vector3(0f, 0f, 5f));
        var enemy = new GameObject("enemy");
        var detector = Box(new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 1f), trigger: true, name: "detector");
        detector.transform.SetParent(enemy.transform);
        var detectorLog = detector.AddComponent<EntryLog>();
        Frames(1);

        for (int i = 1; i <= 50; i++) { enemy.transform.position = new Vector3(0f, 0f, i * 0.1f); Frames(1); }

        Assert.Equal(new Collider[] { cc }, detectorLog.Entered);
    }

    /// <summary>
    /// The volume spans y = -1 to 1 and the floor is lowered to y = -5, leaving the crate room to
    /// fall right through. It starts with its underside at 3.5, clear of the volume.
    /// </summary>
    [Fact]
    public void A_falling_body_enters_a_trigger_once()
    {
        var volume = Volume(new Vector3(0f, 0f, 0f), new Vector3(4f, 2f, 4f));
        Floor().transform.position = new Vector3(0f, -5f, 0f);
        var go = Box(new Vector3(0f, 4f, 0f), Vector3.One, name: "crate");
        go.AddComponent<Rigidbody>();

        Frames(100);

        Assert.Single(volume.Entered);
    }

    /// <summary>
    /// The same path as the kinematic mover takes, but the wall has no Rigidbody. Two plain
    /// colliders overlapping, one of them a trigger, make no entry.
    /// </summary>
    [Fact]
    public void Scenery_moved_into_a_trigger_fires_nothing()
    {
        var volume = Volume();
        var wall = Box(new Vector3(0f, 1f, 0f), Vector3.One, name: "wall");
        Frames(1);

        for (int i = 1; i <= 50; i++) { wall.transform.position = new Vector3(0f, 1f, i * 0.1f); Frames(1); }

        Assert.Empty(volume.Entered);
    }

    [Fact]
    public void An_ignored_pair_fires_no_entry()
    {
        var volume = Volume();
        var cc = Character(Vector3.Zero);
        // The pair is ignored before the walk starts, so no entry can come first.
        Physics.IgnoreCollision(cc, volume.GetComponent<Collider>());

        WalkTo(cc, 5f);
        Frames(5);

        Assert.Empty(volume.Entered);
    }

    [Fact]
    public void A_disabled_trigger_fires_nothing_and_a_trigger_never_blocks()
    {
        var volume = Volume();
        volume.GetComponent<Collider>().enabled = false;
        var cc = Character(Vector3.Zero);

        // z = 8 lies beyond the far side at z = 6, so the character crosses the whole volume, and
        // the position check fails if anything stops it.
        WalkTo(cc, 8f);

        Assert.Equal(8f, cc.transform.position.Z, 3);
        Assert.Empty(volume.Entered);
    }

    /// <summary>
    /// The handler removes the volume while its entry is being delivered. The pair must be dropped
    /// with it, leaving no touching pair and no logged error in the frames that follow.
    /// </summary>
    [Fact]
    public void A_handler_that_destroys_the_trigger_ends_its_pairs_cleanly()
    {
        var volume = Volume();
        var destroyer = volume.gameObject.AddComponent<DestroyOnEntry>();
        var cc = Character(Vector3.Zero);

        WalkTo(cc, 5f);
        Frames(5);

        // The local variable still holds a reference, so this relies on the engine's == treating a
        // destroyed component as null; Assert.Null would not do.
        Assert.True(destroyer == null);
        Assert.Equal(0, Runtime.Current.GetSystem<PhysicsSystem>().TouchingPairCount);
        Assert.DoesNotContain(Log.Lines, l => l.level == LogLevel.Error);
    }

    sealed class DestroyOnEntry : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => Object.DestroyImmediate(gameObject);
    }
}
