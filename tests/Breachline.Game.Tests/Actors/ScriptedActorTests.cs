/*
 * Checks two scripted actors of the intro by building a small scene for each and running it on
 * simulated time. BuildWalk sets up the walker with its target, a stop marker, a door, a fade, a
 * helicopter and two cameras, and the tests then watch the hand-over from running to the
 * helicopter shot. BuildFlight sets up a camera rig and the tagged markers that steer it or switch
 * it off. Either one must be called before the fields it fills are read.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Scenes.Menus;

namespace Breachline.Game.Tests.Actors;

/// <summary>The intro's walking companion and flying camera rig, on a small floor.</summary>
public class ScriptedActorTests : GameTest
{
    NPCPlayerMove _walker;
    Transform _target;
    GameObject _player1, _player2, _heliCam, _startCam, _stop;
    Animator _door, _fade, _heli;

    /// <summary>
    /// The tag can be changed so that a test can place the same volume without its meaning as a
    /// stop marker.
    /// </summary>
    void BuildWalk(Vector3 stopAt, string stopTag = NPCPlayerMove.StopTag)
    {
        Rt.LoadScene("walk", _ =>
        {
            var floor = new GameObject("Floor") { isStatic = true };
            // With a length of 40 the floor runs from z = -10 to z = 30, which takes in the target
            // at 16 and the marker at 8.
            floor.transform.position = new Vector3(0f, -0.5f, 10f);
            floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);

            var root = new GameObject("Walker");
            var agent = root.AddComponent<NavMeshAgent>();
            agent.speed = 4f;
            agent.acceleration = 20f;
            var capsule = root.AddComponent<CapsuleCollider>();
            capsule.center = new Vector3(0f, 0.9f, 0f);
            // The capsule and this body let the trigger volume register the walker, while the
            // agent does the moving.
            root.AddComponent<Rigidbody>().isKinematic = true;
            _player1 = new GameObject("Figure 1");
            _player1.transform.SetParent(root.transform, false);
            _player1.AddComponent<Animator>().controller = CutScene.WalkerController();
            _player2 = new GameObject("Figure 2");
            // Starts hidden, since the tests read its appearing as the moment the figures are
            // swapped.
            _player2.SetActive(false);

            _target = new GameObject("Target").transform;
            _target.position = new Vector3(0f, 0f, 16f);
            _stop = new GameObject("Stop") { tag = stopTag };
            _stop.transform.position = stopAt;
            var box = _stop.AddComponent<BoxCollider>();
            box.isTrigger = true;
            // One unit deep, so a marker at z = 8 is met from z = 7.5, well before the target at
            // 16.
            box.size = new Vector3(4f, 2f, 1f);

            var door = new GameObject("Door") { tag = NPCPlayerMove.DoorTag };
            _door = door.AddComponent<Animator>();
            _door.controller = DoorRig.StandardController(startOpen: true);
            // Off at first, so that finding it enabled later shows that the walker opened the
            // door.
            _door.enabled = false;
            var fade = new GameObject("Fade");
            _fade = fade.AddComponent<Animator>();
            _fade.controller = FadeImageRig.StandardController();
            var heli = new GameObject("Helicopter");
            _heli = heli.AddComponent<Animator>();
            _heli.controller = HelicopterRig.StandardController();
            _startCam = new GameObject("Start Camera");
            _heliCam = new GameObject("Helicopter Camera");
            _heliCam.SetActive(false);

            // Added last, when all it refers to exists, and given its references before the first
            // frame runs.
            _walker = root.AddComponent<NPCPlayerMove>();
            _walker.target = _target;
            _walker.player1 = _player1;
            _walker.player2 = _player2;
            _walker.helicopter = heli;
            _walker.helicopterCamera = _heliCam;
            _walker.fadeImage = fade;
            _walker.startCamera = _startCam;
        });
        Frame();
    }

    /// <summary>
    /// Steps until the condition holds or the given time is used up, counting 1/60 s per frame. It
    /// looks before each step and once more at the end, so a condition met by the last frame still
    /// counts.
    /// </summary>
    bool Until(Func<bool> done, float seconds)
    {
        for (float t = 0f; t < seconds; t += 1f / 60f)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }

    Animator Walk => _player1.GetComponent<Animator>();

    /// <summary>
    /// Judged by the animation flag and not by movement, because the agent keeps its destination at
    /// the marker.
    /// </summary>
    bool Stopped => !Walk.GetBool("run");

    [Fact]
    public void The_walker_starts_running_toward_its_target_and_follows_it_when_it_moves()
    {
        // The marker lies beyond the target, so it plays no part in this test.
        BuildWalk(new Vector3(0f, 1f, 30f));

        Assert.True(Walk.GetBool("idle"));
        Assert.True(Walk.GetBool("run"));
        Assert.Same(_walker.GetComponent<NavMeshAgent>(), _walker.agent);
        Assert.InRange(Vector3.Distance(_target.position, _walker.agent.destination), 0f, 0.05f);

        _target.position = new Vector3(5f, 0f, 8f);
        // One frame is enough, so the destination must be refreshed while walking and not set only
        // at the start.
        Frame();
        Assert.InRange(Vector3.Distance(_target.position, _walker.agent.destination), 0f, 0.05f);
    }

    [Fact]
    public void At_the_stop_marker_the_door_opens_the_screen_fades_and_two_seconds_later_the_helicopter_shot_takes_over()
    {
        BuildWalk(new Vector3(0f, 1f, 8f));

        Assert.True(Until(() => Stopped, 10f), "the walker never reached the stop marker");
        Assert.True(_door.enabled);
        Assert.True(_fade.GetBool("fade"));
        Assert.False(_player2.activeSelf);
        // The destination stays on the target: only the animation stops running.
        Assert.InRange(Vector3.Distance(_target.position, _walker.agent.destination), 0f, 0.05f);

        // The two runs bracket the wait: at 1.9 s nothing has been swapped, and at 2.05 s all of
        // it has.
        Rt.RunFor(1.9f);
        Assert.True(_player1.activeSelf);
        Assert.False(_heliCam.activeSelf);
        Rt.RunFor(0.15f);
        Assert.True(_player2.activeSelf);
        Assert.False(_player1.activeSelf);
        Assert.False(_fade.GetBool("fade"));
        Assert.True(_heliCam.activeSelf);
        Assert.False(_startCam.activeSelf);
        Assert.True(_heli.GetBool("flyNow"));
    }

    [Fact]
    public void The_two_second_wait_runs_on_game_time()
    {
        BuildWalk(new Vector3(0f, 1f, 8f));
        Assert.True(Until(() => Stopped, 10f));

        Time.timeScale = 0.5f;
        // At half speed 3.9 s is 1.95 s of game time, just short of the two; the next 0.2 s brings
        // it to 2.05.
        Rt.RunFor(3.9f);
        Assert.False(_player2.activeSelf);
        Rt.RunFor(0.2f);
        Assert.True(_player2.activeSelf);
    }

    [Fact]
    public void A_volume_with_another_tag_does_not_stop_the_walker()
    {
        BuildWalk(new Vector3(0f, 1f, 8f), stopTag: "Untagged");

        // At up to 4 units a second this is time enough to cross the marker and reach the target,
        // about 4 s away.
        Rt.RunFor(8f);

        Assert.True(Walk.GetBool("run"));
        Assert.False(_door.enabled);
        Assert.False(_fade.GetBool("fade"));
    }

    // ----- the camera rig -----

    AnimatedCam _cam;

    /// <summary>
    /// Lays out a flight from position, heading and tag; with no markers the rig has nothing to
    /// meet. A marker's own yaw is the heading it gives.
    /// </summary>
    void BuildFlight(params (Vector3 at, float yaw, string tag)[] markers)
    {
        Rt.LoadScene("flight", _ =>
        {
            var rig = new GameObject("Camera Rig");
            var rb = rig.AddComponent<Rigidbody>();
            // Without gravity and with rotation frozen, physics neither pulls the rig down nor
            // spins it, so its path comes from its speed and the markers.
            rb.useGravity = false;
            rb.freezeRotation = true;
            var sphere = rig.AddComponent<SphereCollider>();
            sphere.radius = 0.3f;
            sphere.isTrigger = true;
            _cam = rig.AddComponent<AnimatedCam>();
            _cam.m_Speed = 5f;
            foreach (var (at, yaw, tag) in markers)
            {
                var m = new GameObject("Marker " + tag) { tag = tag };
                m.transform.position = at;
                m.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
                var box = m.AddComponent<BoxCollider>();
                box.isTrigger = true;
                // Reaches one unit each way from its centre, so the rig meets a marker before it
                // gets to the middle.
                box.size = new Vector3(2f, 2f, 2f);
            }
        });
        Frame();
    }

    [Fact]
    public void The_rig_flies_straight_ahead_at_its_speed()
    {
        BuildFlight();
        Rt.RunFor(2f);

        Assert.Same(_cam.GetComponent<Rigidbody>(), _cam.m_Rigidbody);
        Assert.Equal(new Vector3(0f, 0f, 5f), _cam.m_Rigidbody.velocity);
        // Two seconds at 5 units a second make 10, with some room for the frames at the start.
        Assert.InRange(_cam.transform.position.Z, 9f, 10.5f);
        Assert.InRange(MathF.Abs(_cam.transform.position.X), 0f, 0.01f);
    }

    [Fact]
    public void Each_turn_marker_gives_its_heading_and_the_end_marker_switches_the_rig_off()
    {
        // Ahead at z 4 (the edge of a marker at z 5) turns it to +x; at x 5 the next turns it back to +z; at z 12 the end.
        BuildFlight(
            (new Vector3(0f, 0f, 5f), 90f, AnimatedCam.TurnTag),
            (new Vector3(6f, 0f, 5f), 0f, AnimatedCam.TurnTag),
            (new Vector3(5f, 0f, 12f), 0f, AnimatedCam.EndTag));

        // The first marker is met after about 0.8 s and the second about a second later, so at 1.3
        // s the rig is between them, heading along +x.
        Rt.RunFor(1.3f);
        Assert.InRange(_cam.transform.eulerAngles.Y, 89f, 91f);
        Assert.True(_cam.m_Rigidbody.velocity.X > 4.9f);

        Assert.True(Until(() => !_cam.gameObject.activeSelf, 6f), "the end marker did not switch the rig off");
        Assert.InRange(_cam.transform.eulerAngles.Y % 360f, -0.5f, 0.5f);
        // The second turn came at the near face of its marker, about x = 5, and the rig held that
        // line up to the end marker.
        Assert.InRange(_cam.transform.position.X, 4.5f, 5.5f);
        Assert.True(Log.Contains("camera false"));
    }
}
