/*
 * Checks single ray casts and the overlap sphere against small levels whose distances can be
 * worked out by hand. Walls are placed by their centre, so a ray along x meets a wall at its x
 * less half its thickness; many expected values come from that. The tests cover layers, reach,
 * triggers, disabled colliders, turned and scaled boxes, and the way from a mouse position through
 * the camera to the floor. VectorTolerance at the end serves vector comparisons here and in the
 * other physics tests.
 */
using System.Numerics;
using Nightward.Engine.Rendering;

namespace Nightward.Engine.Tests.PhysicsLayer;

public sealed class RaycastTests : IDisposable
{
    private const int StageMask = 1 << TestLayers.Stage;
    private const int EnemyMask = 1 << TestLayers.Enemy;

    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_ray_on_the_stage_layer_meets_the_wall_before_the_body_behind_it()
    {
        PhysicsObjects.Box("Wall", new Vector3(3f, 1f, 0f), new Vector3(0.2f, 2f, 4f), PhysicsObjects.Stage);
        GameObject target = PhysicsObjects.Walker(new Vector3(6f, 0f, 0f));
        game.Frames(1);
        Vector3 eye = new(0f, 0.9f, 0f);

        // Wall and walker share the layer, so the nearer one has to win. The direction is about 6
        // long and not normalized, yet the distance below is in world units: 3 - 0.1 = 2.9.
        Assert.True(Physics.Raycast(eye, target.transform.position - eye, out RaycastHit hit, 9f, StageMask));

        Assert.Equal("Wall", hit.collider.name);
        Assert.Equal(2.9f, hit.distance, 3);
        Assert.Equal(new Vector3(2.9f, 0.9f, 0f), hit.point, new VectorTolerance(1e-3f));
        Assert.Equal(-Vector3.UnitX, hit.normal, new VectorTolerance(1e-3f));
        Assert.Same(hit.collider.transform, hit.transform);
    }

    [Fact]
    public void A_ray_on_another_layer_passes_the_wall_and_finds_the_body()
    {
        PhysicsObjects.Box("Wall", new Vector3(3f, 1f, 0f), new Vector3(0.2f, 2f, 4f), PhysicsObjects.Stage);
        GameObject target = PhysicsObjects.Walker(new Vector3(6f, 0f, 0f));
        // The layer is changed after the collider was made, so the query must go by the current
        // layer and not by the one at creation.
        target.layer = TestLayers.Enemy;
        game.Frames(1);

        Assert.True(Physics.Raycast(new Vector3(0f, 0.9f, 0f), Vector3.UnitX, out RaycastHit hit, 100f, EnemyMask));

        Assert.Same(target, hit.gameObject);
        Assert.Same(target.GetComponent<Rigidbody>(), hit.rigidbody);
        // The capsule's side is its radius before its centre: 6 - 0.4 = 5.6.
        Assert.Equal(5.6f, hit.distance, 2);
    }

    [Theory]
    [InlineData(2.8f, false)]
    [InlineData(2.95f, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void A_ray_reaches_only_as_far_as_its_length(float length, bool hits)
    {
        PhysicsObjects.Box("Wall", new Vector3(3f, 1f, 0f), new Vector3(0.2f, 2f, 4f), PhysicsObjects.Stage);

        // The direction is 5 long, but the reach counts in world units. With the face at 2.9, a
        // length of 2.8 falls short and 2.95 arrives; scaled by the direction, 2.8 would become 14
        // and hit.
        Assert.Equal(hits, Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX * 5f, length, StageMask));
    }

    [Fact]
    public void A_ray_that_starts_inside_a_shape_hits_it_at_distance_zero()
    {
        GameObject pillar = PhysicsObjects.Box("Pillar", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 1f));

        Assert.True(Physics.Raycast(new Vector3(0.1f, 1f, 0f), Vector3.UnitZ, out RaycastHit hit));

        Assert.Same(pillar, hit.gameObject);
        Assert.Equal(0f, hit.distance);
        // The hit point is the start itself, not the place where the ray leaves the pillar.
        Assert.Equal(new Vector3(0.1f, 1f, 0f), hit.point);
    }

    [Fact]
    public void Disabled_colliders_are_never_hit_and_triggers_only_when_asked_for()
    {
        GameObject closed = PhysicsObjects.Box("Closed", new Vector3(2f, 1f, 0f), new Vector3(0.2f, 2f, 4f));
        GameObject volume = PhysicsObjects.Box("Volume", new Vector3(4f, 1f, 0f), new Vector3(0.2f, 2f, 4f));
        volume.GetComponent<BoxCollider>()!.isTrigger = true;
        PhysicsObjects.Box("Back", new Vector3(6f, 1f, 0f), new Vector3(0.2f, 2f, 4f));
        // The three boxes stand in line at x = 2, 4 and 6, so the name that is hit tells which of
        // the nearer ones the ray passed.
        closed.GetComponent<BoxCollider>()!.enabled = false;
        Vector3 eye = new(0f, 1f, 0f);

        Assert.True(Physics.Raycast(eye, Vector3.UnitX, out RaycastHit passing));
        Assert.True(Physics.Raycast(eye, Vector3.UnitX, out RaycastHit withTriggers, queryTriggers: true));
        closed.GetComponent<BoxCollider>()!.enabled = true;
        // No frame runs after the collider is enabled again; the next query must already see it.
        Assert.True(Physics.Raycast(eye, Vector3.UnitX, out RaycastHit shut));

        Assert.Equal("Back", passing.collider.name);
        Assert.Equal("Volume", withTriggers.collider.name);
        Assert.Equal("Closed", shut.collider.name);
    }

    /// <summary>
    /// The distance is 2.5 less the box's half extent along the ray. Unscaled that is 2.5 - 0.5 =
    /// 2, and stretched by 4 along the ray 2.5 - 2 = 0.5. At 90 degrees a stretch in x points along
    /// z and changes nothing, while one in z now counts. At 45 degrees the ray meets the upright
    /// edge, half a diagonal, 0.7071, before the centre.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 2f)]
    [InlineData(0f, 4f, 1f, 1f, 0.5f)]
    [InlineData(90f, 4f, 1f, 1f, 2f)]
    [InlineData(90f, 1f, 1f, 4f, 0.5f)]
    [InlineData(45f, 1f, 1f, 1f, 2.5f - 0.70710677f)]
    public void Turned_and_scaled_boxes_are_hit_where_they_stand(float turnDegrees, float scaleX, float scaleY, float scaleZ, float expectedDistance)
    {
        // A unit box whose scale stretches it along its own axes; a quarter turn swaps x and z.
        GameObject box = PhysicsObjects.Box("Box", new Vector3(2.5f, 1f, 0f), Vector3.One);
        box.transform.localScale = new Vector3(scaleX, scaleY, scaleZ);
        box.transform.rotation = QuaternionMath.Euler(0f, turnDegrees, 0f);

        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, out RaycastHit hit));

        Assert.Equal(expectedDistance, hit.distance, 3);
    }

    [Fact]
    public void A_ray_from_a_top_down_camera_through_the_pointer_meets_the_floor_below_it()
    {
        var camera = new GameObject("Main Camera") { tag = Tags.MainCamera };
        camera.transform.position = new Vector3(1f, 14f, -2f);
        camera.transform.rotation = QuaternionMath.Euler(90f, 0f, 0f);
        camera.AddComponent<Camera>().fieldOfView = 50f;
        PhysicsObjects.Floor();
        // Stands above the camera at y = 14, so a ray that ran the wrong way could meet it.
        PhysicsObjects.Box("Ceiling Light", new Vector3(0f, 20f, 0f), Vector3.One);
        // 160 pixels right of and 90 pixels above the centre of a 1280 x 720 screen.
        game.Runtime.Input.MousePosition = new Vector2(800f, 270f);
        // Half the field of view of 50 degrees covers half the screen height, 360 pixels. At 14
        // units above the floor that is 14 * tan(25°) / 360, about 0.0181 units per pixel.
        float unitsPerPixel = 14f * MathF.Tan(25f * MathF.PI / 180f) / 360f;
        // The camera looks straight down, so screen right is +x and screen up is +z. The expected
        // point is about (3.90, 0, -0.37). Mouse y counts from the top, so 270 lies above the
        // centre at 360.
        var expected = new Vector3(1f + 160f * unitsPerPixel, 0f, -2f + 90f * unitsPerPixel);

        Ray ray = Camera.main!.ScreenPointToRay(Input.mousePosition);
        bool hit = Physics.Raycast(ray, out RaycastHit floorHit, 100f, LayerMask.GetMask("Floor"));

        Assert.True(hit);
        Assert.Equal("Floor", floorHit.collider.name);
        Assert.Equal(expected, floorHit.point, new VectorTolerance(1e-3f));
    }

    [Fact]
    public void An_overlap_sphere_lists_the_colliders_it_touches_on_its_layers()
    {
        PhysicsObjects.Box("Near", new Vector3(1f, 0f, 0f), Vector3.One, PhysicsObjects.Stage);
        // The box begins at 1.1 in both x and y, so its nearest point is about 1.56 from the
        // origin and outside the sphere.
        PhysicsObjects.Box("Corner", new Vector3(1.6f, 1.6f, 0f), Vector3.One, PhysicsObjects.Stage);
        // Near enough to touch the sphere at x = -0.5, so the mask alone keeps it out.
        PhysicsObjects.Box("Other Layer", new Vector3(-1f, 0f, 0f), Vector3.One);
        PhysicsObjects.Box("Far", new Vector3(4f, 0f, 0f), Vector3.One, PhysicsObjects.Stage);
        var found = new List<Collider>();

        int count = Physics.OverlapSphere(Vector3.Zero, 1f, found, StageMask);

        Assert.Equal(1, count);
        Assert.Equal("Near", Assert.Single(found).name);
    }

    [Fact]
    public void A_ray_with_no_direction_hits_nothing()
    {
        // The pillar encloses the start, where a ray with a direction would hit at distance zero;
        // without one there must be no hit even here.
        PhysicsObjects.Box("Pillar", Vector3.Zero, Vector3.One);

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero));
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The limit itself still counts as equal. A NaN component makes the comparison false, so it
    /// fails a test instead of slipping through.
    /// </summary>
    public bool Equals(Vector3 first, Vector3 second) =>
        MathF.Abs(first.X - second.X) <= tolerance && MathF.Abs(first.Y - second.Y) <= tolerance && MathF.Abs(first.Z - second.Z) <= tolerance;

    /// <summary>
    /// Equal values must have equal hash codes, and values within a tolerance can be chained from
    /// any vector to any other, so a constant is what keeps that rule.
    /// </summary>
    public int GetHashCode(Vector3 value) => 0;
}
