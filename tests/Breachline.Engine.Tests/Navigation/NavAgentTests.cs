/*
 * Runs NavMeshAgent, NavigationSystem and the static NavMesh queries inside a live test runtime. A
 * typical test bakes a few boxes into the grid, places an agent, sets its destination and advances
 * the runtime in fixed steps, then reads back position, velocity and remaining distance. Other
 * tests build scenes from game objects to see what gets baked, when a grid is let go and what the
 * debug view draws. The time scale, the debug flag and the current runtime reach beyond a single
 * agent, so the tests that change them set them back.
 */
using System.Numerics;
using static Breachline.Engine.Tests.Navigation.NavFixtures;

namespace Breachline.Engine.Tests.Navigation;

public class NavAgentTests : RuntimeTest
{
    /// <summary>
    /// Seconds per step, so 50 steps make one second at normal time scale; the step counts and
    /// expected speeds below are worked out from it.
    /// </summary>
    const float Dt = 0.02f;
    readonly NavigationSystem _nav;

    public NavAgentTests() => _nav = Rt.GetSystem<NavigationSystem>();

    NavMeshAgent Agent(Vector3 at, string name = "agent")
    {
        // The position is set before the component is added, so the agent comes into being at its
        // starting point instead of at the origin.
        var go = new GameObject(name);
        go.transform.position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    /// <summary>Steps until the agent is within a centimetre of the end of its path; returns the seconds taken.</summary>
    float WalkToEnd(NavMeshAgent a, float limit = 20f, Action<float> eachFrame = null)
    {
        // Give the agent a destination first: one at rest without a path reads a remaining
        // distance of 0 and would count as arrived after the first step. Running out of time gives
        // infinity, which callers catch with float.IsFinite or a range check.
        float t = 0;
        while (t < limit)
        {
            Rt.Step(Dt);
            t += Dt;
            eachFrame?.Invoke(t);
            // Both conditions are needed, since an agent passing close to the end while still
            // moving has not settled yet.
            if (a.remainingDistance < 0.01f && a.velocity == Vector3.Zero) return t;
        }
        return float.PositiveInfinity;
    }

    [Fact]
    public void Remaining_distance_shrinks_steadily_to_zero_on_arrival()
    {
        _nav.Bake(new[] { Floor() });
        var a = Agent(new Vector3(-5, 0, 0));
        a.destination = new Vector3(5, 0, 0);
        Assert.Equal(10f, a.remainingDistance, 2);
        Assert.True(a.hasPath);
        Assert.False(a.pathPending);

        float last = a.remainingDistance;
        // Speeding up from 0 to 3.5 m/s at 8 m/s^2 takes 0.44 s and covers 0.77 m, and braking
        // takes the same again. The 8.47 m between them take 2.42 s, so the ideal walk is about
        // 3.3 s, near the lower bound checked below.
        float t = WalkToEnd(a, eachFrame: _ =>
        {
            Assert.True(a.remainingDistance <= last + 1e-4f, $"grew from {last} to {a.remainingDistance}");
            last = a.remainingDistance;
        });

        // 10 m at 3.5 m/s after speeding up and braking at 8 m/s^2.
        Assert.InRange(t, 3.2f, 4.2f);
        Assert.Equal(0f, a.remainingDistance, 3);
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(5, 0, 0)) < 0.01f);
        Assert.Equal(Vector3.Zero, a.desiredVelocity);
    }

    [Fact]
    public void An_agent_speeds_up_at_its_acceleration_to_its_speed_and_wants_full_speed_toward_its_corner()
    {
        _nav.Bake(new[] { Floor() });
        var a = Agent(new Vector3(-8, 0, 0));
        a.destination = new Vector3(8, 0, 0);

        // Read before any step has run: the wanted velocity is already at full speed while the
        // actual one still has to build up.
        var want = a.desiredVelocity;
        Assert.Equal(3.5f, want.X, 3);
        Assert.Equal(0f, want.Z, 3);

        // Twelve steps reach 8 * 0.24 = 1.92 m/s, still short of the 3.5 m/s cap, so this measures
        // acceleration alone; the next fifty steps run well past the cap.
        for (int i = 0; i < 12; i++) Rt.Step(Dt);
        Assert.Equal(8f * 12 * Dt, a.velocity.Length(), 2);

        for (int i = 0; i < 50; i++) Rt.Step(Dt);
        Assert.Equal(3.5f, a.velocity.Length(), 3);

        a.speed = 1.5f;
        // Slowing from 3.5 to 1.5 m/s needs a change of 2 m/s, exactly what 100 m/s^2 allows in
        // one step of 0.02 s.
        a.acceleration = 100f;
        Rt.Step(Dt);
        Assert.Equal(1.5f, a.velocity.Length(), 3);
    }

    [Fact]
    public void Walking_round_a_wall_never_enters_it()
    {
        var wall = Wall(-5, -0.2f, 5, 0.2f);
        _nav.Bake(new[] { Floor(), wall });
        var a = Agent(new Vector3(0, 0, -4));
        a.destination = new Vector3(0.5f, 0, 4);

        float nearest = float.MaxValue;
        // The clearance is sampled after each step, and FootprintDistance gives 0 inside the box,
        // so a single frame in the wall would fail the check below.
        float t = WalkToEnd(a, eachFrame: _ => nearest = MathF.Min(nearest, FootprintDistance(a.transform.position, wall)));

        Assert.True(float.IsFinite(t));
        Assert.True(nearest >= 0.25f, $"came within {nearest} of the wall");
    }

    [Fact]
    public void An_agent_glides_up_a_ramp_onto_the_platform()
    {
        // At 20 degrees a 2 m climb needs a run of about 5.5 m, so the ramp starts near x = -1.5
        // and the agent first crosses flat floor. The larger floor leaves room around the
        // platform, which ends at x = 8.
        _nav.Bake(Ramp(20f).Prepend(Floor(30)));
        var a = Agent(new Vector3(-6, 0, 0));
        a.destination = new Vector3(6, 2, 0);

        float lastY = 0, biggestRise = 0;
        float t = WalkToEnd(a, eachFrame: _ =>
        {
            float y = a.transform.position.Y;
            biggestRise = MathF.Max(biggestRise, y - lastY);
            lastY = y;
        });

        Assert.True(float.IsFinite(t));
        Assert.Equal(2f, a.transform.position.Y, 2);
        // At 3.5 m/s up a 20 degree slope one frame climbs about 2.5 cm; hopping cell by cell would be 9 cm.
        Assert.True(biggestRise < 0.05f, $"rose {biggestRise} in one frame");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void Agents_move_on_game_time(float scale)
    {
        _nav.Bake(new[] { Floor() });
        var scaled = Agent(new Vector3(-8, 0, -2), "scaled");
        scaled.destination = new Vector3(8, 0, -2);

        // The same game time: one second at the given scale, or that share of a second at full speed.
        Time.timeScale = scale;
        for (int i = 0; i < 50; i++) Rt.Step(Dt);
        // Taken now because the scaled agent keeps walking during the second loop, which runs at
        // normal speed for the fresh one.
        float scaledWalk = scaled.transform.position.X + 8;
        Time.timeScale = 1;
        var fresh = Agent(new Vector3(-8, 0, 2), "fresh");
        fresh.destination = new Vector3(8, 0, 2);
        // At scale 0.5 this is 25 full steps, or 0.5 s, to match 50 half-speed steps; at scale 0
        // the loop does not run.
        for (int i = 0; i < (int)MathF.Round(50 * scale); i++) Rt.Step(Dt);

        // With scale 0 neither agent has walked when measured, so the ratio would be 0 / 0;
        // standing still is checked directly instead.
        if (scale == 0) Assert.Equal(0f, scaledWalk);
        else Assert.InRange(scaledWalk / (fresh.transform.position.X + 8), 0.95f, 1.05f);
    }

    [Fact]
    public void A_stopped_agent_brakes_and_waits_then_resumes_its_path()
    {
        _nav.Bake(new[] { Floor() });
        var a = Agent(new Vector3(-8, 0, 0));
        a.destination = new Vector3(8, 0, 0);
        for (int i = 0; i < 50; i++) Rt.Step(Dt);

        a.Stop();
        Assert.True(a.isStopped);
        // Braking from 3.5 m/s at 8 m/s^2 takes about 0.44 s, so 30 steps, or 0.6 s, are enough to
        // stop; the next 30 show that it stays put.
        for (int i = 0; i < 30; i++) Rt.Step(Dt);
        var held = a.transform.position;
        for (int i = 0; i < 30; i++) Rt.Step(Dt);

        Assert.Equal(Vector3.Zero, a.velocity);
        Assert.Equal(held, a.transform.position);
        // Stopping must keep the path: this distance is what Resume has left to walk, with no new
        // destination given.
        Assert.True(a.remainingDistance > 5f);

        a.Resume();
        Assert.True(float.IsFinite(WalkToEnd(a)));
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(8, 0, 0)) < 0.01f);
    }

    [Fact]
    public void Velocity_set_from_outside_is_where_the_agent_picks_up_from()
    {
        _nav.Bake(new[] { Floor() });
        var a = Agent(new Vector3(-8, 0, 0));
        a.destination = new Vector3(8, 0, 0);
        for (int i = 0; i < 50; i++) Rt.Step(Dt);

        // After a second the agent is at full speed. Clearing the velocity must make the next step
        // start from rest and reach 8 * 0.02 = 0.16 m/s, not return to 3.5.
        a.velocity = Vector3.Zero;
        Rt.Step(Dt);

        Assert.Equal(8f * Dt, a.velocity.Length(), 3);
    }

    [Fact]
    public void Two_agents_sent_to_the_same_point_keep_apart_and_settle()
    {
        _nav.Bake(new[] { Floor() });
        var a = Agent(new Vector3(-5, 0, -0.2f), "a");
        var b = Agent(new Vector3(-5, 0, 0.2f), "b");
        var goal = new Vector3(5, 0, 0);
        a.destination = goal;
        b.destination = goal;

        float closest = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            Rt.Step(Dt);
            // They start 0.4 m apart, closer than the 0.6 m demanded below, so the first 26 steps
            // are left out while they push each other clear.
            if (i > 25) closest = MathF.Min(closest, Horizontal(a.transform.position, b.transform.position));
        }
        var pa = a.transform.position;
        var pb = b.transform.position;
        // Half a second more, after the positions were saved: agents that both want the same spot
        // must come to rest instead of shoving each other for ever.
        for (int i = 0; i < 25; i++) Rt.Step(Dt);

        Assert.True(closest >= 0.6f, $"came within {closest} of each other");
        Assert.True(Horizontal(pa, pb) >= 0.75f, $"ended {Horizontal(pa, pb)} apart");
        Assert.True(Horizontal(pa, goal) < 1f && Horizontal(pb, goal) < 1f);
        Assert.True(Vector3.Distance(pa, a.transform.position) < 0.01f && Vector3.Distance(pb, b.transform.position) < 0.01f, "still jostling");
    }

    [Fact]
    public void An_unreachable_destination_leads_to_the_nearest_reachable_point()
    {
        var room = new[] { Wall(1.9f, 1.9f, 6.1f, 2.1f), Wall(1.9f, 5.9f, 6.1f, 6.1f), Wall(1.9f, 1.9f, 2.1f, 6.1f), Wall(5.9f, 1.9f, 6.1f, 6.1f) };
        _nav.Bake(room.Prepend(Floor()));
        var a = Agent(new Vector3(-5, 0, -5));

        a.destination = new Vector3(4, 0, 4);

        Assert.Equal(NavMeshPathStatus.PathPartial, a.pathStatus);
        // Reading the destination back gives the reachable end of the path, not the point asked
        // for. The room's outer face is 2.1 m from the goal, which sets the lower bound.
        var end = a.destination;
        Assert.InRange(Horizontal(end, new Vector3(4, 0, 4)), 2.1f, 2.8f);
        Assert.True(float.IsFinite(WalkToEnd(a)));
        Assert.True(Vector3.Distance(a.transform.position, end) < 0.01f);
    }

    [Fact]
    public void A_stopping_distance_halts_the_agent_that_far_from_its_goal()
    {
        _nav.Bake(new[] { Floor() });
        var a = Agent(new Vector3(-8, 0, 0));
        a.stoppingDistance = 2f;
        a.destination = new Vector3(6, 0, 0);

        // Eight seconds are far more than the 12 m walk needs, so the agent has come to rest when
        // its remaining distance is read.
        for (int i = 0; i < 400; i++) Rt.Step(Dt);

        Assert.InRange(a.remainingDistance, 1.8f, 2.01f);
        Assert.Equal(Vector3.Zero, a.velocity);
    }

    [Fact]
    public void Asking_for_the_same_destination_every_frame_keeps_the_path_and_arrives_as_fast()
    {
        _nav.Bake(new[] { Floor(), Wall(-2, -3, -1.6f, 3) });
        var a = Agent(new Vector3(-6, 0, -1));
        var goal = new Vector3(6, 0, -1);

        float Run(bool everyFrame)
        {
            // Warp puts the agent back at the start and drops the old path, so both runs can use
            // the same agent and begin alike.
            a.Warp(new Vector3(-6, 0, -1));
            a.destination = goal;
            float t = 0;
            // The step limit caps a run at about 10 s, so an agent that never arrives fails the 9
            // s check below instead of hanging the test.
            for (int i = 0; i < 500 && a.remainingDistance >= 0.01f; i++)
            {
                // Setting an unchanged goal must not cost the agent any speed or progress;
                // otherwise this run would take longer than the other one.
                if (everyFrame) a.destination = goal;
                Rt.Step(Dt);
                t += Dt;
            }
            return t;
        }

        float once = Run(false);
        float every = Run(true);

        Assert.True(once < 9f);
        Assert.Equal(once, every, 3);
    }

    [Fact]
    public void An_agent_turns_toward_its_motion_at_its_angular_speed()
    {
        _nav.Bake(new[] { Floor() });
        var a = Agent(new Vector3(-8, 0, 0));
        var fixedOne = Agent(new Vector3(-8, 0, 3), "fixed");
        fixedOne.updateRotation = false;
        a.destination = new Vector3(8, 0, 0);
        fixedOne.destination = new Vector3(8, 0, 3);

        for (int i = 0; i < 25; i++) Rt.Step(Dt);
        // About 60 degrees after half a second means 120 degrees per second. Another half second
        // would allow 120, but the turn must end at 90, where the agent faces along +x.
        Assert.InRange(Quaternion.Angle(Quaternion.identity, a.transform.rotation), 59f, 61f);

        for (int i = 0; i < 25; i++) Rt.Step(Dt);
        Assert.Equal(90f, Quaternion.Angle(Quaternion.identity, a.transform.rotation), 1);
        Assert.Equal(Quaternion.identity, fixedOne.transform.rotation);
    }

    [Fact]
    public void A_destination_set_before_the_grid_exists_is_walked_once_it_is_baked()
    {
        var a = Agent(new Vector3(-3, 0, 0));
        a.destination = new Vector3(3, 0, 0);
        Assert.False(a.hasPath);
        Assert.False(a.isOnNavMesh);

        _nav.Bake(new[] { Floor() });

        // No step runs between the bake and these checks, so the bake itself must pick up waiting
        // agents and give them their paths.
        Assert.True(a.isOnNavMesh);
        Assert.True(a.hasPath);
        Assert.True(float.IsFinite(WalkToEnd(a)));
    }

    [Fact]
    public void The_static_geometry_of_a_loaded_scene_on_walkable_layers_is_baked()
    {
        NavMeshAgent agent = null;
        SceneManager.SetBuildList(new SceneDefinition("yard", _ =>
        {
            // A flat plane of no thickness, 20 m square.
            var ground = GameObject.CreatePrimitive(PrimitiveType.Plane, "ground");
            ground.isStatic = true;
            ground.transform.localScale = new Vector3(2, 1, 2);
            var wall = GameObject.CreatePrimitive(PrimitiveType.Cube, "wall");
            wall.isStatic = true;
            wall.transform.position = new Vector3(0, 1.5f, 0);
            wall.transform.localScale = new Vector3(0.4f, 3, 10);
            var crate = GameObject.CreatePrimitive(PrimitiveType.Cube, "moving crate");
            crate.transform.position = new Vector3(-3, 0.5f, -8);
            var ghost = GameObject.CreatePrimitive(PrimitiveType.Cube, "ghost wall");
            ghost.isStatic = true;
            ghost.layer = 2;
            ghost.transform.position = new Vector3(-3, 1.5f, 8);
            ghost.transform.localScale = new Vector3(6, 3, 0.4f);
            agent = new GameObject("walker").AddComponent<NavMeshAgent>();
            agent.transform.position = new Vector3(-4, 0, 0);
        }));
        SceneManager.LoadScene(0);
        // The grid is read only after a step, so the bake may happen during the load or in the
        // first frame after it.
        Rt.Step(Dt);

        var g = _nav.Grid;
        Assert.NotNull(g);
        Assert.True(NavMesh.SamplePosition(new Vector3(-4, 0, -8), out var nearCrate, 0.1f, NavMesh.AllAreas));
        // This point lies in the middle of the ghost wall, which is static but on layer 2; finding
        // open ground there shows that the layer is left out of the bake.
        Assert.True(NavMesh.SamplePosition(new Vector3(-3, 0, 8), out _, 0.1f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 0), out _, 0.2f, NavMesh.AllAreas));

        agent.destination = new Vector3(4, 0, 0);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        // The straight line is 8 m, while passing the wall's end at z = 5 takes at least 2 *
        // sqrt(4^2 + 5^2) = 12.8 m.
        Assert.True(agent.remainingDistance > 10f, "goes round the wall");
    }

    [Fact]
    public void The_grid_of_a_scene_goes_with_it_even_when_an_agent_of_the_next_is_switched_off_before_the_bake()
    {
        static void Yard(bool parkedAgent)
        {
            var ground = GameObject.CreatePrimitive(PrimitiveType.Cube, "ground");
            ground.isStatic = true;
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.transform.localScale = new Vector3(40, 1, 40);
            if (!parkedAgent) return;
            // Woken before the bake, then switched off by another object's Awake, as a level's spare layouts are.
            var parked = new GameObject("parked").AddComponent<NavMeshAgent>();
            // The target is assigned after AddComponent returns, so this relies on Awake being
            // held back while the scene is being set up; SwitchOff.Awake uses the target at once.
            new GameObject("switch").AddComponent<SwitchOff>().target = parked.gameObject;
        }
        SceneManager.SetBuildList(
            new SceneDefinition("first", _ => Yard(false)),
            new SceneDefinition("second", _ => Yard(true)));
        // Only a weak reference is kept here, since a strong one in this method would keep the
        // grid alive and defeat the test.
        var first = LoadAndWatchGrid(0);

        LoadAndWatchGrid(1);
        // The second collection picks up objects that became unreachable only once the finalizers
        // had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(first.IsAlive, "the first scene's grid is still held");
    }

    /// <summary>
    /// Inlining could leave the grid in a stack slot or register of the calling test, where the
    /// collector would still see it as in use.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    WeakReference LoadAndWatchGrid(int scene)
    {
        SceneManager.LoadScene(scene);
        Rt.Step(Dt);
        return new WeakReference(_nav.Grid);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Solid_static_colliders_bake_and_meshes_only_stand_in_where_an_object_has_none(bool meshesToo)
    {
        _nav.BakeMeshesWithoutColliders = meshesToo;
        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane, "ground");
        ground.transform.localScale = new Vector3(2, 1, 2);
        var invisible = new GameObject("invisible wall");
        invisible.AddComponent<BoxCollider>().size = new Vector3(0.4f, 3, 6);
        invisible.transform.position = new Vector3(-6, 1.5f, 0);
        // This cube has both a mesh and a trigger collider. Having a collider at all keeps its
        // mesh from standing in, so x = -2 stays open in both cases.
        var volume = GameObject.CreatePrimitive(PrimitiveType.Cube, "trigger volume");
        volume.GetComponent<BoxCollider>().isTrigger = true;
        volume.transform.position = new Vector3(-2, 0.5f, 0);
        var drawn = new GameObject("drawn only");
        drawn.AddComponent<MeshRenderer>().mesh = Mesh.Cube;
        drawn.transform.position = new Vector3(2, 0.5f, 0);
        var boulder = GameObject.CreatePrimitive(PrimitiveType.Sphere, "boulder");
        boulder.transform.position = new Vector3(6, 0, 0);
        boulder.transform.localScale = new Vector3(4, 4, 4);
        // Marked static together before the explicit BakeScene call, since objects that are not
        // static are not baked.
        foreach (var go in new[] { ground, invisible, volume, drawn, boulder }) go.isStatic = true;

        _nav.BakeScene();

        bool Open(float x, float y = 0) => NavMesh.SamplePosition(new Vector3(x, y, 0), out _, 0.1f, NavMesh.AllAreas);
        Assert.True(Open(-8));
        Assert.False(Open(-6));
        Assert.True(Open(-2));
        // The only place where the two cases differ: the object at x = 2 has a mesh but no
        // collider, so it blocks only when meshes may stand in.
        Assert.Equal(!meshesToo, Open(2));
        Assert.False(Open(6));
        // The sphere is scaled to a radius of 2 m, so this probes its very top, which must not
        // count as ground either.
        Assert.False(Open(6, 2));
    }

    [Fact]
    public void The_static_query_facade_answers_from_the_running_grid()
    {
        _nav.Bake(new[] { Floor(), Wall(-5, -0.2f, 5, 0.2f) });
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -4), new Vector3(0, 0, 4), NavMesh.AllAreas, path));
        Assert.InRange(path.cornerCount, 3, 4);
        // Raycast returns true when something blocks the line, and the hit must lie on the near
        // side of the wall, whose face is at z = -0.2.
        Assert.True(NavMesh.Raycast(new Vector3(0, 0, -4), new Vector3(0, 0, 4), out var hit, NavMesh.AllAreas));
        Assert.True(hit.position.Z < -0.2f);
        Assert.Equal(0, NavMesh.GetAreaFromName("Walkable"));
    }

    [Fact]
    public void Warp_places_the_agent_on_the_grid_and_drops_its_path()
    {
        _nav.Bake(new[] { Floor() });
        var a = Agent(new Vector3(-3, 0, 0));
        a.destination = new Vector3(3, 0, 0);

        // Asked for half a metre above the floor, the agent is set down on it at y = 0. A point 30
        // m up has no ground in reach, so the later call returns false.
        Assert.True(a.Warp(new Vector3(2, 0.5f, 4)));
        Assert.True(Vector3.Distance(new Vector3(2, 0, 4), a.transform.position) < 1e-3f);
        Assert.False(a.hasPath);
        Assert.Equal(0f, a.remainingDistance);
        Rt.Step(Dt);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 4), a.transform.position) < 1e-3f);

        Assert.False(a.Warp(new Vector3(2, 30, 4)));
    }

    [Fact]
    public void A_disabled_agent_stays_put_and_an_agent_pushed_into_a_wall_stays_out_of_it()
    {
        var wall = Wall(-0.2f, -5, 0.2f, 5);
        _nav.Bake(new[] { Floor(), wall });
        var off = Agent(new Vector3(-6, 0, -6), "off");
        off.destination = new Vector3(6, 0, -6);
        off.enabled = false;
        var pushed = Agent(new Vector3(-2, 0, 0), "pushed");
        // At 30 m/s a step covers 0.6 m, more than the wall's 0.4 m thickness, and with
        // acceleration at 0 the agent cannot brake this speed away.
        pushed.velocity = new Vector3(30, 0, 0);
        pushed.acceleration = 0;

        for (int i = 0; i < 30; i++) Rt.Step(Dt);

        Assert.Equal(new Vector3(-6, 0, -6), off.transform.position);
        Assert.True(FootprintDistance(pushed.transform.position, wall) >= 0.25f);
        Assert.Equal(0f, pushed.transform.position.Y, 3);
    }

    [Fact]
    public void A_copied_agent_walks_its_own_path_with_the_originals_settings()
    {
        _nav.Bake(new[] { Floor() });
        var original = Agent(new Vector3(-6, 0, -3), "source");
        original.speed = 2f;
        original.stoppingDistance = 0.5f;
        original.destination = new Vector3(6, 0, -3);

        // The copy is made while the source has a path; the distances of 12 m and 5 m below show
        // that the two do not share one.
        var copy = Object.Instantiate(original.gameObject, new Vector3(-6, 0, 3), Quaternion.identity).GetComponent<NavMeshAgent>();
        copy.destination = new Vector3(-6, 0, 8);

        Assert.Equal(2f, copy.speed);
        Assert.Equal(0.5f, copy.stoppingDistance);
        Assert.True(Vector3.Distance(original.destination, new Vector3(6, 0, -3)) < 0.01f);
        Assert.True(Vector3.Distance(copy.destination, new Vector3(-6, 0, 8)) < 0.01f);
        Assert.Equal(12f, original.remainingDistance, 2);
        Assert.Equal(5f, copy.remainingDistance, 2);
        Assert.Equal(2, _nav.Agents.Count);
    }

    /// <summary>
    /// Naming IRenderer again is what lets the explicit method replace the base class's version for
    /// calls made through the interface; without it the lines would not be counted.
    /// </summary>
    sealed class LineCounter : NullRenderer, IRenderer
    {
        public int Lines;
        void IRenderer.DrawLine3D(Vector3 from, Vector3 to, Color color) => Lines++;
    }

    [Fact]
    public void The_debug_view_draws_the_grid_outline_and_agent_paths_only_when_asked()
    {
        var lines = new LineCounter();
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Renderer = lines });
        new GameObject("camera").AddComponent<Camera>();
        var nav = rt.GetSystem<NavigationSystem>();
        nav.Bake(new[] { Floor(4) });
        var a = new GameObject("a").AddComponent<NavMeshAgent>();
        a.destination = new Vector3(1, 0, 1);
        try
        {
            rt.Step(Dt);
            Assert.Equal(0, lines.Lines);

            // The flag is static and would carry over into other tests, so it is cleared in the
            // finally block even when a check fails.
            NavigationSystem.DebugDraw = true;
            rt.Step(Dt);
            Assert.True(lines.Lines > 8);
        }
        finally
        {
            NavigationSystem.DebugDraw = false;
            // Building the second runtime made it the current one; the fixture's own must be
            // current again before the test ends.
            Runtime.Current = Rt;
        }
    }
}

sealed class SwitchOff : Behaviour
{
    public GameObject target;
    protected override void Awake() => target.SetActive(false);
}
