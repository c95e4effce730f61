/*
 * Checks the level's furniture and sound templates by placing them in small scenes built in code.
 * One theory runs over every furniture template and asks whether it is solid, blocks the
 * navigation grid and hides the player from a zombie. A second test sends a path-finding walker
 * and a plain pushed body at a bed, so that navigation and collision are tested against the same
 * piece. The last one lets a minute of game time pass and judges the sound templates by the
 * recorded start times.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Audio;
using Nightward.Engine.Hosting;
using Nightward.Engine.Navigation;
using Nightward.Enemies;
using Nightward.Level;
using Nightward.Tests.Enemies;

namespace Nightward.Tests.Level;

public sealed class FurnitureTemplateTests
{
    // Every furniture template, and whether it hides the player from a zombie's eye, as its comment
    // and the catalogue say.
    public static TheoryData<string, bool> Furniture => new()
    {
        { "HospitalBed", false }, { "Gurney", false }, { "BedsideCabinet", false }, { "TallCabinet", true },
        { "Desk", false }, { "OfficeChair", false }, { "RecordsShelf", true }, { "WaitingBench", false },
        { "Wheelchair", false }, { "IVStand", false }, { "Curtain", true }, { "MorgueDrawers", true },
        { "AutopsyTable", false }, { "ChapelPew", false }, { "Altar", true }, { "Generator", true },
        { "CardboardBoxes", true }, { "WoodenCrate", false }, { "PottedPlant", false }, { "Window", true },
        { "StairsDown", false }, { "ReceptionCounter", true },
    };

    [Theory]
    [MemberData(nameof(Furniture))]
    public void A_piece_stands_solid_on_the_level_layer_shuts_its_cell_and_hides_the_player_only_if_tall(string template, bool hides)
    {
        using var arena = new GameHarness();
        GameObject piece = null!;
        ZombieSight sensor = null!;
        arena.Enter(2, () =>
        {
            arena.Furniture();
            SceneParts.Room(8f);
            piece = arena.Place(template, Vector3.Zero);
            // The player 3.5 north of the piece, a zombie 3.5 south looking straight at it.
            arena.PlacePlayer(new Vector3(0f, 0f, 3.5f));
            // The piece stands halfway along the 7 units between sensor and player, so only its
            // height decides whether the line of sight is cut.
            sensor = arena.PlaceSensor<ZombieSight>(new Vector3(0f, 0f, -3.5f));
        });

        // Children are searched too, since a template may carry its colliders on its parts. The
        // check for an empty result is needed because Assert.All passes when there is nothing to
        // look at.
        Collider[] colliders = piece.GetComponentsInChildren<Collider>();
        Assert.NotEmpty(colliders);
        Assert.All(colliders, collider =>
        {
            Assert.Equal(GameLayers.Stage, collider.gameObject.layer);
            Assert.False(collider.isTrigger);
            Assert.Null(collider.GetComponentInParent<Rigidbody>());
        });
        Assert.False(arena.Runtime.Navigation.Grid!.IsWalkable(Vector3.Zero), "the navigation grid walks through the piece");
        // The low pieces must give Noticed, which also proves the sensor can see the player across
        // this room. Nothing behind a tall piece is therefore the work of the piece.
        Assert.Equal(hides ? ZombieVerdict.Nothing : ZombieVerdict.Noticed, sensor.verdict);
    }

    [Fact]
    public void Walkers_go_round_a_bed_in_a_corridor_and_a_body_pushed_at_it_stops_at_its_side()
    {
        using var world = new GameHarness();
        GameObject walker = null!, pusher = null!;
        NavMeshAgent agent = null!;
        world.Load(() =>
        {
            // A corridor 3 wide along x; a bed across its north two thirds leaves a 1-unit way past it to the south.
            SceneParts.Wall(new Vector3(0f, 1.1f, 1.75f), new Vector3(20f, 2.2f, 0.5f));
            // The side walls are 0.5 thick, so their inner faces lie at z 1.5 and -1.5. With the
            // bed's south edge at -0.48 the way past is about 1.02 wide.
            SceneParts.Wall(new Vector3(0f, 1.1f, -1.75f), new Vector3(20f, 2.2f, 0.5f));
            SceneParts.Wall(new Vector3(-10f, 1.1f, 0f), new Vector3(0.5f, 2.2f, 4f));
            SceneParts.Wall(new Vector3(10f, 1.1f, 0f), new Vector3(0.5f, 2.2f, 4f));
            world.Place("HospitalBed", new Vector3(0f, 0f, 0.5f), yawDegrees: 90f);
            walker = SceneParts.Body("Walker", new Vector3(-6f, 0f, 0.8f));
            agent = walker.AddComponent<NavMeshAgent>();
            agent.speed = 2f;
            pusher = SceneParts.Body("Pusher", new Vector3(-3f, 0f, 0.9f));
            // The goal lies straight behind the bed at the same z and this body has no
            // NavMeshAgent, so it runs into the bed's side.
            pusher.AddComponent<StepWalker>().goal = new Vector3(3f, 0f, 0.9f);
        });
        world.Frames(2);
        var goal = new Vector3(6f, 0f, 0.8f);
        agent.SetDestination(goal);

        // Starts at infinity so that the first position replaces it. The 300 frames are 10 s,
        // enough for 20 units at speed 2, while the straight way is 12.
        float southmost = float.PositiveInfinity;
        for (int frame = 0; frame < 300; frame++)
        {
            world.Frames(1);
            Vector3 at = walker.transform.position;
            southmost = MathF.Min(southmost, at.Z);
            // The bed covers x from -0.47 to 0.47 and z from -0.48 to 1.48; the walker's centre keeps 0.3 off it.
            Assert.False(MathF.Abs(at.X) < 0.6f && at.Z > -0.6f, $"the walker cut through the bed at {at}");
        }

        // Arriving is not enough by itself: the next check wants the walker to have passed through
        // the southern gap, beyond the bed's edge at -0.48.
        Assert.True(Vector3.Distance(walker.transform.position, goal) < 0.3f, $"the walker stopped at {walker.transform.position}");
        Assert.True(southmost < -0.5f, $"the walker never went round the bed (southmost z {southmost})");
        // The bed's near side is at x -0.47 and the body keeps 0.3 from it, so it should rest near
        // -0.77.
        Assert.InRange(pusher.transform.position.X, -1f, -0.7f);
    }

    [Fact]
    public void An_occasional_sound_plays_at_waits_within_its_range_and_an_ambient_sound_loops_from_the_start()
    {
        using var world = new GameHarness();
        AudioSource rain = null!;
        world.Load(() =>
        {
            world.Place("OccasionalSound", new Vector3(3f, 0f, 2f));
            rain = world.Place("AmbientSound", Vector3.Zero).GetComponent<AudioSource>()!;
        });
        world.Seconds(60f);

        SoundRecord started = Assert.Single(world.Sounds("rain"));
        Assert.True(started.Time < 0.1f && rain.loop && rain.isPlaying, "the rain does not loop from the start");

        // The zero put in front makes the first wait count from the start of the game. Zip then
        // pairs each time with the one after it, so n drips give n waits.
        List<float> times = world.Sounds("waterDrip").Select(drip => drip.Time).Prepend(0f).ToList();
        List<float> waits = times.Zip(times.Skip(1), (before, after) => after - before).ToList();
        // Whole-number division gives 6 to 15 waits: 60 s filled with the longest wait of 9 s or
        // the shortest of 4 s.
        Assert.InRange(waits.Count, 60 / 9, 60 / 4);
        // A sound can only start on a frame, so a wait may be off by one frame either way.
        Assert.All(waits, wait => Assert.InRange(wait, 4f - world.FrameTime, 9f + world.FrameTime));
        // A constant wait of, say, 6 s would pass both checks above; only the spread shows that
        // the waits vary.
        Assert.True(waits.Max() - waits.Min() > 1f, $"the waits do not vary: {string.Join(", ", waits)}");
    }
}
