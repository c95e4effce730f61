/*
 * Drives the light test scenes in a headless GameHarness and checks what their components do to
 * positions, materials, sorting and batches. Tests that need controls install a HeldInput as the
 * runtime's backend before the scene loads, and the keys and mouse state they set on it reach the
 * game when the next frame polls. Such a test therefore sets its input, runs frames or seconds,
 * and only then reads the objects. Small worlds are built in code where exact starting positions
 * matter; the others load a named scene.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Rendering;
using Nightward.Lighting;

namespace Nightward.Tests.Lighting;

/// <summary>The light test scenes' controls: the planted lights, the shuttling cars, the spinners and the drawing order.</summary>
public sealed class LightTestControlsTests
{
    /// <summary>Keys and the mouse as a test holds them, polled every frame.</summary>
    private sealed class HeldInput : IInputBackend
    {
        /// <summary>
        /// A key stays down across frames for as long as it is in this set.
        /// </summary>
        public readonly HashSet<KeyCode> keys = [];
        public bool mouseHeld;
        public Vector2 mouse = new(640, 360);

        public void Poll(InputState state, Runtime runtime)
        {
            // Writes every key, not only the held ones, so a key taken out of the set reads as
            // released at the next poll.
            for (KeyCode key = 0; key < KeyCode.Count; key++) state.SetKey(key, keys.Contains(key));
            state.SetMouseButton(0, mouseHeld);
            state.MousePosition = mouse;
        }

        /// <summary>Presses the left button in one frame and lets go in the next.</summary>
        public void Click(GameHarness world, Vector2 at)
        {
            // The position is set before the press, so the frame that sees the button go down
            // already sees the pointer in place. The second frame releases the button, which lets
            // a following click count as a new press.
            mouse = at;
            mouseHeld = true;
            world.Frames(1);
            mouseHeld = false;
            world.Frames(1);
        }
    }

    /// <summary>
    /// Opens the LightTest scene with its input under the test's control and runs one frame. The
    /// harness is returned open, and the caller must dispose of it.
    /// </summary>
    private static (GameHarness world, HeldInput input) LightTest()
    {
        var world = new GameHarness();
        var input = new HeldInput();
        world.Runtime.InputBackend = input;
        world.Load("LightTest");
        world.Frames(1);
        return (world, input);
    }

    [Fact]
    public void A_click_plants_a_light_only_with_the_left_control_key_held_and_each_counts()
    {
        var (world, input) = LightTest();
        // A deconstructed tuple element cannot itself be declared with using, so this second
        // variable disposes of the world at the end of the test.
        using var _ = world;
        LightPlanter planter = GameObject.FindObjectsOfType<LightPlanter>().Single();
        GameObject moved = GameHarness.Named(LightMover.LightName);
        Light2D original = moved.GetComponent<Light2D>()!;
        // The scene's original light is already counted, so planting two more gives 3 while the
        // original has only 2 children.
        Assert.Equal(1, planter.lightCount);

        input.Click(world, new Vector2(900, 200));
        Assert.Equal(1, planter.lightCount);
        Assert.Equal(0, moved.transform.childCount);

        input.keys.Add(KeyCode.LeftControl);
        input.Click(world, new Vector2(900, 200));
        input.Click(world, new Vector2(200, 600));
        Assert.Equal(3, planter.lightCount);
        Assert.Equal(2, moved.transform.childCount);

        Camera camera = GameHarness.Named(LightPlanter.CameraName).GetComponent<Camera>()!;
        // The planter should put the light under the pointer as the camera maps it, but flat on z
        // = 0, whatever depth the camera conversion gives.
        Vector3 expected = camera.ScreenToWorldPoint(new Vector3(900, 200, 0));
        Transform first = moved.transform.GetChild(0);
        Assert.Equal(new Vector3(expected.X, expected.Y, 0f), first.position);
        Light2D planted = first.gameObject.GetComponent<Light2D>()!;
        Assert.Equal(40f, planted.lightRadius);
        // Each planted light has a material of its own with the original's shader, so changing one
        // light's material leaves the others alone. Its quad must use that same material object,
        // or the drawn light would not follow the component.
        Assert.NotSame(original.material, planted.material);
        Assert.Equal(original.material!.shader, planted.material!.shader);
        Assert.NotSame(planted.material, moved.transform.GetChild(1).gameObject.GetComponent<Light2D>()!.material);
        MeshRenderer quad = first.Find("Quad")!.gameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(Vector3.Zero, quad.transform.localPosition);
        Assert.Same(planted.material, quad.sharedMaterial);
    }

    /// <summary>
    /// One arrow and one letter key for each axis, with both directions covered on both axes.
    /// </summary>
    public static TheoryData<KeyCode, Vector3> Pushes => new()
    {
        { KeyCode.RightArrow, new Vector3(1, 0, 0) },
        { KeyCode.A, new Vector3(-1, 0, 0) },
        { KeyCode.W, new Vector3(0, 1, 0) },
        { KeyCode.DownArrow, new Vector3(0, -1, 0) },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void The_axes_slide_the_light_30_units_a_second_over_the_flat_scene(KeyCode key, Vector3 direction)
    {
        var (world, input) = LightTest();
        using var _ = world;
        GameObject moved = GameHarness.Named(LightMover.LightName);
        Vector3 start = moved.transform.position;
        input.keys.Add(key);
        world.Seconds(0.5f);

        // Half a second at 30 units a second is 15 units.
        Assert.True(Vector3.Distance(start + direction * 15f, moved.transform.position) < 1e-3f, $"{key}: {moved.transform.position}");
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.01f, true)]
    public void A_car_at_its_turning_point_s_x_keeps_driving_and_only_one_past_it_starts_again(float pastTurn, bool startsAgain)
    {
        using var world = new GameHarness();
        ShuttlingCar car = null!;
        world.Load(() =>
        {
            var turn = new GameObject("Turn");
            // The turning point lies at z = 5 and the car at z = 0, so the outcome can depend only
            // on x.
            turn.transform.position = new Vector3(10, 0, 5);
            var start = new GameObject("Start");
            start.transform.position = new Vector3(-10, 0, 0);
            var carObject = new GameObject("Car");
            carObject.transform.position = new Vector3(10 + pastTurn, 0, 0);
            // A yaw of 90 degrees points the car along +X, toward and past the turning point.
            carObject.transform.rotation = QuaternionMath.Euler(0, 90, 0);
            car = carObject.AddComponent<ShuttlingCar>();
            car.turningPoint = turn;
            car.startingPoint = start;
        });
        world.Frames(1);

        if (startsAgain)
        {
            // Exactly the starting point: the frame that sends the car back does not also drive it
            // forward.
            Assert.Equal(new Vector3(-10, 0, 0), car.transform.position);
            Assert.InRange(car.speed, 20, 39);
        }
        else
        {
            // At the turning point's x the comparison is strict, so the car keeps its initial
            // speed of 30 and covers one frame's distance.
            Assert.Equal(30, car.speed);
            Assert.Equal(10f + 30f * world.FrameTime, car.transform.position.X, 1e-4f);
        }
    }

    [Fact]
    public void Cars_return_at_speeds_from_20_to_39()
    {
        var world = new GameHarness();
        using var _ = world;
        world.Load("CarTest");
        var speeds = new HashSet<int>();
        // Collects the speeds after every frame, since a car's speed changes only when it starts
        // again and the run must be long enough for many returns.
        for (int frame = 0; frame < 900; frame++)
        {
            world.Frames(1);
            foreach (ShuttlingCar car in GameObject.FindObjectsOfType<ShuttlingCar>()) speeds.Add(car.speed);
        }
        Assert.All(speeds, speed => Assert.True(speed == 30 || speed is >= 20 and <= 39, $"speed {speed}"));
        // More than six different values show that the speed is drawn anew on returns and not set
        // once.
        Assert.True(speeds.Count > 6, $"only the speeds {string.Join(", ", speeds)}");
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void A_per_frame_spinner_turns_2_degrees_a_frame_whatever_the_frame_rate(float framesPerSecond)
    {
        using var world = new GameHarness(framesPerSecond: framesPerSecond);
        PerFrameSpinner spinner = null!;
        world.Load(() => spinner = new GameObject("Bar").AddComponent<PerFrameSpinner>());
        world.Frames(20);

        // 20 frames at 2 degrees make 40 degrees at 30 and at 60 frames a second alike. A spinner
        // scaled by frame time would differ between the two cases.
        Quaternion expected = QuaternionMath.Euler(0, 0, 40);
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // allows about half a degree, so one frame too many or too few, 2 degrees off, fails.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, spinner.transform.localRotation)) > 0.99999f, $"{spinner.transform.localEulerAngles}");
    }

    [Fact]
    public void Drawing_order_puts_every_renderer_of_its_object_on_its_layer_and_order()
    {
        using var world = new GameHarness();
        world.Load("DrawingOrderTest");
        SpriteRenderer blue = GameHarness.Named("Blue Square").GetComponent<SpriteRenderer>()!;
        SpriteRenderer green = GameHarness.Named("Green Square").GetComponent<SpriteRenderer>()!;
        DrawingOrder order = green.gameObject.GetComponent<DrawingOrder>()!;

        Assert.Equal(("Foreground", 0), (blue.sortingLayerName, blue.sortingOrder));
        Assert.Equal(("Default", 5), (green.sortingLayerName, green.sortingOrder));
        // No frame runs between these assignments and the checks, so the setters themselves must
        // pass the values on to the renderer as well as store them in the component.
        order.LayerName = "Background";
        order.OrderInLayer = -2;
        Assert.Equal(("Background", -2), (green.sortingLayerName, green.sortingOrder));
        Assert.Equal(("Background", -2), (order.layerName, order.orderInLayer));
    }

    [Fact]
    public void A_mesh_combiner_merges_the_renderers_under_it_into_one_batch_of_its_material()
    {
        using var world = new GameHarness();
        world.Load("LightSwapTest");
        world.Frames(2);

        MeshRenderer[] walls = GameHarness.Named("Walls").GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(2, walls.Length);
        Assert.All(walls, wall => Assert.True(wall.isStatic && wall.sharedMaterial!.name == "WardWall"));
        // Single fails on two matches as well as on none, so this also proves that the walls were
        // not split over several batches. The merged mesh holds the 24 vertices of each wall, 48
        // together.
        StaticBatches.Batch batch = Assert.Single(world.Runtime.Rendering.StaticBatches.Batches, batch => batch.Material.name == "WardWall");
        Assert.Equal(2 * 24, batch.Mesh.vertexCount);
    }

    [Fact]
    public void The_swap_button_in_its_test_scene_swaps_the_players_light_for_the_red_one_and_back()
    {
        using var world = new GameHarness();
        world.Load("LightSwapTest");
        world.Frames(1);
        Light playerLight = GameHarness.Named("Player Light").GetComponent<Light>()!;
        GameObject replacement = GameHarness.Tagged(GameTags.NewLight);
        var button = GameHarness.Named("Swap Button").GetComponent<Nightward.Engine.UI.Button>()!;

        // Calls the button's first handler directly, without a pointer. The first call leaves the
        // player's light on and the replacement object inactive, and the second call reverses
        // both.
        button.onClick[0].Invoke();
        world.Frames(1);
        Assert.Equal((true, false), (playerLight.enabled, replacement.activeSelf));
        button.onClick[0].Invoke();
        world.Frames(1);
        Assert.Equal((false, true), (playerLight.enabled, replacement.activeSelf));
        // The beam goes with the player's light.
        Assert.False(GameHarness.Named("Light Fan").GetComponent<MeshRenderer>()!.enabled);
    }

    [Theory]
    [InlineData(KeyCode.D, 1f, 0f)]
    [InlineData(KeyCode.UpArrow, 0f, 1f)]
    public void The_axis_mover_walks_its_object_5_units_a_second_over_the_floor(KeyCode key, float east, float north)
    {
        using var world = new GameHarness();
        var input = new HeldInput();
        world.Runtime.InputBackend = input;
        world.Load("LightSwapTest");
        world.Frames(1);
        GameObject player = GameHarness.Tagged(GameTags.Player);
        Vector3 start = player.transform.position;
        input.keys.Add(key);
        world.Seconds(1f);

        // One second at 5 units a second, with east along X and north along Z. Comparing the whole
        // position also catches drift in height or sideways.
        Assert.True(Vector3.Distance(start + new Vector3(east, 0f, north) * 5f, player.transform.position) < 1e-3f, $"{player.transform.position}");
    }
}
