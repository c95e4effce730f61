/*
 * Tests how the fast zombie and the pursuer act on what they sense: swerving out of the light,
 * chasing, catching the player and shaking the camera. Each test places the player before the
 * zombie, and several read the sensor's verdict before stepping a frame, because the first look
 * happens while the scene is built. The next frame lets the behaviour turn that verdict into a
 * destination, speed, animation and sound, which are then compared with worked-out values. The
 * camera tests step frame by frame and turn frame numbers into seconds with Frame.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Animation;
using Nightward.Engine.Navigation;
using Nightward.Engine.Rendering;
using Nightward.Enemies;

namespace Nightward.Tests.Enemies;

public sealed class VariantBehaviourTests
{
    private const float Frame = 1f / 30f;

    // The player stands at the origin facing +z with the fast zombie ahead, a little to one side, facing back.
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void A_shone_on_fast_zombie_swerves_to_a_point_8_units_out_50_degrees_off_the_light_on_its_side(float side, float expectedSide)
    {
        using var arena = new GameHarness();
        GameObject? zombie = null;
        arena.Enter(2, () =>
        {
            arena.PlacePlayer(Vector3.Zero);
            arena.Furniture();
            zombie = arena.Place("FastZombie", new Vector3(side, 0f, 4f), yawDegrees: 180f);
        });
        // Checked before any frame runs, so the swerve asserted below comes from a verdict already
        // standing when the behaviour first acts.
        Assert.Equal(ZombieVerdict.StepBack, zombie!.GetComponent<FastZombieSight>()!.verdict);

        arena.Frames(1);

        var agent = zombie.GetComponent<NavMeshAgent>()!;
        float radians = 50f * MathF.PI / 180f;
        // The light points along +z from the origin, so the sine of the angle gives x and the
        // cosine gives z. For side 1 that is about (6.13, 0, 5.14), and side -1 mirrors x.
        var swerve = new Vector3(expectedSide * 8f * MathF.Sin(radians), 0f, 8f * MathF.Cos(radians));
        Assert.True(Vector3.Distance(agent.destination, swerve) < 1e-3f, $"heads for {agent.destination}, not {swerve}");
        // Twice the 2.7 that the later tests expect while it chases or closes in.
        Assert.Equal(5.4f, agent.speed, 4);
        Assert.False(agent.isStopped);
        Assert.Equal(1, zombie.GetComponent<Animator>()!.GetInteger("ZombieStatus"));
        Assert.True(zombie.GetComponent<FastZombieChase>()!.shineIs);
        Assert.Contains(arena.Sounds("zombieChase"), sound => sound.Object == zombie.name);
    }

    [Fact]
    public void Out_of_the_light_a_swerving_fast_zombie_keeps_its_way_and_chases_again_after_two_seconds()
    {
        using var arena = new GameHarness();
        GameObject? zombie = null;
        GameObject? player = null;
        arena.Enter(2, () =>
        {
            player = arena.PlacePlayer(Vector3.Zero);
            arena.Furniture();
            zombie = arena.Place("FastZombie", new Vector3(1f, 0f, 4f), yawDegrees: 180f);
        });
        arena.Frames(1);
        var agent = zombie!.GetComponent<NavMeshAgent>()!;
        Vector3 swerve = agent.destination;
        // The player turns away: the zombie is out of the light, and the sensor now sees only a back.
        player!.transform.rotation = QuaternionMath.Euler(0f, 180f, 0f);
        var ai = zombie.GetComponent<FastZombieChase>()!;
        // Starts at 1 because the frame that began the swerve has already been stepped.
        int frames = 1;
        while (ai.shineIs && frames < 120)
        {
            // Compared exactly on each frame, so recomputing the swerve from the player's new
            // facing would fail here.
            Assert.Equal(swerve, agent.destination);
            arena.Frames(1);
            frames++;
        }

        // Admits 60 or 61 frames. The extra millisecond at either end absorbs float rounding in
        // the product.
        Assert.InRange(frames * Frame, 2f - 0.001f, 2f + Frame + 0.001f);
        Assert.Equal(ZombieVerdict.Noticed, zombie.GetComponent<FastZombieSight>()!.verdict);
        // The flag clears on one frame and the chase speed is asserted after one more.
        arena.Frames(1);
        Assert.Equal(2.7f, agent.speed, 4);
    }

    [Fact]
    public void A_catch_by_the_fast_zombie_plays_both_clips_and_approaches_to_14_in_front_of_the_player()
    {
        using var arena = new GameHarness();
        GameObject? zombie = null;
        GameObject? player = null;
        arena.Enter(2, () =>
        {
            player = arena.PlacePlayer(new Vector3(0f, 0f, 1.5f));
            arena.Furniture();
            zombie = arena.Place("FastZombie", Vector3.Zero);
        });
        Vector3 lightBefore = player!.GetComponentInChildren<Light>()!.transform.localPosition;
        Assert.Equal(ZombieVerdict.WithinReach, zombie!.GetComponent<FastZombieSight>()!.verdict);
        // Read before stepping, since sounds made during the coming frame are expected to carry
        // this count.
        int catchFrame = arena.Runtime.Clock.FrameCount;

        arena.Frames(1);

        Assert.False(arena.Controller.playerAlive);
        Assert.Equal(catchFrame, Assert.Single(arena.Sounds("zombieCatch")).Frame);
        Assert.Equal(catchFrame, Assert.Single(arena.Sounds("zombieAttack")).Frame);
        Assert.True(Vector3.Distance(player.transform.forward, new Vector3(0f, 0f, -1f)) < 1e-4f);
        // The catch lowers the light by exactly 1 in the player's local space, so its starting
        // position has to be taken before the frame runs.
        Assert.Equal(lightBefore - new Vector3(0f, 1f, 0f), player.GetComponentInChildren<Light>()!.transform.localPosition);
        var agent = zombie.GetComponent<NavMeshAgent>()!;
        // The player has been turned to face the zombie, so 1.4 in front of them lies towards the
        // origin, at z = 0.1.
        Assert.True(Vector3.Distance(agent.destination, new Vector3(0f, 0f, 1.5f - 1.4f)) < 1e-4f);
        Assert.Equal(2.7f, agent.speed, 4);
    }

    [Fact]
    public void The_pursuer_chases_from_the_start_through_a_wall_and_catches_below_3_units_without_dropping_the_light()
    {
        using var arena = new GameHarness();
        GameObject? zombie = null;
        GameObject? player = null;
        arena.Enter(2, () =>
        {
            SceneParts.Wall(new Vector3(0f, 1f, 3f), new Vector3(6f, 2f, 0.3f));
            player = arena.PlacePlayer(new Vector3(0f, 0f, 6f), yawDegrees: 90f);
            arena.Furniture();
            // With a waypoint at x = -5 to patrol to, a destination equal to the player's position
            // shows that it chases instead of patrolling.
            zombie = arena.Place("PursuerZombie", Vector3.Zero, configure: z =>
                z.GetComponent<PursuerChase>()!.patrolWayPoints.Add(SceneParts.Waypoint(new Vector3(-5f, 0f, 0f)).transform));
        });
        Vector3 lightBefore = player!.GetComponentInChildren<Light>()!.transform.localPosition;
        var ai = zombie!.GetComponent<PursuerChase>()!;

        arena.Frames(1);
        Assert.Equal(1, zombie.GetComponent<Animator>()!.GetInteger("ZombieStatus"));
        Assert.Equal(new Vector3(0f, 0f, 6f), zombie.GetComponent<NavMeshAgent>()!.destination);
        Assert.Single(arena.Sounds("zombieChase"));

        // Gives up after 450 frames, or 15 seconds, so a pursuer that never arrives fails the next
        // assertion instead of hanging the run.
        for (int frame = 0; frame < 30 * 15 && !ai.AttackIs; frame++) arena.Frames(1);

        Assert.True(ai.AttackIs);
        Assert.False(arena.Controller.playerAlive);
        float distance = Vector3.Distance(zombie.transform.position, player.transform.position);
        Assert.True(distance < 3.2f, $"caught from {distance}");
        Assert.Single(arena.Sounds("zombieAttack"));
        // Unlike the fast zombie's catch, this one plays only the attack clip and leaves the light
        // where it was.
        Assert.Empty(arena.Sounds("zombieCatch"));
        Assert.Equal(lightBefore, player.GetComponentInChildren<Light>()!.transform.localPosition);
        Vector3 toZombie = Vector3.Normalize(zombie.transform.position - player.transform.position);
        Assert.True(Vector3.Distance(player.transform.forward, toZombie) < 0.05f, "the player looks at the pursuer");
    }

    [Fact]
    public void The_pursuers_approach_point_lies_along_the_players_facing_before_the_player_turns()
    {
        using var arena = new GameHarness();
        GameObject? zombie = null;
        arena.Enter(2, () =>
        {
            arena.PlacePlayer(new Vector3(0f, 0f, 2.5f), yawDegrees: 90f);
            arena.Furniture();
            zombie = arena.Place("PursuerZombie", Vector3.Zero);
        });

        arena.Frames(1);

        // At yaw 90 the player faces +x, so 3 units along that facing from (0, 0, 2.5) is (3, 0,
        // 2.5). Worked out after the player had turned to the pursuer, the point would be (0, 0,
        // -0.5).
        Assert.True(Vector3.Distance(zombie!.GetComponent<NavMeshAgent>()!.destination, new Vector3(3f, 0f, 2.5f)) < 1e-4f);
    }

    [Fact]
    public void The_pursuers_steps_shake_the_camera_first_after_06_seconds_then_each_09_second_cycle_in_whole_tenths()
    {
        using var arena = new GameHarness();
        GameObject? camera = null;
        arena.Enter(2, () =>
        {
            // At 40 units the player is far enough off that no catch interrupts the steps during
            // the three seconds watched.
            arena.PlacePlayer(new Vector3(0f, 0f, 40f));
            arena.Furniture();
            // A bare camera to watch, so only the shake moves it.
            GameObject.FindWithTag(Tags.MainCamera)!.tag = Tags.Untagged;
            camera = new GameObject("Shaken Camera") { tag = Tags.MainCamera };
            arena.Place("PursuerZombie", Vector3.Zero);
        });
        var shakes = new List<(float time, Vector3 offset)>();
        for (int frame = 1; frame <= 90; frame++)
        {
            Vector3 before = camera!.transform.position;
            arena.Frames(1);
            Vector3 offset = camera.transform.position - before;
            // Records the movement within one frame, not the distance from a rest position. A jolt
            // of zero on both axes leaves no entry, which is why the first shake is later accepted
            // anywhere from 0.6 to 0.7 s.
            if (offset != Vector3.Zero) shakes.Add((frame * Frame, offset));
        }

        Assert.NotEmpty(shakes);
        foreach (var (time, offset) in shakes)
        {
            // Shaking frames: 0.6 to 0.7 s into the chase, then 0.9 s later each time.
            float intoCycle = time < 0.75f ? time - 0.6f : (time - 0.6f - 0.9f + 0.0001f) % 0.9f;
            // For a shake at 2.433 s, taking off 1.5 leaves 0.933, which wraps to about 0.033. The
            // small 0.0001 added above keeps a time a hair short of 2.4 from wrapping to almost
            // 0.9.
            Assert.InRange(intoCycle, -0.001f, 0.1f + 0.001f);
            Assert.Equal(0f, offset.Y);
            foreach (float step in new[] { offset.X, offset.Z })
            {
                float tenths = step / 0.1f;
                // The range is lopsided: a step may be -2, -1, 0 or 1 tenths. The next assertion
                // rejects values in between.
                Assert.InRange(tenths, -2.0001f, 1.0001f);
                Assert.Equal(MathF.Round(tenths), tenths, 3);
            }
        }
        Assert.InRange(shakes[0].time, 0.6f - 0.001f, 0.7f + 0.001f);
        // Shows that the shaking repeats, as the first cycle is over by 0.7 s.
        Assert.Contains(shakes, shake => shake.time > 1.4f);
    }

    [Fact]
    public void The_follow_camera_eases_back_from_each_jolt_of_the_pursuers_steps()
    {
        using var arena = new GameHarness();
        GameObject? player = null;
        arena.Enter(2, () =>
        {
            player = arena.PlacePlayer(new Vector3(0f, 0f, 30f), solid: false);
            arena.Furniture();
            arena.Place("PursuerZombie", Vector3.Zero);
        });
        GameObject camera = GameObject.FindWithTag(Tags.MainCamera)!;
        var offsets = new List<float>();
        for (int frame = 1; frame <= 75; frame++)
        {
            arena.Frames(1);
            // The camera's rest point is 14 units straight above the player, taken anew each frame
            // so that player movement does not count as a jolt.
            Vector3 rest = new(player!.transform.position.X, 14f, player.transform.position.Z);
            offsets.Add(Vector3.Distance(camera.transform.position, rest));
        }

        // Jolted in the frames from 0.6 s, then back to rest before the next jolt at 1.5 s.
        Assert.True(offsets.Take(17).Max() < 0.001f, "no jolt before 0.6 s");
        // Entry i belongs to frame i + 1, so skipping 17 begins at frame 18, which is 0.6 s, and
        // six entries run to about 0.77 s.
        Assert.True(offsets.Skip(17).Take(6).Max() > 0.05f, "jolted from 0.6 s");
        // Entry 43 is frame 44, at about 1.47 s, the last one before the jolt due at 1.5 s.
        Assert.True(offsets[43] < 0.05f, $"still {offsets[43]} off just before the next jolt");
    }
}
