/*
 * Drives a NavMeshAgent through a small walled room and checks its planning, walking, stopping and
 * debug drawing. BuildWard registers and loads the scene, after which the Agent property finds the
 * walker by name, so a test must build the ward first. Tests then set a destination, switch the
 * door's collider as needed and let TestGame run frames before reading the agent's position and
 * path state. Most variation lies in whether the walker has a physics body and whether the door is
 * shut when the path is planned.
 */
using System.Numerics;
using Nightward.Engine.Navigation;

namespace Nightward.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the cases do not share a
    /// game; Dispose ends it.
    /// </summary>
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private static GameObject Box(string name, Vector3 centre, Vector3 size)
    {
        var wall = new GameObject(name) { layer = TestLayers.Stage };
        wall.transform.position = centre;
        wall.AddComponent<BoxCollider>().size = size;
        return wall;
    }

    /// <summary>A 12 × 12 room split by a wall along x = 0 with a doorway at z 4..5 that a door volume can shut.</summary>
    private void BuildWard(bool withBody)
    {
        game.AddScene("Ward", () =>
        {
            var floor = new GameObject("Floor") { layer = TestLayers.Floor };
            // Half the floor's thickness below zero, which puts its top at y 0.
            floor.transform.position = new Vector3(0, -0.05f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(12, 0.1f, 12);
            Box("North", new Vector3(0, 1, 6), new Vector3(12, 2, 0.2f));
            Box("South", new Vector3(0, 1, -6), new Vector3(12, 2, 0.2f));
            Box("East", new Vector3(6, 1, 0), new Vector3(0.2f, 2, 12));
            Box("West", new Vector3(-6, 1, 0), new Vector3(0.2f, 2, 12));
            // Runs from z -6 to 4 and leaves the north end of the dividing line open.
            Box("Split", new Vector3(0, 1, -1), new Vector3(0.2f, 2, 10));
            // Covers z 4 to 5.5. The north wall's inner face is at 5.9, and the 0.4 left between
            // them must not count as a way through, or the shut-door test would find a complete
            // path.
            GameObject door = Box("Door", new Vector3(0, 1, 4.75f), new Vector3(0.2f, 2, 1.5f));
            door.AddComponent<DoorMarker>();
            var walker = new GameObject("Walker");
            walker.transform.position = new Vector3(-3, 0.5f, -3);
            // The two variants move differently: one by its transform alone, the other as a body
            // taking physics steps. Frozen rotation keeps the capsule upright, and without gravity
            // it is not pulled down from its starting height.
            if (withBody)
            {
                walker.AddComponent<CapsuleCollider>().radius = 0.25f;
                var body = walker.AddComponent<Rigidbody>();
                body.constraints = RigidbodyConstraints.FreezeRotation;
                body.useGravity = false;
            }
            var agent = walker.AddComponent<NavMeshAgent>();
            agent.speed = 2f;
            agent.stoppingDistance = 0.3f;
        });
        // The frame-rate test comes here three times in one game, so loading has to put a fresh
        // walker back at (-3, -3) each time.
        game.Runtime.Scenes.LoadSceneNow("Ward");
    }

    /// <summary>Marks the door's box as game-switched, as a door component would.</summary>
    private sealed class DoorMarker : Component
    {
    }

    /// <summary>
    /// Looked up anew at each use, so that it gives the current scene's walker after a reload.
    /// </summary>
    private NavMeshAgent Agent => GameObject.Find("Walker")!.GetComponent<NavMeshAgent>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_agent_walks_around_the_wall_through_the_doorway_and_stops_within_its_stopping_distance(bool withBody)
    {
        BuildWard(withBody);
        NavMeshAgent agent = Agent;
        var target = new Vector3(3, 0.5f, -3);
        // Opened before the destination is set, so that the first plan can already use the
        // doorway.
        GameObject.Find("Door")!.GetComponent<BoxCollider>()!.enabled = false;
        agent.SetDestination(target);
        Assert.True(agent.pathComplete);
        // A straight path has two corners; a detour needs at least one more.
        Assert.True(agent.pathCorners.Count >= 3, "the path turns through the doorway");
        Assert.Contains(agent.pathCorners, corner => corner.Z > 3.5f && corner.Z < 5.5f);
        float planned = agent.remainingDistance;
        // The tightest way round the wall's end at (0, 4) is 2 × √(3² + 7²), about 15.2; the upper
        // limit leaves room for keeping clear of the wall.
        Assert.InRange(planned, 14f, 19f);

        float maximumX = float.MinValue;
        // Fifteen seconds at 30 frames a second, enough for 30 units at speed 2 on a path of at
        // most 19.
        for (int frame = 0; frame < 30 * 15; frame++)
        {
            game.Frames(1);
            Vector3 position = agent.transform.position;
            // South of the doorway the walker must stay out of a band 0.4 wide around the wall. At
            // speed 2 it moves about 0.07 a frame, so it could not cross the band between two
            // checks.
            if (position.Z < 3.5f) Assert.True(position.X < -0.2f || position.X > 0.2f, $"walked through the wall at {position}");
            maximumX = MathF.Max(maximumX, position.X);
        }
        Vector3 end = agent.transform.position;
        float distance = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(target.X, target.Z));
        Assert.True(distance <= 0.3f + 0.05f, $"stopped {distance:0.00} from the target");
        Assert.True(agent.remainingDistance <= 0.35f);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_agent_covers_the_same_way_in_two_seconds_at_any_frame_rate(bool withBody)
    {
        // A body takes one move a physics step: an agent moved per frame lost the frames without
        // a step at 60 fps and walked a sixth slower there than at 30.
        var reached = new List<float>();
        foreach (float framesPerSecond in new[] { 20f, 30f, 60f })
        {
            BuildWard(withBody);
            NavMeshAgent agent = Agent;
            // A straight way of 8.5 units along x = -3. Two seconds at speed 2 cover at most about
            // 4, so arrival does not cut the measurement short.
            agent.SetDestination(new Vector3(-3, 0.5f, 5.5f));
            float start = agent.transform.position.Z;
            // The same two seconds in different slices: 40 frames of 0.05 at 20 fps, 120 frames at
            // 60.
            game.Frames((int)(2f * framesPerSecond), 1f / framesPerSecond);
            reached.Add(agent.transform.position.Z - start);
        }
        Assert.InRange(reached[1], 3.3f, 4.1f);
        // The 30 fps run, at index 1, is the yardstick for the other two.
        Assert.Equal(reached[1], reached[0], 0.05f);
        Assert.Equal(reached[1], reached[2], 0.05f);
    }

    [Fact]
    public void A_shut_door_volume_blocks_the_path_and_opening_it_clears_the_way_without_a_rebake()
    {
        BuildWard(withBody: true);
        NavMeshAgent agent = Agent;
        agent.SetDestination(new Vector3(3, 0.5f, -3));
        Assert.False(agent.pathComplete);
        // Kept so that the check by reference below can show that opening the door did not replace
        // the grid.
        NavGrid grid = game.Runtime.Navigation.Grid!;
        game.Frames(1);
        GameObject.Find("Door")!.GetComponent<BoxCollider>()!.enabled = false;
        // The destination is not set again: within this frame the agent has to notice the opened
        // door and replan by itself.
        game.Frames(1);
        Assert.Same(grid, game.Runtime.Navigation.Grid);
        Assert.True(agent.pathComplete);
    }

    [Theory]
    [InlineData(TestTags.Door, true)]
    [InlineData(TestTags.Enemy, false)]
    public void An_agent_that_breaks_through_doors_of_a_tag_plans_through_them_shut_and_walks_into_them(string doorTag, bool through)
    {
        BuildWard(withBody: true);
        GameObject door = GameObject.Find("Door")!;
        door.tag = doorTag;
        NavMeshAgent agent = Agent;
        // Set before the destination, so that the plan already takes it into account. With the
        // door tagged Enemy the tags differ and the door stays an obstacle.
        agent.plansThroughTag = TestTags.Door;
        agent.SetDestination(new Vector3(3, 0.5f, -3));
        Assert.Equal(through, agent.pathComplete);
        // The scene's own grid still has the door in the way, for everyone else.
        Assert.False(game.Runtime.Navigation.Grid!.Raycast(new Vector3(-1, 0, 4.75f), new Vector3(1, 0, 4.75f)));

        game.Seconds(5f);
        // Walking at it, the agent ends against the shut door rather than anywhere else.
        Vector3 position = agent.transform.position;
        // The door's face is at x -0.1 and the capsule's radius is 0.25, so the walker's centre
        // comes to rest near x -0.35.
        if (through) Assert.True(FlatDistance(position, new Vector3(-0.4f, 0f, 4.75f)) < 0.5f, $"the agent stands at {position}, not at the door");

        // Once the door is gone for good, the way is open on both grids alike.
        door.GetComponent<BoxCollider>()!.enabled = false;
        game.Seconds(10f);
        Assert.True(agent.pathComplete);
        Assert.True(FlatDistance(agent.transform.position, new Vector3(3, 0f, -3)) < 0.5f, $"the agent stopped at {agent.transform.position}");
    }

    /// <summary>
    /// Leaves height out, because the walker moves at about y 0.5 while the points compared lie at
    /// 0.
    /// </summary>
    private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void Stop_holds_the_agent_still_and_resume_walks_on()
    {
        BuildWard(withBody: false);
        NavMeshAgent agent = Agent;
        agent.SetDestination(new Vector3(-3, 0.5f, 3));
        // At most 1 of the 6 units is walked by now, so the agent is stopped in mid-walk.
        game.Seconds(0.5f);
        agent.Stop();
        Vector3 held = agent.transform.position;
        game.Seconds(1f);
        Assert.Equal(held, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        agent.Resume();
        game.Seconds(1f);
        // A second at speed 2 could give 2 units; asking for more than 1 allows for getting under
        // way.
        Assert.True(agent.transform.position.Z > held.Z + 1f);
    }

    [Fact]
    public void Agents_stand_still_at_time_scale_zero()
    {
        BuildWard(withBody: false);
        NavMeshAgent agent = Agent;
        agent.SetDestination(new Vector3(-3, 0.5f, 3));
        // The agent gets moving first, so that standing still afterwards is due to the time scale.
        game.Seconds(0.3f);
        Time.timeScale = 0f;
        Vector3 held = agent.transform.position;
        game.Seconds(1f);
        Assert.Equal(held, agent.transform.position);
    }

    [Fact]
    public void The_debug_view_draws_the_walkable_edges_and_the_agents_path()
    {
        BuildWard(withBody: false);
        GameObject.Find("Door")!.GetComponent<BoxCollider>()!.enabled = false;
        Agent.SetDestination(new Vector3(3, 0.5f, -3));
        game.Runtime.Rendering.DebugLines.Enabled = true;
        game.Frames(2);
        ReadOnlySpan<Nightward.Engine.Rendering.DebugLine> lines = game.Runtime.Rendering.DebugLines.LastFrame;
        int pathLines = 0, edgeLines = 0;
        foreach (var line in lines)
        {
            // Red tells the agent's path from the walkable edges.
            if (line.Color.r > 0.9f) pathLines++;
            else edgeLines++;
        }
        // A path of n corners is drawn as n - 1 lines. Two frames have run, so LastFrame must hold
        // one frame's lines and not a sum.
        Assert.Equal(Agent.pathCorners.Count - 1, pathLines);
        Assert.True(edgeLines > 40, $"only {edgeLines} edge lines");
    }

    [Fact]
    public void The_first_path_on_a_baked_grid_makes_no_garbage()
    {
        BuildWard(withBody: false);
        GameObject.Find("Door")!.GetComponent<BoxCollider>()!.enabled = false;
        NavGrid grid = game.Runtime.Navigation.Grid!;
        // Made with room for 64 corners before the count starts, so that the list's own growth is
        // not measured.
        var corners = new List<Vector3>(64);
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool found = grid.FindPath(new Vector3(-3, 0.5f, -3), new Vector3(3, 0.5f, -3), corners, out bool complete);
        // Checked before the result, because building the other assertion's arguments must not
        // fall between the two readings.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(found && complete && corners.Count >= 3, "a path through the doorway");
    }
}
