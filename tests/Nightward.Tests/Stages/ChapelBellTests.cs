/*
 * Tests TollingBell in two settings. The first three tests use Build to lay out a room in a
 * GameHarness, with zombies placed so that a toll should call some and leave others, and then read
 * recorded sounds and each ZombieSensor. The last two play stage 24, once through TrialRun to see
 * what the solver makes of a called zombie, and once through its clear script. Positions are
 * compared on the floor plane through Flat.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Audio;
using Nightward.Enemies;
using Nightward.Engine.Hosting;
using Nightward.Level;
using Nightward.Solver;
using Nightward.Tests.Data;
using Nightward.Tests.Level;

namespace Nightward.Tests.Stages;

/// <summary>The chapel bell that rings by itself and calls the zombies on their rounds.</summary>
public sealed class ChapelBellTests
{
    /// <summary>
    /// The zombies' places are measured from here against an earshot of 14: the near one starts 12
    /// units away, the hunting one about 8.2 and the far one about 16.1.
    /// </summary>
    private static readonly Vector3 BellPlace = new(8f, 0f, 8f);

    private sealed class Belfry
    {
        /// <summary>
        /// Filled in by the callback that Build passes to Enter, so the fields are set by the time
        /// Build returns.
        /// </summary>
        public TollingBell bell = null!;
        public GameObject near = null!, far = null!, hunting = null!;
    }

    /// <summary>
    /// An open room: the player in the bell's volume in one corner, the bell in the other, a zombie
    /// on its round within earshot, one beyond it, and one already on a trail of its own.
    /// </summary>
    private static Belfry Build(GameHarness arena, int tollsInPeal = 1, float pealEvery = 0f, bool startsWhenEntered = true, bool volumeAtPlayer = true)
    {
        var belfry = new Belfry();
        arena.Enter(2, () =>
        {
            SceneParts.Room(14f);
            arena.PlaceStage(new Vector3(-10f, 0f, -10f), yawDegrees: 225f);
            belfry.near = arena.Place("Zombie", new Vector3(8f, 0f, -4f), 180f, z => Route(z, new Vector3(8f, 0f, -4f), new Vector3(8f, 0f, -6f)));
            belfry.far = arena.Place("Zombie", new Vector3(-8f, 0f, 10f), 0f, z => Route(z, new Vector3(-8f, 0f, 10f)));
            // Well inside earshot and given no route, so in the first test only its own trail can
            // keep it from answering the first toll.
            belfry.hunting = arena.Place("Zombie", new Vector3(10f, 0f, 0f), 180f);

            var bellObject = new GameObject("Bell");
            bellObject.transform.position = BellPlace;
            var source = bellObject.AddComponent<AudioSource>();
            // Keeps the source silent until the bell is tolled, so every chapelBell sound counted
            // is a toll.
            source.playOnAwake = false;
            source.clip = SceneParts.Clip("chapelBell");

            var spot = new GameObject("Bell Volume") { layer = GameLayers.Trigger };
            // The other place is 20 units up the west wall. The box is 2 units wide, so a player
            // who stays in the corner never enters it.
            spot.transform.position = volumeAtPlayer ? new Vector3(-10f, 0f, -10f) : new Vector3(-10f, 0f, 10f);
            var volume = spot.AddComponent<BoxCollider>();
            volume.isTrigger = true;
            volume.size = new Vector3(2f, 3f, 2f);
            volume.center = new Vector3(0f, 1.5f, 0f);
            belfry.bell = spot.AddComponent<TollingBell>();
            belfry.bell.bell = bellObject;
            belfry.bell.startsWhenEntered = startsWhenEntered;
            belfry.bell.firstTollAfter = 1f;
            belfry.bell.tollsInPeal = tollsInPeal;
            belfry.bell.tollEvery = 6f;
            belfry.bell.pealEvery = pealEvery;
            belfry.bell.earshot = 14f;
            // The two spots lie one unit either side of the bell, at z = 7 and z = 9.
            belfry.bell.gatheringSpots.Add(SceneParts.Waypoint(BellPlace + new Vector3(0f, 0f, -1f)).transform);
            belfry.bell.gatheringSpots.Add(SceneParts.Waypoint(BellPlace + new Vector3(0f, 0f, 1f)).transform);
        });
        // The third heard something a few steps down the east wall just now and is on its way there.
        ZombieSensor trail = Sensor(belfry.hunting);
        // Set by hand once the stage has been entered and the sensor exists. The sighting is 3
        // units from where the zombie stands, so it has a trail to walk when the first toll comes
        // at 1 s.
        trail.verdict = ZombieVerdict.Noticed;
        trail.lastSighting = new Vector3(10f, 0f, -3f);
        return belfry;
    }

    private static void Route(GameObject zombie, params Vector3[] points) =>
        zombie.GetComponent<ZombieBehaviour>()!.patrolWayPoints.AddRange(points.Select(point => SceneParts.Waypoint(point).transform));

    private static ZombieSensor Sensor(GameObject zombie) => zombie.GetComponent<ZombieSensor>()!;

    [Fact]
    public void A_toll_sends_the_zombie_on_its_round_within_earshot_to_the_bell_and_it_goes_back_to_its_round()
    {
        using var arena = new GameHarness();
        Belfry belfry = Build(arena);
        Vector3 trailBefore = Sensor(belfry.hunting).lastSighting;

        // Just past the first toll at 1 s, so the called zombie has its order but has hardly left
        // its round.
        arena.Seconds(1.2f);

        Assert.Single(arena.Sounds("chapelBell"));
        Assert.Equal(ZombieVerdict.Noticed, Sensor(belfry.near).verdict);
        Assert.Equal(new Vector2(8f, 7f), Flat(Sensor(belfry.near).lastSighting));
        // Beyond earshot, and already on a trail: neither turns.
        Assert.Equal(ZombieVerdict.Nothing, Sensor(belfry.far).verdict);
        Assert.Equal(trailBefore, Sensor(belfry.hunting).lastSighting);

        float nearestToBell = float.PositiveInfinity;
        // The zombie stays by the bell only for a while, so the nearest approach is kept frame by
        // frame instead of reading its place at the end.
        for (int frame = 0; frame < 30 * 12; frame++)
        {
            arena.Frames(1);
            nearestToBell = MathF.Min(nearestToBell, Vector2.Distance(Flat(belfry.near.transform.position), new Vector2(8f, 7f)));
        }
        Assert.True(nearestToBell < 0.5f, $"the called zombie came no nearer than {nearestToBell:0.00} to its spot by the bell");
        arena.Seconds(10f);
        Assert.Equal(ZombieVerdict.Nothing, Sensor(belfry.near).verdict);
        // Its round runs between z = -4 and z = -6; the range allows 0.6 beyond each end.
        Assert.InRange(belfry.near.transform.position.Z, -6.6f, -3.4f);
        // With pealEvery at 0 and one toll in the peal, the bell stays silent after its first
        // stroke.
        Assert.Single(arena.Sounds("chapelBell"));
    }

    /// <summary>
    /// A player inside the volume starts the bell, a volume elsewhere leaves it silent, and a bell
    /// that does not wait rings although the player is outside.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, false, 1)]
    public void The_bell_waits_for_its_volume_to_be_entered_or_rings_from_the_start(bool startsWhenEntered, bool volumeAtPlayer, int tolls)
    {
        using var arena = new GameHarness();
        Build(arena, startsWhenEntered: startsWhenEntered, volumeAtPlayer: volumeAtPlayer);
        arena.Seconds(3f);
        Assert.Equal(tolls, arena.Sounds("chapelBell").Count);
    }

    [Fact]
    public void The_bell_rings_peals_again_and_again_and_gives_two_zombies_two_spots()
    {
        using var arena = new GameHarness();
        Belfry belfry = Build(arena, tollsInPeal: 2, pealEvery: 20f);
        // The zombie that was on a trail has given it up by the second toll, and comes; at the next
        // peal the first is back on its round and comes again: each to a spot of its own.
        arena.Seconds(21.5f);

        float[] tolls = arena.Sounds("chapelBell").Select(sound => sound.Time).ToArray();
        // Tolls fall at about 1, 7 and 21 s: the 20 s between peals count from the first toll of a
        // peal, not its last. The run stops at 21.5 s, before the second peal's other toll at 27
        // s.
        Assert.Equal(3, tolls.Length);
        Assert.Equal(6f, tolls[1] - tolls[0], 0.05f);
        Assert.Equal(20f, tolls[2] - tolls[0], 0.05f);
        Assert.Equal(ZombieVerdict.Noticed, Sensor(belfry.near).verdict);
        Assert.NotEqual(Flat(Sensor(belfry.near).lastSighting), Flat(Sensor(belfry.hunting).lastSighting));
        Assert.All([Sensor(belfry.near), Sensor(belfry.hunting)], sensor =>
            Assert.Equal(1f, Vector2.Distance(Flat(sensor.lastSighting), new Vector2(BellPlace.X, BellPlace.Z)), 0.01f));
    }

    [Fact]
    public void The_solver_does_not_take_a_zombie_called_by_the_bell_for_one_that_noticed_the_player()
    {
        using var dataFolder = new TemporaryFolder();
        var entry = new StageEntry { Stage = 24 };
        // Into the porch arch, where the peal begins and the chaplain and the west aisle's zombie
        // walk off to the tower, and wait there unseen.
        IReadOnlyList<InputEvent> wait = [new InputEvent(2.5f, InputEventKind.Tap) { Point = new Vector2(-4f, -10f) }, new InputEvent(7.5f, InputEventKind.Tap) { Point = new Vector2(0.5f, -8.2f) }];
        // There is no point to reach, so Arrived means the player lasted the 30 s. The bell gives
        // called zombies the verdict Noticed too, and the trial must not report that as NoticedAt.
        TrialOutcome waited = TrialRun.Play(entry, wait, new TrialStop(30f, null, 0f, TapsInView: false), dataFolder.Path);
        // The counterpart: a real catch on the same stage does fill NoticedAt, so the null above
        // is not simply a value that is never set.
        TrialOutcome caught = TrialRun.Play(entry, InputScript.Load(StageRun.ScriptPath("Stage_40.caught.json")), new TrialStop(60f, null, 0f, TapsInView: false), dataFolder.Path);

        Assert.Equal(TrialEnd.Arrived, waited.End);
        Assert.Null(waited.NoticedAt);
        Assert.Equal(TrialEnd.Caught, caught.End);
        Assert.NotNull(caught.NoticedAt);
    }

    [Fact]
    public void In_the_chapel_the_bell_rings_its_peals_by_itself_and_takes_the_chaplain_to_the_tower_while_the_vestry_key_is_won()
    {
        using var run = new StageRun(24, "Stage_40.clear.json");
        GameObject chaplain = GameHarness.Named("Chaplain");
        GameObject sanctuaryLamp = GameHarness.Named("Sanctuary Lamp");
        Vector2 bell = Flat(GameHarness.Named("Chapel Bell").transform.position);
        float nearestToBellInFirstPeal = float.PositiveInfinity;
        run.RunUntilNextScene(240f, () =>
        {
            // The first peal lasts from 3 to 19.5 s and the next starts at 43 s, so 25 s leaves
            // the chaplain time to finish the walk without a second call helping him.
            if (run.Time < 25f) nearestToBellInFirstPeal = MathF.Min(nearestToBellInFirstPeal, Vector2.Distance(Flat(chaplain.transform.position), bell));
        });

        float[] tolls = run.Sounds("chapelBell").Select(sound => sound.Time).ToArray();
        Assert.True(tolls.Length >= 12, $"only {tolls.Length} tolls");
        // A peal of twelve, 1.5 s apart, from 3 s after the start; the next 40 s after the first.
        Assert.Equal(3f, tolls[0], 0.1f);
        // Twelve tolls have eleven gaps: 11 × 1.5 = 16.5 s.
        Assert.Equal(16.5f, tolls[11] - tolls[0], 0.1f);
        // A thirteenth toll exists only if the stage is still being played at about 43 s, so its
        // time is checked only when it was heard.
        if (tolls.Length > 12) Assert.Equal(40f, tolls[12] - tolls[0], 0.1f);
        Assert.True(nearestToBellInFirstPeal < 3f, $"the chaplain came no nearer the bell than {nearestToBellInFirstPeal:0.0} in the first peal");
        Assert.False(sanctuaryLamp.activeSelf);
        Assert.NotEmpty(run.Sounds("keyPickup"));
    }

    /// <summary>
    /// Drops the height and turns Z into Y: the spot at (8, 0, 7) becomes (8, 7).
    /// </summary>
    private static Vector2 Flat(Vector3 point) => new(point.X, point.Z);
}
