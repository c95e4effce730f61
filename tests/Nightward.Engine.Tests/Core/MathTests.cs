/*
 * Checks the vector, quaternion and scalar helpers against values worked out by hand, then the
 * transform hierarchy that places children through their parents. Angles are in degrees, and the
 * frame is left-handed, with X right, Y up and Z forward. Most vector results go through Near,
 * while scalars are compared exactly or to a number of decimal places. Only the last test needs a
 * TestGame, because it creates objects.
 */
using System.Numerics;

namespace Nightward.Engine.Tests.Core;

public sealed class MathTests
{
    /// <summary>
    /// Compares the distance between the points instead of each component, so small float errors
    /// pass and a failure shows both vectors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Positive yaw turns forward to the right, positive pitch turns it down, and roll leaves it
    /// alone. In the last row the pitch of 45 gives (0, -0.707, 0.707), and the yaw of 90 then
    /// carries the Z part over to X.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> ForwardOfEuler => new()
    {
        // x, y, z in degrees → where forward (0, 0, 1) points.
        { 0, 0, 0, 0, 0, 1 },
        { 0, 90, 0, 1, 0, 0 },
        { 0, -90, 0, -1, 0, 0 },
        { 0, 180, 0, 0, 0, -1 },
        { 90, 0, 0, 0, -1, 0 },
        { -90, 0, 0, 0, 1, 0 },
        { 0, 0, 90, 0, 0, 1 },
        { 45, 90, 0, 0.70710677f, -0.70710677f, 0 },
    };

    [Theory]
    [MemberData(nameof(ForwardOfEuler))]
    public void Euler_angles_turn_forward_in_the_left_handed_frame(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), Vector3.Transform(VectorMath.Forward, QuaternionMath.Euler(x, y, z)));

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // Right (1,0,0): z 90 takes it up; x 90 leaves up as forward... then y 90 turns forward to right.
        Quaternion rotation = QuaternionMath.Euler(90, 90, 90);
        // The innermost call is applied first, so this makes the three turns one by one as z, x,
        // y, independently of how Euler combines them.
        Vector3 expected = Vector3.Transform(Vector3.Transform(Vector3.Transform(VectorMath.Right,
            QuaternionMath.AngleAxis(90, Vector3.UnitZ)), QuaternionMath.AngleAxis(90, Vector3.UnitX)), QuaternionMath.AngleAxis(90, Vector3.UnitY));
        Near(expected, Vector3.Transform(VectorMath.Right, rotation));
        // z 90 takes right to up, x 90 takes up to forward, y 90 takes forward to right.
        Near(new Vector3(1, 0, 0), expected);
    }

    /// <summary>
    /// Negative angles come back with 360 added, so -10 reads as 350, and 370 wraps round to 10.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> EulerReadBack => new()
    {
        { 10, 20, 30, 10, 20, 30 },
        { -10, -20, -30, 350, 340, 330 },
        { 0, 370, 0, 0, 10, 0 },
        { 30, 200, 0, 30, 200, 0 },
        { 0, 0, 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(EulerReadBack))]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        Vector3 read = QuaternionMath.ToEuler(QuaternionMath.Euler(x, y, z));
        // The last argument is the number of decimal places, kept low because the angles pass
        // through a quaternion and back.
        Assert.Equal(ex, read.X, 2);
        Assert.Equal(ey, read.Y, 2);
        Assert.Equal(ez, read.Z, 2);
    }

    public static TheoryData<float, float, float> Directions => new()
    {
        { 0, 0, 1 }, { 1, 0, 0 }, { -1, 0, -1 }, { 0.3f, -0.5f, 2 }, { 0, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Facing_a_direction_points_forward_along_it_with_up_near_world_up(float x, float y, float z)
    {
        Vector3 direction = Vector3.Normalize(new Vector3(x, y, z));
        Quaternion rotation = QuaternionMath.LookRotation(direction);
        Near(direction, Vector3.Transform(VectorMath.Forward, rotation));
        Vector3 up = Vector3.Transform(VectorMath.Up, rotation);
        Assert.True(up.Y > 0f);
        // A right vector with no vertical part means the rotation adds no roll.
        Assert.Equal(0f, Vector3.Dot(Vector3.Transform(VectorMath.Right, rotation), VectorMath.Up), 4);
    }

    [Fact]
    public void Facing_straight_up_still_gives_a_rotation()
    {
        // Looking along world up leaves no usable up direction to fix the roll, so only the
        // forward direction is checked.
        Quaternion rotation = QuaternionMath.LookRotation(VectorMath.Up);
        Near(VectorMath.Up, Vector3.Transform(VectorMath.Forward, rotation));
    }

    /// <summary>
    /// Length does not matter: (1, 1, 0) against (1, 0, 0) gives 45 although the first is not a
    /// unit vector. A zero vector has no direction, and the expected answer is 0 and not NaN.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 0, 1, 90)]
    [InlineData(1, 0, 0, 1, 0, 0, 0)]
    [InlineData(1, 0, 0, -1, 0, 0, 180)]
    [InlineData(1, 1, 0, 1, 0, 0, 45)]
    [InlineData(0, 0, 0, 1, 0, 0, 0)]
    public void Unsigned_angle_between_vectors(float ax, float ay, float az, float bx, float by, float bz, float degrees) =>
        Assert.Equal(degrees, VectorMath.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);

    [Fact]
    public void Slerp_of_positions_turns_along_the_arc_and_blends_length()
    {
        // Halfway through the 90 degree turn the direction is at 45 degrees, and the lengths 1 and
        // 2 blend to 1.5. A straight blend would give (0.5, 0, 1), whose length is only about
        // 1.12.
        Near(new Vector3(0.70710677f, 0, 0.70710677f) * 1.5f, VectorMath.Slerp(new Vector3(1, 0, 0), new Vector3(0, 0, 2), 0.5f));
        // Factors outside 0 to 1 are limited, so 3 gives the end point and -1 the start.
        Near(new Vector3(0, 0, 2), VectorMath.Slerp(new Vector3(1, 0, 0), new Vector3(0, 0, 2), 3f));
        Near(new Vector3(1, 0, 0), VectorMath.Slerp(new Vector3(1, 0, 0), new Vector3(0, 0, 2), -1f));
    }

    [Fact]
    public void Slerp_of_rotations_halves_the_turn_and_clamps()
    {
        Quaternion half = QuaternionMath.Slerp(Quaternion.Identity, QuaternionMath.Euler(0, 90, 0), 0.5f);
        Assert.Equal(45f, QuaternionMath.ToEuler(half).Y, 3);
        Assert.True(QuaternionMath.Approximately(QuaternionMath.Euler(0, 90, 0), QuaternionMath.Slerp(Quaternion.Identity, QuaternionMath.Euler(0, 90, 0), 2f)));
    }

    /// <summary>
    /// Without the limit, a factor of 1.5 would give 15 and -1 would give -10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(0f, 10f, 1.5f, 10f)]
    [InlineData(0f, 10f, -1f, 0f)]
    public void Lerp_limits_its_factor(float from, float to, float factor, float expected) =>
        Assert.Equal(expected, Mathf.Lerp(from, to, factor));

    [Fact]
    public void Move_towards_stops_at_the_target()
    {
        Near(new Vector3(0.5f, 0, 0), VectorMath.MoveTowards(Vector3.Zero, new Vector3(2, 0, 0), 0.5f));
        // The allowed step of 5 is longer than the distance of 2, so the result lands on the
        // target and does not pass it.
        Near(new Vector3(2, 0, 0), VectorMath.MoveTowards(Vector3.Zero, new Vector3(2, 0, 0), 5f));
        Assert.Equal(3f, Mathf.MoveTowards(1f, 3f, 5f));
    }

    /// <summary>
    /// The squares are about 8.1e-11 and 1.21e-10, just under and just over the limit of 1e-10.
    /// </summary>
    [Theory]
    [InlineData(0.000009f, true)]
    [InlineData(0.000011f, false)]
    public void Vectors_are_equal_below_a_squared_distance_of_1e_minus_10(float offset, bool equal) =>
        Assert.Equal(equal, VectorMath.Approximately(new Vector3(1, 2, 3), new Vector3(1 + offset, 2, 3)));

    [Fact]
    public void Rotations_are_equal_when_their_dot_product_exceeds_0_999999()
    {
        // The dot product is the cosine of half the angle between the rotations. A turn of 0.1
        // degrees gives about 0.9999996, above the limit, and 0.2 degrees gives about 0.9999985,
        // below it.
        Assert.True(QuaternionMath.Approximately(Quaternion.Identity, QuaternionMath.Euler(0, 0.1f, 0)));
        Assert.False(QuaternionMath.Approximately(Quaternion.Identity, QuaternionMath.Euler(0, 0.2f, 0)));
    }

    [Fact]
    public void Transforms_chain_placement_through_parents()
    {
        using var game = new TestGame();
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = QuaternionMath.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.localPosition = new Vector3(0, 0, 1);
        // The scale takes the local (0, 0, 1) to (0, 0, 2), the yaw of 90 turns that to (2, 0, 0),
        // and the parent's position adds 10 to X.
        Near(new Vector3(12, 0, 0), child.transform.position);
        Near(new Vector3(0, 0, 1), parent.transform.InverseTransformPoint(child.transform.position));
        Near(new Vector3(1, 0, 0), child.transform.forward);
        child.transform.position = new Vector3(10, 0, -2);
        // The same steps undone: taking away the parent's position leaves (0, 0, -2), turning back
        // gives (2, 0, 0), and dividing by the scale gives (1, 0, 0).
        Near(new Vector3(1, 0, 0), child.transform.localPosition);
        // Called without the second argument, SetParent keeps the world position, so the child
        // stays at (10, 0, -2) after leaving its parent.
        child.transform.SetParent(null);
        Near(new Vector3(10, 0, -2), child.transform.position);
    }
}
