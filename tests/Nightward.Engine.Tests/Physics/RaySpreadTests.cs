/*
 * Holds Physics.RaycastSpread to the results of Physics.Raycast, which serves as the reference.
 * The main test builds a random level from a seed, shoots fans of rays from random points and
 * compares them ray by ray with single casts. No frame runs between the two queries, so both see
 * the same level. The smaller tests cover a fan that points down at a box beneath its start, and
 * input such as a zero direction, a NaN origin or too little room for the hits.
 */
using System.Numerics;

namespace Nightward.Engine.Tests.PhysicsLayer;

public sealed class RaySpreadTests : IDisposable
{
    private const int StageMask = 1 << TestLayers.Stage;

    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// A cluttered level: turned and plain boxes, spheres, capsules, walkers, a trigger, things on
    /// other layers, long walls, some of them crossing the fan's height. Every ray of the spread must get the
    /// very hit its own cast gets, to the bit.
    /// </summary>
    [Theory]
    [InlineData(1, 35f, 0f)]
    [InlineData(2, 35f, 0f)]
    [InlineData(3, 80f, 0f)]
    [InlineData(4, 5f, 0f)]
    [InlineData(5, 35f, 0.4f)]
    [InlineData(6, 35f, -0.9f)]
    [InlineData(7, 100f, 0f)]
    [InlineData(8, 179f, 0f)]
    public void Every_ray_of_a_spread_gets_the_hit_of_its_own_cast(int seed, float halfAngle, float tilt)
    {
        // A fixed seed gives the same level on every run with the same Random algorithm. The draws
        // share one sequence, so adding, removing or reordering one changes all that follow.
        var random = new Random(seed);
        float Between(float low, float high) => low + (float)random.NextDouble() * (high - low);
        PhysicsObjects.Floor(30f);
        for (int index = 0; index < 120; index++)
        {
            var position = new Vector3(Between(-25f, 25f), Between(0f, 4f), Between(-25f, 25f));
            // About one shape in four is put on a layer that the mask leaves out; a spread that
            // forgot the mask would report it.
            int layer = random.Next(4) == 0 ? TestLayers.Enemy : TestLayers.Stage;
            GameObject made;
            // Values 3 and 5 both fall to the default, so plain walls come up twice as often as
            // any other kind.
            switch (random.Next(6))
            {
                case 4:
                    // Long walls reach round behind a ray's start seen from above.
                    made = PhysicsObjects.Box("Long wall", position, new Vector3(Between(8f, 30f), Between(0.5f, 4f), Between(0.1f, 0.5f)), layer);
                    break;
                case 0:
                    made = new GameObject("Ball") { layer = layer };
                    made.AddComponent<SphereCollider>().radius = Between(0.1f, 1.5f);
                    break;
                case 1:
                    made = new GameObject("Post") { layer = layer };
                    CapsuleCollider capsule = made.AddComponent<CapsuleCollider>();
                    capsule.radius = Between(0.1f, 0.6f);
                    // The smallest height, 1.3, exceeds twice the largest radius, 1.2, so a
                    // straight part remains between the round ends.
                    capsule.height = Between(1.3f, 4f);
                    capsule.direction = random.Next(3);
                    break;
                case 2:
                    // The height drawn above is dropped, as Walker takes the position of the feet
                    // and the floor lies at y = 0.
                    made = PhysicsObjects.Walker(position with { Y = 0f });
                    break;
                default:
                    made = PhysicsObjects.Box("Wall", position, new Vector3(Between(0.1f, 6f), Between(0.2f, 4f), Between(0.1f, 6f)), layer);
                    // About one wall in ten becomes a trigger, which neither kind of cast asks for
                    // here.
                    made.GetComponent<BoxCollider>()!.isTrigger = random.Next(10) == 0;
                    break;
            }
            // Walkers keep the place and upright stance they were built with: setting the position
            // again would put the drawn height in place of the raised centre. Balls and posts are
            // still at the origin and get their place here.
            if (!made.name.StartsWith("Walker", StringComparison.Ordinal))
            {
                made.transform.position = position;
                // The yaw spans about a full turn. One shape in three is also pitched by up to 1
                // radian, so that not all boxes stand upright.
                made.transform.rotation = Quaternion.CreateFromYawPitchRoll(Between(0f, 6.3f), random.Next(3) == 0 ? Between(0f, 1f) : 0f, 0f);
            }
        }
        game.Frames(3);

        var directions = new Vector3[140];
        // Used again for all 40 trials, so a ray that misses has to clear the hit an earlier trial
        // may have left in its slot.
        var hits = new RaycastHit[140];
        for (int trial = 0; trial < 40; trial++)
        {
            var origin = new Vector3(Between(-22f, 22f), Between(0.2f, 3f), Between(-22f, 22f));
            Quaternion facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Between(0f, 6.3f));
            // The tilt is added before normalizing: 0.4 lifts the view by about 22 degrees and
            // -0.9 lowers it by about 42. Turned about the vertical below, tilted rays form part
            // of a cone instead of a flat fan.
            Vector3 forward = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, facing) + new Vector3(0f, tilt, 0f));
            for (int ray = 0; ray < directions.Length; ray++)
            {
                // Runs evenly from -halfAngle to +halfAngle with both ends included: at 35 degrees
                // ray 0 points to -35, ray 139 to +35, and neighbours lie 70 / 139, about 0.5
                // degrees, apart. Above 90 the fan spans more than a half circle.
                float angle = -halfAngle + 2f * halfAngle * ray / (directions.Length - 1);
                directions[ray] = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f));
            }
            // Every third trial has a short reach, so rays that end before a shape are compared as
            // well.
            float reach = trial % 3 == 0 ? Between(1f, 15f) : float.PositiveInfinity;

            Physics.RaycastSpread(origin, directions, hits, reach, StageMask);

            for (int ray = 0; ray < directions.Length; ray++)
            {
                bool found = Physics.Raycast(origin, directions[ray], out RaycastHit single, reach, StageMask);
                Assert.Equal(found, hits[ray].collider != null);
                if (!found) continue;
                // Compared without tolerance, so a faster way through the spread may skip shapes
                // but must not compute the hit itself differently.
                Assert.Equal(single.distance, hits[ray].distance);
                Assert.Equal(single.point, hits[ray].point);
            }
        }
    }

    [Fact]
    public void Rays_aimed_down_meet_the_table_the_point_stands_over()
    {
        PhysicsObjects.Box("Table", new Vector3(0.5f, 0f, -0.5f), new Vector3(6f, 0.2f, 6f), PhysicsObjects.Stage);
        PhysicsObjects.Box("Wall", new Vector3(0f, 1f, 8f), new Vector3(10f, 4f, 0.2f), PhysicsObjects.Stage);
        var directions = new Vector3[21];
        // The directions are longer than 1 on purpose or not, the result may not depend on it.
        // Each ray drops 0.9 to the table's top at y = 0.1 after 1.5 units along the ground; even
        // at 0.5 radians to the side that is x = 0.72, z = 1.32, well within the table.
        for (int ray = 0; ray < directions.Length; ray++)
            directions[ray] = Vector3.Transform(new Vector3(0f, -0.6f, 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, (ray - 10) * 0.05f));
        var hits = new RaycastHit[directions.Length];

        Physics.RaycastSpread(new Vector3(0f, 1f, 0f), directions, hits, layerMask: StageMask);

        Assert.All(hits, hit => Assert.Equal("Table", hit.collider.name));
    }

    [Fact]
    public void Rays_without_length_or_from_nowhere_hit_nothing_and_the_hits_must_have_room()
    {
        PhysicsObjects.Box("Pillar", new Vector3(0f, 0f, 3f), Vector3.One, PhysicsObjects.Stage);
        var hits = new RaycastHit[3];

        // The ray without length comes first, so its miss must not disturb the rays after it or
        // shift their results to other slots.
        Physics.RaycastSpread(Vector3.Zero, [Vector3.Zero, Vector3.UnitZ, -Vector3.UnitZ], hits, layerMask: StageMask);
        Assert.Null(hits[0].collider);
        Assert.Equal("Pillar", hits[1].collider.name);
        Assert.Null(hits[2].collider);

        // One direction with three slots is accepted: the hits may be longer than the directions,
        // while the last call shows that shorter ones throw.
        Physics.RaycastSpread(new Vector3(float.NaN, 0f, 0f), [Vector3.UnitZ], hits, layerMask: StageMask);
        Assert.Null(hits[0].collider);

        Assert.Throws<ArgumentException>(() => Physics.RaycastSpread(Vector3.Zero, [Vector3.UnitZ, Vector3.UnitX], new RaycastHit[1]));
    }
}
