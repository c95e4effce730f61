/*
 * Plays out the grabber, the follower and the zombie trap in small scenes, reading the result from
 * component fields, positions and the clock. Each test builds its objects inside the Enter
 * callback, keeps references to them, then steps frames and asserts. Moving bodies are driven by
 * StepWalker, which is added only after the scene is entered, so nothing walks during the build.
 * Crate supplies a second body that is not the player, used to take over a hold and to cross the
 * trap.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Animation;
using Nightward.Engine.Navigation;
using Nightward.Enemies;

namespace Nightward.Tests.Enemies;

public sealed class SpecialZombieTests
{
    /// <summary>
    /// Seconds per stepped frame, used to turn frame counts into time. It has to match the step the
    /// harness clock takes, or the time ranges below no longer mean what they say.
    /// </summary>
    private const float Frame = 1f / 30f;

    /// <summary>
    /// Builds an untagged box on the stage layer. It needs the Rigidbody because StepWalker moves
    /// its object through one, and with no gravity it keeps the height it is placed at, since the
    /// goals given to it share that height.
    /// </summary>
    private static GameObject Crate(Vector3 position)
    {
        var crate = new GameObject("Crate") { layer = GameLayers.Stage };
        crate.transform.position = position;
        crate.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var body = crate.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        return crate;
    }

    [Fact]
    public void The_grabber_pins_the_player_where_it_entered_for_just_over_three_seconds_then_lets_go()
    {
        using var arena = new GameHarness();
        GameObject? player = null;
        GameObject? grabber = null;
        arena.Enter(2, () =>
        {
            player = arena.PlacePlayer(new Vector3(-4f, 0f, 0.9f), yawDegrees: 0f);
            arena.Furniture();
            grabber = arena.Place("GrabZombie", Vector3.Zero);
        });
        var hold = grabber!.GetComponent<GrabbingZombie>()!;
        // Past the grabber's side, inside its reach but clear of its body.
        var walker = player!.AddComponent<StepWalker>();
        // The path runs along z = 0.9, past the grabber at the origin. At the walker's 1.5 units
        // per second, the 120 frames allowed below cover 6 units, from x = -4 to x = 2, so the
        // walker has gone by the grabber before the wait gives up.
        walker.goal = new Vector3(4f, 0f, 0.9f);

        int frames = 0;
        while (hold.lockObject == null && frames++ < 120) arena.Frames(1);
        Assert.Same(player, hold.lockObject);
        Vector3 pinnedAt = hold.lockPosition;
        Assert.True(grabber.GetComponent<Animator>()!.GetBool("hold"));
        Vector3 facing = player.transform.forward;
        // The grabber stands at the origin, so the negated pinned position, flattened, points from
        // the player to it. A gap of 0.05 between unit vectors is about 3 degrees.
        Assert.True(Vector3.Distance(facing, Vector3.Normalize(-pinnedAt with { Y = 0f })) < 0.05f, $"the player faces {facing}");
        Assert.Contains(arena.LogLines, line => line.Contains("grabs 'Player'"));

        int held = 0;
        while (hold.lockObject != null && held < 200)
        {
            arena.Frames(1);
            held++;
            // The comparison is exact, so a walker still pulling at the body must not shift it at
            // all. It is skipped on the frame that releases the hold, when the player may already
            // move.
            if (hold.lockObject != null) Assert.Equal(pinnedAt, player.transform.position);
        }
        // Allows about 90 to 92 frames. The cap of 200 in the loop ends the wait if the hold is
        // never released, and this range then fails.
        Assert.InRange(held * Frame, 3f, 3f + 2f * Frame);
        Assert.False(grabber.GetComponent<Animator>()!.GetBool("hold"));

        arena.Seconds(1f);
        // One second of walking covers 1.5 units, so asking for 1 leaves room for the frame of
        // release.
        Assert.True(player.transform.position.X > pinnedAt.X + 1f, "the player walks on once released");
        // Released inside the reach, it is not grabbed again until it leaves and comes back.
        Assert.Null(hold.lockObject);
    }

    [Fact]
    public void A_newcomer_takes_over_the_hold_without_restarting_its_timer_and_the_player_is_free_at_once()
    {
        using var arena = new GameHarness();
        GameObject? player = null;
        GameObject? grabber = null;
        GameObject? crate = null;
        arena.Enter(2, () =>
        {
            player = arena.PlacePlayer(new Vector3(-4f, 0f, 0.9f));
            crate = Crate(new Vector3(-0.9f, 0.5f, 4f));
            arena.Furniture();
            grabber = arena.Place("GrabZombie", Vector3.Zero);
        });
        var hold = grabber!.GetComponent<GrabbingZombie>()!;
        player!.AddComponent<StepWalker>().goal = new Vector3(4f, 0f, 0.9f);
        while (hold.lockObject == null) arena.Frames(1);
        float grabbedAt = arena.Runtime.Clock.Time;
        arena.Seconds(1f);
        Vector3 playerPinned = player.transform.position;

        var crateWalker = crate!.AddComponent<StepWalker>();
        crateWalker.goal = new Vector3(-0.9f, 0.5f, -4f);
        // The crate has about two seconds of the hold left to arrive in. At 3 units per second it
        // can go from z = 4 to z = -2, well past the grabber; at the default 1.5 it would only get
        // to z = 1.
        crateWalker.speed = 3f;
        while (hold.lockObject != crate && arena.Runtime.Clock.Time - grabbedAt < 3f) arena.Frames(1);
        Assert.Same(crate, hold.lockObject);
        float timerAtTakeOver = hold.timer;
        // A full second passed before the crate set off, so a timer restarted by the takeover
        // would read close to zero here.
        Assert.True(timerAtTakeOver > 1f, $"the timer went back to {timerAtTakeOver}");

        arena.Frames(6);
        // Six frames are 0.2 s, or 0.3 units at walking pace. The crate is still held at this
        // point, so the player's freedom does not depend on the hold ending.
        Assert.True(player.transform.position.X > playerPinned.X + 0.2f, "the replaced player walks on at once");
        while (hold.lockObject != null) arena.Frames(1);
        // Measured from the player's grab, not from the takeover: both captives share one span of
        // three seconds.
        Assert.InRange(arena.Runtime.Clock.Time - grabbedAt, 3f, 3f + 2f * Frame);
    }

    [Theory]
    [InlineData(10f, FollowingZombie.FollowState.Following, false)]
    [InlineData(10.1f, FollowingZombie.FollowState.Standing, true)]
    [InlineData(0.4f, FollowingZombie.FollowState.Halted, true)]
    [InlineData(5f, FollowingZombie.FollowState.Following, false)]
    public void The_follower_follows_within_10_units_and_halts_within_04(float distance, FollowingZombie.FollowState state, bool stopped)
    {
        using var arena = new GameHarness();
        GameObject? follower = null;
        arena.Enter(2, () =>
        {
            // A player without a body, so nothing pushes the two apart at close range.
            arena.PlacePlayer(new Vector3(0f, 0f, distance), solid: false);
            arena.Furniture();
            follower = arena.Place("FollowerZombie", Vector3.Zero);
        });
        var move = follower!.GetComponent<FollowingZombie>()!;
        var agent = follower.GetComponent<NavMeshAgent>()!;

        // The first classification comes 0.2 s after the start.
        arena.Frames(6);
        // Six frames bring the clock to 0.2 s with the starting state still in place; the seventh
        // frame, stepped next, makes the first classification. In the 10.1 row the state is
        // Standing both before and after it.
        Assert.Equal(FollowingZombie.FollowState.Standing, move.state);
        arena.Frames(1);

        Assert.Equal(state, move.state);
        // The agent is checked one frame after the state, which gives the behaviour a frame to act
        // on the new classification.
        arena.Frames(1);
        Assert.Equal(stopped, agent.isStopped);
        if (!stopped) Assert.Equal(new Vector3(0f, 0f, distance), agent.destination);
    }

    [Fact]
    public void The_follower_walks_round_a_wall_to_the_player_and_stops_against_them_without_shoving()
    {
        using var arena = new GameHarness();
        GameObject? follower = null;
        GameObject? player = null;
        arena.Enter(2, () =>
        {
            SceneParts.Room(9f);
            SceneParts.Wall(new Vector3(0f, 1f, 3f), new Vector3(4f, 2f, 0.4f));
            player = arena.PlacePlayer(new Vector3(0f, 0f, 6f));
            arena.Furniture();
            follower = arena.Place("FollowerZombie", Vector3.Zero);
        });

        arena.Seconds(12f);

        float distance = Vector3.Distance(follower!.transform.position, player!.transform.position);
        // The lower bound lies above the 0.4 units that give Halted in the theory above, so what
        // keeps the two apart here is their bodies meeting. The player's position is checked next
        // because that contact could push it.
        Assert.InRange(distance, 0.5f, 0.8f);
        Assert.True(Vector3.Distance(player.transform.position, new Vector3(0f, 0f, 6f)) < 0.05f, $"the player was pushed to {player.transform.position}");
    }

    [Fact]
    public void The_stage_43_trap_makes_exactly_one_zombie_that_the_alarm_does_not_count()
    {
        using var arena = new GameHarness();
        GameObject? trap = null;
        GameObject? crate = null;
        arena.Enter(2, () =>
        {
            arena.PlacePlayer(new Vector3(-6f, 0f, 0f));
            crate = Crate(new Vector3(0f, 0.5f, -5f));
            arena.Furniture();
            var spot = new GameObject("Zombie Spot");
            spot.transform.position = new Vector3(8f, 0f, 8f);
            trap = new GameObject("Trap") { layer = GameLayers.Trigger };
            var volume = trap.AddComponent<BoxCollider>();
            volume.isTrigger = true;
            // Centred at height 1, the volume spans -1 to 1 in x and z and 0 to 2 in height, so
            // both the crate at 0.5 and the player on the floor pass into it.
            volume.size = new Vector3(2f, 2f, 2f);
            trap.transform.position = new Vector3(0f, 1f, 0f);
            var trapEvent = trap.AddComponent<ZombieSpawnTrigger>();
            trapEvent.pursuerTemplate = arena.Library.FindTemplate("Zombie")!;
            trapEvent.target = spot;
        });
        int enemiesBefore = GameObject.FindGameObjectsWithTag(GameTags.Enemy).Length;
        arena.Frames(1);
        Assert.Empty(arena.Controller.zombie);

        // First the crate drifts through, then the player walks in and stays.
        crate!.AddComponent<StepWalker>().goal = new Vector3(0f, 0.5f, 5f);
        // At 1.5 units per second the crate gets from z = -5 to z = 2.5, clear of the volume,
        // before the player sets off. The player then needs 4 of the next 6 seconds to reach the
        // centre.
        arena.Seconds(5f);
        arena.Player.AddComponent<StepWalker>().goal = new Vector3(0f, 0f, 0f);
        arena.Seconds(6f);

        GameObject[] enemies = GameObject.FindGameObjectsWithTag(GameTags.Enemy);
        // Counted after both visits, so an extra zombie from either one fails the test. Together
        // with the single-element check below, this also requires that the scene began with no
        // enemies.
        Assert.Equal(enemiesBefore + 1, enemies.Length);
        GameObject made = Assert.Single(enemies);
        // The zombie may have moved since it was made, hence 3 units of slack around the spot.
        Assert.True(Vector3.Distance(made.transform.position, new Vector3(8f, 0f, 8f)) < 3f);
        Assert.True(trap!.GetComponent<ZombieSpawnTrigger>()!.createIs);
        Assert.Empty(arena.Controller.zombie);
    }
}
