/*
 * Runs zombies in a harness stage frame by frame and checks their patrol, chase, groans, catch,
 * back-off and animation restart. Each test places a player, the furniture and one or more zombies
 * inside the callback given to Enter, then advances the clock and reads the zombie's components,
 * the recorded sounds and the loads. Some tests let the sensor notice the player itself; others
 * write verdict and lastSighting straight into the sensor, which starts a chase without needing
 * anyone in view. What the callback assigns to the captured locals can be used once Enter has
 * returned.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Animation;
using Nightward.Engine.Navigation;
using Nightward.Engine.Rendering;
using Nightward.Enemies;

namespace Nightward.Tests.Enemies;

public sealed class ZombieChaseTests
{
    /// <summary>
    /// Frame counts and tolerances below take one frame as a thirtieth of a second, so 30 * 20
    /// frames means twenty seconds.
    /// </summary>
    private const float Frame = 1f / 30f;
    /// <summary>
    /// Forty units along -z, behind a zombie that stands at the origin facing +z. A walking player
    /// there goes unnoticed by the ordinary and fast zombies, so their verdict stays Nothing until
    /// a test writes another.
    /// </summary>
    private static readonly Vector3 FarBehind = new(0f, 0f, -40f);

    /// <summary>
    /// Asks for the shared sensor type, so one theory body can serve templates whose concrete
    /// sensors differ.
    /// </summary>
    private static ZombieSensor SensorOf(GameObject zombie) => zombie.GetComponent<ZombieSensor>()!;
    private static ZombieBehaviour BehaviourOf(GameObject zombie) => zombie.GetComponent<ZombieBehaviour>()!;

    /// <summary>
    /// Appends in argument order, and that order is the patrol order: the first point becomes index
    /// 0. The tests call it through configure, so the route is filled while the zombie is being
    /// placed.
    /// </summary>
    private static void Route(GameObject zombie, params Vector3[] points) =>
        BehaviourOf(zombie).patrolWayPoints.AddRange(points.Select(point => SceneParts.Waypoint(point).transform));

    [Fact]
    public void A_patrol_visits_the_waypoints_in_order_round_and_round_waiting_at_each()
    {
        using var arena = new GameHarness();
        GameObject? zombie = null;
        arena.Enter(2, () =>
        {
            arena.PlacePlayer(FarBehind);
            arena.Furniture();
            zombie = arena.Place("Zombie", Vector3.Zero, configure: z => Route(z, new(3f, 0f, 0f), new(3f, 0f, 3f), new(0f, 0f, 3f)));
        });
        var ai = zombie!.GetComponent<ZombieChase>()!;
        // Seeded with the starting index, so six entries mean five changes of waypoint. The loop
        // stops there or after 600 frames, and a stuck zombie then shows up as a short list.
        var visits = new List<int> { ai.wayPointIndex };
        var waits = new List<float>();
        float arrivedAt = -1f;
        for (int frame = 0; frame < 30 * 20 && visits.Count < 6; frame++)
        {
            // Read before the frame runs, because the frame may move the index on. The distance
            // below has to be measured to the waypoint the zombie was walking to, not to the next
            // one.
            int heading = ai.wayPointIndex;
            arena.Frames(1);
            float now = arena.Runtime.Clock.Time;
            // A negative arrivedAt means not there yet. The first frame within 0.5 of the waypoint
            // stamps the time, and the stamp holds until the index changes, so now - arrivedAt is
            // the time spent waiting.
            if (arrivedAt < 0f && Vector3.Distance(zombie.transform.position, ai.patrolWayPoints[heading].position) < 0.5f) arrivedAt = now;
            if (ai.wayPointIndex == heading) continue;
            visits.Add(ai.wayPointIndex);
            waits.Add(now - arrivedAt);
            arrivedAt = -1f;
        }

        // After index 2 the route wraps to 0. Each wait must be one second give or take two
        // frames, about 0.93 to 1.07.
        Assert.Equal([0, 1, 2, 0, 1, 2], visits);
        Assert.All(waits, wait => Assert.InRange(wait, 1f - 2f * Frame, 1f + 2f * Frame));
        Assert.Equal(1, zombie.GetComponent<Animator>()!.GetInteger("ZombieStatus"));
        Assert.Equal(1.2f, zombie.GetComponent<NavMeshAgent>()!.speed, 4);
    }

    [Fact]
    public void With_one_waypoint_the_zombie_walks_there_and_stays()
    {
        using var arena = new GameHarness();
        GameObject? zombie = null;
        arena.Enter(2, () =>
        {
            arena.PlacePlayer(FarBehind);
            arena.Furniture();
            zombie = arena.Place("Zombie", Vector3.Zero, configure: z => Route(z, new Vector3(4f, 0f, 2f)));
        });

        // The waypoint is about 4.5 units away, just under four seconds at the patrol speed of
        // 1.2, so eight seconds cover the walk with time to spare. The three seconds after that
        // outlast the one-second wait, so a zombie that set off again would be caught moving.
        arena.Seconds(8f);
        Vector3 settled = zombie!.transform.position;
        arena.Seconds(3f);

        Assert.True(Vector3.Distance(settled, new Vector3(4f, 0f, 2f)) < 0.5f, $"stands at {settled}");
        Assert.True(Vector3.Distance(settled, zombie.transform.position) < 0.01f);
        Assert.Equal(0, zombie.GetComponent<ZombieChase>()!.wayPointIndex);
    }

    [Fact]
    public void Without_waypoints_a_zombie_that_noticed_nothing_stands()
    {
        using var arena = new GameHarness();
        GameObject? zombie = null;
        arena.Enter(2, () =>
        {
            arena.PlacePlayer(FarBehind);
            arena.Furniture();
            zombie = arena.Place("Zombie", new Vector3(2f, 0f, 1f));
        });

        arena.Seconds(3f);

        // Exact equality on purpose: without a route or a sighting the zombie must not drift at
        // all, and its agent must be stopped rather than merely slow.
        Assert.Equal(new Vector3(2f, 0f, 1f), zombie!.transform.position);
        Assert.Equal(0, zombie.GetComponent<Animator>()!.GetInteger("ZombieStatus"));
        Assert.True(zombie.GetComponent<NavMeshAgent>()!.isStopped);
    }

    /// <summary>
    /// giveUpWithin is how near the last sighting each kind gets before it drops the chase: 0.5 for
    /// the ordinary and fast zombies, 1 for the pursuer.
    /// </summary>
    [Theory]
    [InlineData("Zombie", 3f, 0.5f)]
    [InlineData("FastZombie", 3f, 0.5f)]
    [InlineData("PursuerZombie", 1.8f, 1f)]
    public void A_chase_gives_up_at_the_last_sighting_and_the_patrol_goes_on_where_it_was(string template, float sightingAhead, float giveUpWithin)
    {
        using var arena = new GameHarness();
        GameObject? zombie = null;
        arena.Enter(2, () =>
        {
            arena.PlacePlayer(FarBehind);
            arena.Furniture();
            zombie = arena.Place(template, Vector3.Zero, configure: z => Route(z, new(-3f, 0f, 0f), new(-3f, 0f, -3f)));
        });
        arena.Frames(1);
        ZombieSensor sensor = SensorOf(zombie!);
        ZombieBehaviour ai = BehaviourOf(zombie!);
        // Noted before the sighting is planted, so the end of the test can show that the chase
        // left the patrol index alone.
        int heading = ai.wayPointIndex;
        Vector3 sighting = new(sightingAhead, 0f, 0f);
        sensor.verdict = ZombieVerdict.Noticed;
        sensor.lastSighting = sighting;

        // Capped at 60 frames, two seconds. The longest chase here covers 2.5 units, which takes
        // about 50 frames even at 1.5 units a second. If the cap is reached the verdict is still
        // Noticed and the next assert fails.
        int frames = 0;
        while (sensor.verdict == ZombieVerdict.Noticed && frames++ < 60) arena.Frames(1);

        Assert.Equal(ZombieVerdict.Nothing, sensor.verdict);
        float distance = Vector3.Distance(zombie!.transform.position, sighting);
        // The lower bound leaves room for the last step: at 2.7 units a second a frame covers
        // 0.09, so the zombie may end a little inside the limit.
        Assert.InRange(distance, giveUpWithin - 0.15f, giveUpWithin);
        // The pursuer does not return to a route even though it was given one: it stands with
        // status 0, so the patrol checks below do not apply to it.
        if (template == "PursuerZombie")
        {
            arena.Frames(1);
            Assert.Equal(0, zombie.GetComponent<Animator>()!.GetInteger("ZombieStatus"));
            return;
        }
        // The patrol gets two frames to take over the agent again. Its destination must then be
        // the waypoint it was heading for before the chase.
        arena.Frames(2);
        Assert.Equal(heading, ai.wayPointIndex);
        Assert.Equal(ai.patrolWayPoints[heading].position, zombie.GetComponent<NavMeshAgent>()!.destination);
    }

    [Fact]
    public void A_sighting_renewed_during_the_chase_moves_the_destination()
    {
        using var arena = new GameHarness();
        GameObject? zombie = null;
        GameObject? player = null;
        arena.Enter(2, () =>
        {
            player = arena.PlacePlayer(new Vector3(0f, 0f, 6f));
            arena.Furniture();
            zombie = arena.Place("Zombie", Vector3.Zero);
        });
        arena.Frames(1);
        var agent = zombie!.GetComponent<NavMeshAgent>()!;
        Assert.Equal(new Vector3(0f, 0f, 6f), agent.destination);

        // The new place is about 16 degrees off the zombie's facing and so still in its view. The
        // 1.2 seconds outlast the longest look period of an ordinary zombie, 1.09, so at least one
        // new look falls inside them.
        player!.GetComponent<Rigidbody>()!.position = new Vector3(2f, 0f, 7f);
        arena.Seconds(1.2f);

        Assert.Equal(new Vector3(2f, 0f, 7f), agent.destination);
    }

    [Theory]
    [InlineData("Zombie", "zombieGroan", 6f)]
    [InlineData("FastZombie", "fastZombieGroan", 4f)]
    [InlineData("PursuerZombie", "pursuerGroan", 6f)]
    public void The_groan_plays_on_the_first_frame_and_then_at_its_repeat_and_a_new_verdict_speaks_at_once(string template, string groan, float repeat)
    {
        using var arena = new GameHarness();
        GameObject? zombie = null;
        arena.Enter(2, () =>
        {
            arena.PlacePlayer(FarBehind);
            arena.Furniture();
            zombie = arena.Place(template, Vector3.Zero);
        });
        ZombieSensor sensor = SensorOf(zombie!);
        // Taken before the frame runs; a sound played during that frame is recorded under the same
        // number.
        int firstFrame = arena.Runtime.Clock.FrameCount;
        if (template == "PursuerZombie")
        {
            // The pursuer always knows: hold its verdict at 0 so it stands and groans.
            for (int frame = 0; frame < 30 * 13; frame++)
            {
                sensor.verdict = ZombieVerdict.Nothing;
                arena.Frames(1);
            }
        }
        else
        {
            arena.Seconds(13f);
        }

        int[] groans = arena.Sounds(groan).Where(sound => sound.Object == zombie!.name).Select(sound => sound.Frame).ToArray();
        // A repeat of 6 seconds gives 180 frames and one of 4 gives 120. Thirteen seconds
        // therefore hold groans at about 0, 6 and 12, just the three demanded below, and gaps may
        // run one frame long.
        int everyFrames = (int)MathF.Round(repeat * 30f);
        Assert.True(groans.Length >= 3, $"{groans.Length} groans");
        Assert.Equal(firstFrame, groans[0]);
        for (int index = 1; index < groans.Length; index++) Assert.InRange(groans[index] - groans[index - 1], everyFrames, everyFrames + 1);
        Assert.Empty(arena.Sounds("zombieChase"));

        // The last groan was about a second ago and the next is not due for some seconds yet, so a
        // chase sound on this very frame proves that a changed verdict does not wait for the
        // repeat.
        sensor.verdict = ZombieVerdict.Noticed;
        sensor.lastSighting = new Vector3(0f, 0f, 5f);
        int chaseFrame = arena.Runtime.Clock.FrameCount;
        arena.Frames(1);
        var chase = Assert.Single(arena.Sounds("zombieChase"));
        Assert.Equal(chaseFrame, chase.Frame);
        Assert.Equal((1f, true), (chase.Volume, chase.OneShot));
    }

    /// <summary>
    /// With the control option at 1 the ordinary zombie and the pursuer chase 1.3 times as fast,
    /// 1.5 to 1.95 and 2 to 2.6, while the fast zombie stays at 2.7. Patrol speeds do not change. A
    /// patrol speed of 0 marks the pursuer, for which the patrol half is skipped.
    /// </summary>
    [Theory]
    [InlineData("Zombie", 0, 1.2f, 1.5f)]
    [InlineData("Zombie", 1, 1.2f, 1.95f)]
    [InlineData("FastZombie", 0, 5.4f, 2.7f)]
    [InlineData("FastZombie", 1, 5.4f, 2.7f)]
    [InlineData("PursuerZombie", 0, 0f, 2f)]
    [InlineData("PursuerZombie", 1, 0f, 2.6f)]
    public void Patrol_and_chase_speeds_follow_the_kind_and_the_control_option(string template, int lightControl, float patrolSpeed, float chaseSpeed)
    {
        using var arena = new GameHarness();
        arena.Data.lightControl = lightControl;
        GameObject? zombie = null;
        arena.Enter(2, () =>
        {
            arena.PlacePlayer(new Vector3(-30f, 0f, -30f));
            arena.Furniture();
            // The waypoint is 40 units off, so even at 5.4 units a second the zombie is still
            // walking at full speed when it is measured.
            zombie = arena.Place(template, Vector3.Zero, configure: z => Route(z, new Vector3(40f, 0f, 0f)));
        });
        var agent = zombie!.GetComponent<NavMeshAgent>()!;
        ZombieSensor sensor = SensorOf(zombie);
        if (patrolSpeed > 0f)
        {
            arena.Seconds(1f);
            Assert.Equal(patrolSpeed, agent.speed, 4);
            Assert.Equal(patrolSpeed, agent.velocity.Length(), 2);
        }

        sensor.verdict = ZombieVerdict.Noticed;
        sensor.lastSighting = zombie.transform.position + new Vector3(0f, 0f, 30f);
        arena.Seconds(0.8f);
        // Renewed from the zombie's present position, so the goal is again 30 units away on the
        // measured frame and the chase cannot be ending. The 0.8 seconds before it let the
        // velocity build up to the agent's speed.
        sensor.lastSighting = zombie.transform.position + new Vector3(0f, 0f, 30f);
        arena.Frames(1);

        Assert.Equal(chaseSpeed, agent.speed, 4);
        Assert.Equal(chaseSpeed, agent.velocity.Length(), 2);
    }

    [Fact]
    public void A_catch_turns_the_player_drops_the_light_and_ends_the_attempt_which_starts_again()
    {
        using var arena = new GameHarness();
        GameObject? zombie = null;
        GameObject? player = null;
        int builds = 0;
        arena.Enter(2, () =>
        {
            // The callback runs again when the stage reloads, and player and zombie then refer to
            // the new objects. Checks on the caught pair must therefore come before the wait for
            // the reload.
            builds++;
            player = arena.PlacePlayer(new Vector3(0f, 0f, -1.5f), yawDegrees: 90f);
            arena.Furniture();
            zombie = arena.Place("Zombie", Vector3.Zero);
        });
        Vector3 lightBefore = player!.GetComponentInChildren<Light>()!.transform.localPosition;
        Assert.Equal(ZombieVerdict.WithinReach, SensorOf(zombie!).verdict);
        var first = arena.Controller;

        arena.Frames(1);

        Assert.False(first.playerAlive);
        // The player stood at z = -1.5 facing +x; the catch turns them to +z, straight at the
        // zombie at the origin.
        Vector3 facing = player.transform.forward;
        Assert.True(Vector3.Distance(facing, new Vector3(0f, 0f, 1f)) < 1e-4f, $"the player faces {facing}");
        Assert.Equal(lightBefore - new Vector3(0f, 1f, 0f), player.GetComponentInChildren<Light>()!.transform.localPosition);
        var ai = zombie!.GetComponent<ZombieChase>()!;
        Assert.True(ai.AttackIs);
        Assert.True(zombie.GetComponent<Animator>()!.GetBool("AttackIs"));
        var agent = zombie.GetComponent<NavMeshAgent>()!;
        Assert.Equal(2f, agent.speed);
        // One unit from the player on the zombie's side: -1.5 + 1 = -0.5.
        Assert.True(Vector3.Distance(agent.destination, new Vector3(0f, 0f, -0.5f)) < 1e-4f);

        // The catch came during the opening, with the screen still black: the fail step reloads at once.
        int framesToReload = 1 + arena.FramesUntilLoad(limitSeconds: 10f);
        // The frame already run for the catch is counted in. A delay of 1.5 seconds is 45 frames,
        // and the upper bound allows two more.
        Assert.InRange(framesToReload * Frame, 1.5f, 1.5f + 2.5f * Frame);
        Assert.Single(arena.Sounds("caught"));
        Assert.Equal("Stage_2", arena.Loads[^1]);
        Assert.Equal(2, builds);
        Assert.NotSame(first, arena.Controller);
        Assert.True(arena.Controller.playerAlive);
    }

    [Fact]
    public void An_event_zombie_catches_its_target_with_its_catch_clip_and_the_stage_goes_on()
    {
        using var arena = new GameHarness();
        GameObject? target = null;
        arena.Enter(2, () =>
        {
            arena.PlacePlayer(new Vector3(10f, 0f, 0f), running: true);
            target = SceneParts.EventTarget(new Vector3(0f, 0f, -1.5f), yawDegrees: 90f);
            arena.Furniture();
            // Makes the zombie hunt the event target instead of the player, who runs ten units
            // away and must stay untouched.
            arena.Place("Zombie", Vector3.Zero, configure: z => z.GetComponent<ZombieSight>()!.huntsEventTarget = true);
        });
        Vector3 lightBefore = target!.GetComponentInChildren<Light>()!.transform.localPosition;

        arena.Seconds(3f);

        Assert.True(arena.Controller.playerAlive);
        Assert.Single(arena.Sounds("zombieCatch"));
        Assert.True(Vector3.Distance(target.transform.forward, new Vector3(0f, 0f, 1f)) < 1e-4f);
        Assert.Equal(lightBefore, target.GetComponentInChildren<Light>()!.transform.localPosition);
        // A stage restarted after a catch has playerAlive true again, so that flag alone would not
        // rule out a caught player after three seconds. The missing sound does. The target is
        // turned as a player would be, but its light stays where it was.
        Assert.Empty(arena.Sounds("caught"));
    }

    [Fact]
    public void A_second_zombie_reaching_a_caught_player_attacks_but_neither_turns_the_player_nor_drops_the_light()
    {
        using var arena = new GameHarness();
        GameObject? player = null;
        GameObject? second = null;
        arena.Enter(2, () =>
        {
            player = arena.PlacePlayer(new Vector3(0f, 0f, -1.5f), yawDegrees: 90f);
            arena.Furniture();
            arena.Place("Zombie", Vector3.Zero);
            // The player is 3.2 units straight ahead of this one: in view but out of reach, so the
            // first zombie makes the catch alone.
            second = arena.Place("Zombie", new Vector3(0f, 0f, -4.7f), yawDegrees: 0f);
        });
        Vector3 lightBefore = player!.GetComponentInChildren<Light>()!.transform.localPosition;

        arena.Frames(1);
        Assert.False(arena.Controller.playerAlive);
        // Taken after the first catch has turned the player. A second turn would change this
        // rotation, and a second drop would put the light two units down instead of one.
        Quaternion turned = player.transform.rotation;
        Assert.False(second!.GetComponent<ZombieChase>()!.AttackIs);

        // The second saw the player, walks up and catches at a later look.
        Assert.Equal(ZombieVerdict.Noticed, SensorOf(second).verdict);
        for (int frame = 0; frame < 120 && !second.GetComponent<ZombieChase>()!.AttackIs; frame++) arena.Frames(1);

        Assert.True(second.GetComponent<ZombieChase>()!.AttackIs);
        Assert.True(second.GetComponent<Animator>()!.GetBool("AttackIs"));
        Assert.True(QuaternionMath.Approximately(turned, player.transform.rotation));
        Assert.Equal(lightBefore - new Vector3(0f, 1f, 0f), player.GetComponentInChildren<Light>()!.transform.localPosition);
    }

    [Fact]
    public void A_back_off_steps_straight_back_for_two_seconds_then_chases_again()
    {
        using var arena = new GameHarness();
        GameObject? zombie = null;
        arena.Enter(2, () =>
        {
            arena.PlacePlayer(FarBehind);
            arena.Furniture();
            zombie = arena.Place("Zombie", Vector3.Zero, yawDegrees: 90f, configure: z => z.GetComponent<ZombieSight>()!.verdict = ZombieVerdict.StepBack);
        });
        var ai = zombie!.GetComponent<ZombieChase>()!;
        var animator = zombie.GetComponent<Animator>()!;
        int firstFrame = arena.Runtime.Clock.FrameCount;

        int frames = 0;
        // The body has to run once before shineIs is tested, since the back-off begins during the
        // first frame. The count includes the frame that clears the flag, and so comes to 60 or
        // 61.
        do
        {
            arena.Frames(1);
            frames++;
            if (ai.shineIs) Assert.Equal(2, animator.GetInteger("ZombieStatus"));
        } while (ai.shineIs && frames < 120);

        Assert.InRange(frames * Frame, 2f - 0.001f, 2f + Frame + 0.001f);
        Assert.Equal(ZombieVerdict.Noticed, SensorOf(zombie).verdict);
        // Facing +x, it went back towards -x, 0.01 a frame.
        Assert.Equal(-0.01f * frames, zombie.transform.position.X, 3);
        Assert.Equal(0f, zombie.transform.position.Z, 3);
        Assert.Contains(arena.Sounds("zombieGroan"), sound => sound.Frame == firstFrame);
    }

    [Fact]
    public void After_the_stage_is_cleared_the_zombie_takes_no_further_decision()
    {
        using var arena = new GameHarness();
        GameObject? zombie = null;
        arena.Enter(2, () =>
        {
            arena.PlacePlayer(FarBehind);
            arena.Furniture();
            zombie = arena.Place("Zombie", Vector3.Zero);
        });
        arena.Frames(2);
        var controller = arena.Controller;
        controller.stageClear = true;
        // Hold the stage here rather than move on to the next one.
        controller.enabled = false;
        // Includes the groan of the first frame. The seven seconds below are longer than the
        // six-second repeat, so a zombie still deciding would add another.
        int groansBefore = arena.Sounds("zombieGroan").Count();
        ZombieSensor sensor = SensorOf(zombie!);
        var ai = zombie!.GetComponent<ZombieChase>()!;

        sensor.verdict = ZombieVerdict.WithinReach;
        arena.Seconds(7f);

        Assert.False(ai.AttackIs);
        Assert.True(controller.playerAlive);
        // The sensor was set to WithinReach, yet lastVerdict keeps its old value: the zombie did
        // not take the new verdict up.
        Assert.Equal(ZombieVerdict.Nothing, ai.lastVerdict);
        Assert.Equal(groansBefore, arena.Sounds("zombieGroan").Count());
    }

    [Fact]
    public void Each_ordinary_zombie_restarts_its_animation_once_within_its_first_two_seconds()
    {
        using var arena = new GameHarness();
        var zombies = new List<GameObject>();
        arena.Enter(2, () =>
        {
            arena.PlacePlayer(FarBehind);
            arena.Furniture();
            for (int index = 0; index < 6; index++) zombies.Add(arena.Place("Zombie", new Vector3(index * 2f, 0f, 0f)));
        });
        var restartedAt = new float[zombies.Count];
        // 75 frames are 2.5 seconds, half a second past the window, so a late restart or a second
        // one would show in PlayCount.
        for (int frame = 0; frame < 75; frame++)
        {
            arena.Frames(1);
            for (int index = 0; index < zombies.Count; index++)
            {
                // Zero means not restarted yet, which works because the clock is already past zero
                // after the first frame.
                if (restartedAt[index] == 0f && zombies[index].GetComponent<Animator>()!.PlayCount > 0) restartedAt[index] = arena.Runtime.Clock.Time;
            }
        }

        Assert.All(zombies, zombie => Assert.Equal(1, zombie.GetComponent<Animator>()!.PlayCount));
        Assert.All(restartedAt, time => Assert.InRange(time, Frame - 0.001f, 2f + Frame));
        // Three different moments among six zombies show that they do not restart in step, while
        // still allowing some to coincide.
        Assert.True(restartedAt.Distinct().Count() >= 3);
    }
}
