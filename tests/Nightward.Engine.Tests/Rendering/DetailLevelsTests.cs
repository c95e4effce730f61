using System.Numerics;
using Nightward.Engine.Rendering;

namespace Nightward.Engine.Tests.Rendering;

public sealed class DetailLevelsTests
{
    /// <summary>The nearest point of the shape's true surface and its outward normal, in the shape's own units.</summary>
    private static (float distance, Vector3 normal) FromSurface(string shape, Vector3 point)
    {
        // A sphere is a capsule whose straight part is a point.
        float half = shape == "Capsule" ? 0.5f : 0f;
        Vector3 axis = new(0f, Math.Clamp(point.Y, -half, half), 0f);
        Vector3 out_ = point - axis;
        float length = out_.Length();
        return (length - DetailLevels.Radius, out_ / length);
    }

    public static TheoryData<string, int> Copies()
    {
        var data = new TheoryData<string, int>();
        foreach (string shape in new[] { "Sphere", "Capsule" })
        {
            for (int level = 0; level < PrimitiveMeshes.CoarserSegments.Count; level++) data.Add(shape, level);
        }
        return data;
    }

    /// <summary>
    /// Each coarser copy is the same shape with fewer facets: its corners on the true surface with
    /// the surface's own normals, closed and wound outward, and its facets no deeper inside than the
    /// gap the picking trusts (nor much shallower: a wrong gap picks copies that show).
    /// </summary>
    [Theory]
    [MemberData(nameof(Copies))]
    public void A_coarser_copy_keeps_the_shape_within_its_gap(string shape, int level)
    {
        DetailLevels levels = PrimitiveMeshes.Create(shape)!.DetailLevels!;
        Mesh copy = levels.Copy(level);
        ReadOnlySpan<Vector3> points = copy.Positions;
        ReadOnlySpan<Vector3> normals = copy.Normals;
        for (int index = 0; index < points.Length; index++)
        {
            var (distance, normal) = FromSurface(shape, points[index]);
            Assert.True(MathF.Abs(distance) < 1e-5f, $"{shape} copy {level}: corner {index} at {points[index]} is {distance} off the surface");
            Assert.True(Vector3.Dot(normals[index], normal) > 0.9999f, $"{shape} copy {level}: the normal at {points[index]} is {normals[index]}, not {normal}");
        }

        // Closed: once corners at one place are one corner, every edge is walked once each way.
        var corner = new Dictionary<(int, int, int), int>();
        int CornerAt(Vector3 point) => corner.TryGetValue(((int)MathF.Round(point.X * 1e4f), (int)MathF.Round(point.Y * 1e4f), (int)MathF.Round(point.Z * 1e4f)), out int known)
            ? known : corner[((int)MathF.Round(point.X * 1e4f), (int)MathF.Round(point.Y * 1e4f), (int)MathF.Round(point.Z * 1e4f))] = corner.Count;
        var edges = new Dictionary<(int from, int to), int>();
        ReadOnlySpan<int> indices = copy.Indices;
        float deepest = 0f;
        for (int index = 0; index < indices.Length; index += 3)
        {
            Vector3 a = points[indices[index]], b = points[indices[index + 1]], c = points[indices[index + 2]];
            int[] ends = [CornerAt(a), CornerAt(b), CornerAt(c)];
            for (int side = 0; side < 3; side++) edges[(ends[side], ends[(side + 1) % 3])] = edges.GetValueOrDefault((ends[side], ends[(side + 1) % 3])) + 1;
            Vector3 middle = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), FromSurface(shape, middle).normal) > 0f, $"{shape} copy {level}: triangle {index / 3} faces inward");
            for (int u = 0; u <= 8; u++)
            {
                for (int v = 0; u + v <= 8; v++) deepest = MathF.Min(deepest, FromSurface(shape, a + (b - a) * (u / 8f) + (c - a) * (v / 8f)).distance);
            }
        }
        foreach (var ((from, to), count) in edges)
        {
            Assert.True(count == 1 && edges.GetValueOrDefault((to, from)) == 1, $"{shape} copy {level}: edge {from}-{to} is walked {count} times, back {edges.GetValueOrDefault((to, from))}");
        }

        float gap = -deepest / DetailLevels.Radius;
        Assert.InRange(gap, levels.Gap(level) * 0.85f, levels.Gap(level) * 1.001f);
        Assert.True(copy.indexCount < (level == 0 ? PrimitiveMeshes.Create(shape)!.indexCount : levels.Copy(level - 1).indexCount), $"{shape} copy {level} has no fewer triangles than the finer one");
    }

    /// <summary>The game's follow camera: 14 m above the floor, looking straight down, 50° from top to bottom of a 720-pixel picture.</summary>
    private static (Matrix4x4 worldToClip, float yScale) CeilingCamera()
    {
        Matrix4x4 view = RightHandedFrame.View(new Vector3(0f, 14f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        Matrix4x4 projection = RightHandedFrame.Perspective(50f, 16f / 9f, 0.3f, 100f);
        return (RightHandedFrame.Model(Matrix4x4.Identity) * view * projection, projection.M22);
    }

    /// <summary>
    /// Where the shape is drawn, the picked mesh's facets stay within the tolerated fraction of a
    /// pixel, and it is the coarsest that does: a head at the follow camera's distance gets a
    /// coarse copy, the same head filling the picture the full mesh. Squashed shapes go by their
    /// widest axis.
    /// </summary>
    [Theory]
    [InlineData("Sphere", 0.05f, 0.05f, 0.05f, 1.0f)]   // the player's nose
    [InlineData("Sphere", 0.1f, 0.1f, 0.1f, 1.0f)]      // a hand
    [InlineData("Sphere", 0.32f, 0.32f, 0.32f, 1.6f)]   // a zombie's head
    [InlineData("Capsule", 0.55f, 0.51f, 0.36f, 0.9f)]  // a zombie's body
    [InlineData("Capsule", 0.09f, 0.9f, 0.09f, 0.5f)]   // a thin limb, long: its length counts
    [InlineData("Capsule", 0.9f, 0.1f, 0.1f, 0.2f)]     // flattened sideways
    [InlineData("Sphere", 0.05f, 0.05f, 0.6f, 0.2f)]    // drawn out forwards
    [InlineData("Sphere", 2f, 2f, 2f, 1f)]              // a large ball
    [InlineData("Sphere", 0.3f, 0.3f, 0.3f, 13f)]       // a head just under the eye
    public void The_picked_mesh_is_the_coarsest_within_the_tolerance(string shape, float x, float y, float z, float height)
    {
        Mesh full = PrimitiveMeshes.Create(shape)!;
        DetailLevels levels = full.DetailLevels!;
        var (worldToClip, yScale) = CeilingCamera();
        Matrix4x4 place = Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, 0f) * Matrix4x4.CreateTranslation(1.5f, height, -2f);

        Mesh picked = levels.For(place, worldToClip, yScale, 720);

        float widest = MathF.Max(x, MathF.Max(y, z)) * DetailLevels.Radius;
        float pixels = widest * 360f / MathF.Tan(25f * Mathf.Deg2Rad) / (14f - height);
        int level = Enumerable.Range(0, levels.Count).FirstOrDefault(at => levels.Copy(at) == picked, -1);
        float gap = level < 0 ? PrimitiveMeshes.RoundFacetGap(PrimitiveMeshes.Segments) : levels.Gap(level);
        if (level >= 0) Assert.True(gap * pixels <= DetailLevels.ToleratedPixels * 1.01f, $"{shape} {pixels:0.0} px round: copy {level} strays {gap * pixels:0.00} px");
        if (level + 1 < levels.Count) Assert.True(levels.Gap(level + 1) * pixels > DetailLevels.ToleratedPixels * 0.99f, $"{shape} {pixels:0.0} px round: copy {level + 1} would do too");
        if (pixels < 10f) Assert.NotSame(full, picked);
    }

    [Fact]
    public void A_shape_reaching_the_eye_or_behind_it_is_drawn_in_full_and_a_flat_view_goes_by_its_scale()
    {
        Mesh full = PrimitiveMeshes.Create("Sphere")!;
        var (worldToClip, yScale) = CeilingCamera();
        Assert.Same(full, full.DetailLevels!.For(Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation(0f, 13.9f, 0f), worldToClip, yScale, 720));
        Assert.Same(full, full.DetailLevels!.For(Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation(0f, 20f, 0f), worldToClip, yScale, 720));

        // A flat view 10 m high: a ball 0.2 across is 7.2 pixels round, one 8 across 288.
        Matrix4x4 view = RightHandedFrame.View(new Vector3(0f, 14f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        Matrix4x4 flat = RightHandedFrame.Orthographic(5f, 16f / 9f, 0.3f, 100f);
        Matrix4x4 flatToClip = RightHandedFrame.Model(Matrix4x4.Identity) * view * flat;
        Assert.NotSame(full, full.DetailLevels!.For(Matrix4x4.CreateScale(0.2f), flatToClip, flat.M22, 720));
        Assert.Same(full, full.DetailLevels!.For(Matrix4x4.CreateScale(8f), flatToClip, flat.M22, 720));
    }

    [Fact]
    public void A_mesh_changed_after_its_copies_were_made_is_drawn_as_changed()
    {
        Mesh sphere = PrimitiveMeshes.Create("Sphere")!;
        var (worldToClip, yScale) = CeilingCamera();
        Matrix4x4 small = Matrix4x4.CreateScale(0.05f) * Matrix4x4.CreateTranslation(0f, 1f, 0f);
        Assert.NotSame(sphere, sphere.DetailLevels!.For(small, worldToClip, yScale, 720));

        sphere.SetVertices(sphere.Positions.ToArray().Select(point => point * 2f).ToArray());

        Assert.Same(sphere, sphere.DetailLevels!.For(small, worldToClip, yScale, 720));
    }
}
