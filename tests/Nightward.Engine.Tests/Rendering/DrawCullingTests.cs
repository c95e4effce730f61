/*
 * Tests three shortcuts of the renderer against slow answers worked out here. For light and view
 * culling, PointsOf fills a box with a lattice of points, which are tried one by one against the
 * light's rule or the clip volume. The random tests check one direction: a box left out must have
 * no lit or visible sample, while a kept box may have none, since that changes nothing in the
 * picture. For batches, Triangles and Cell list what a mesh holds and where, so that the pieces
 * can be compared with the uncut floor.
 */
using System.Numerics;
using Nightward.Engine.Raylib;
using Nightward.Engine.Rendering;
using RenderBounds = Nightward.Engine.Rendering.Bounds;

namespace Nightward.Engine.Tests.Rendering;

/// <summary>
/// What the desktop renderer leaves out of a draw must make no difference to the picture: a light
/// left out of a box gives no light anywhere in it, a box left out of a view has no point in it,
/// and a batch cut into pieces keeps every triangle once.
/// </summary>
public sealed class DrawCullingTests
{
    private static readonly LightReach Lamp = new(new Vector3(0, 2, 0), 5f * 5f, false, Vector3.UnitZ, 0f);
    // A torch at chest height looking 40 degrees down, 60 degrees wide, as the player carries it.
    private static readonly LightReach Torch = new(new Vector3(0, 1.45f, 0), 11f * 11f, true,
        Vector3.Normalize(new Vector3(0, -MathF.Sin(40f * MathF.PI / 180f), MathF.Cos(40f * MathF.PI / 180f))), 30f * MathF.PI / 180f);

    /// <summary>
    /// Columns: label, torch or lamp, centre, half-size, expected answer. In the second row the
    /// middle is 5.85 from the lamp, over its range of 5, but the nearest point (3.5, 0.1, 0) is
    /// 3.98 away. In the last row the wall's middle has a cosine of 0.49 to the torch's axis where
    /// 0.87 is needed, yet its part near x = 0.5 is lit.
    /// </summary>
    public static TheoryData<string, bool, Vector3, Vector3, bool> Boxes => new()
    {
        { "lamp: the box under it", false, new Vector3(0, 0, 0), new Vector3(1, 0.1f, 1), true },
        { "lamp: a corner within reach, the middle beyond", false, new Vector3(5.5f, 0, 0), new Vector3(2, 0.1f, 2), true },
        { "lamp: just beyond its range", false, new Vector3(6.2f, 2, 0), new Vector3(1, 1, 1), false },
        { "torch: the floor in front", true, new Vector3(0, 0, 3), new Vector3(1, 0.1f, 1), true },
        { "torch: the floor behind", true, new Vector3(0, 0, -3), new Vector3(1, 0.1f, 1), false },
        { "torch: the floor well to the side", true, new Vector3(6, 0, 1), new Vector3(1, 0.1f, 1), false },
        { "torch: the player's own body round it", true, new Vector3(0, 1, 0), new Vector3(0.3f, 0.8f, 0.3f), true },
        { "torch: a wall in front beyond its range", true, new Vector3(0, 1, 12), new Vector3(3, 1, 0.2f), false },
        { "torch: a long wall across the cone's edge, its middle outside", true, new Vector3(5, 0.5f, 3), new Vector3(6, 0.5f, 0.2f), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_light_reaches_the_boxes_it_can_light(string label, bool torch, Vector3 center, Vector3 extents, bool reaches)
    {
        LightReach light = torch ? Torch : Lamp;
        var box = new RenderBounds { center = center, extents = extents };
        Assert.True(reaches == light.Reaches(box), label);
        // Tries the table itself against the sampled points, so a wrong expectation is told apart
        // from a wrong Reaches. A row expecting true needs a lit area large enough to hold a
        // lattice point.
        Assert.True(reaches == AnyPointLit(light, box), $"{label}: the case itself is wrong");
    }

    [Fact]
    public void No_box_a_light_is_left_out_of_has_a_lit_point()
    {
        var random = new Random(19);
        int culled = 0;
        for (int trial = 0; trial < 3000; trial++)
        {
            Vector3 axis = Vector3.Normalize(new Vector3(Next(random, -1, 1), Next(random, -1, 0.2f), Next(random, -1, 1)));
            var light = new LightReach(new Vector3(Next(random, -5, 5), Next(random, 0, 3), Next(random, -5, 5)), MathF.Pow(Next(random, 1, 12), 2),
                random.Next(2) == 0, axis, Next(random, 5, 80) * MathF.PI / 180f);
            var box = new RenderBounds
            {
                center = new Vector3(Next(random, -15, 15), Next(random, -1, 3), Next(random, -15, 15)),
                extents = new Vector3(Next(random, 0.05f, 4), Next(random, 0.05f, 2), Next(random, 0.05f, 4)),
            };
            if (light.Reaches(box)) continue;
            culled++;
            Assert.False(AnyPointLit(light, box), $"trial {trial}: a light left out of {box} lights a point in it");
        }
        // Keeps the loop from passing for nothing: a Reaches that said yes to all 3000 boxes would
        // leave culled at 0 and no point tested, and one that said no to all would give 3000.
        Assert.InRange(culled, 300, 2900);
    }

    [Fact]
    public void A_view_leaves_out_only_boxes_with_no_point_in_it()
    {
        // Row vectors meet the matrices from left to right: library frame, view, projection. On
        // the floor, 14 below the eye, the picture reaches 14 · tan 25° = 6.5 up and down and 11.6
        // to each side, so the box at x = 30 is out; the one at height 20 is behind the eye.
        Matrix4x4 toClip = RightHandedFrame.Model(Matrix4x4.Identity)
            * RightHandedFrame.View(new Vector3(0, 14, 0), QuaternionMath.Euler(new Vector3(90, 0, 0)))
            * RightHandedFrame.Perspective(50f, 16f / 9f, 0.3f, 100f);
        Assert.True(ClipSpace.Sees(new RenderBounds { center = Vector3.Zero, extents = new Vector3(1, 0.1f, 1) }, toClip));
        Assert.False(ClipSpace.Sees(new RenderBounds { center = new Vector3(30, 0, 0), extents = new Vector3(1, 0.1f, 1) }, toClip));
        Assert.False(ClipSpace.Sees(new RenderBounds { center = new Vector3(0, 20, 0), extents = new Vector3(1, 1, 1) }, toClip));

        var random = new Random(7);
        int culled = 0;
        for (int trial = 0; trial < 2000; trial++)
        {
            var box = new RenderBounds
            {
                center = new Vector3(Next(random, -30, 30), Next(random, -2, 20), Next(random, -20, 20)),
                extents = new Vector3(Next(random, 0.05f, 5), Next(random, 0.05f, 3), Next(random, 0.05f, 5)),
            };
            if (ClipSpace.Sees(box, toClip)) continue;
            culled++;
            foreach (Vector3 point in PointsOf(box))
            {
                Vector4 clip = Vector4.Transform(point, toClip);
                // Compared with W before any division: behind the eye W is negative, no absolute
                // value is under it, and the point counts as outside. Dividing first would fold
                // such points back into the picture.
                bool inside = MathF.Abs(clip.X) <= clip.W && MathF.Abs(clip.Y) <= clip.W && MathF.Abs(clip.Z) <= clip.W;
                Assert.False(inside, $"trial {trial}: {box} is left out of the view, but {point} shows");
            }
        }
        Assert.InRange(culled, 200, 1900);
    }

    [Fact]
    public void A_batch_cut_into_pieces_keeps_every_triangle_once_each_piece_in_one_cell()
    {
        // A 20 m floor of 2 m tiles, placed off the grid's lines.
        var positions = new List<Vector3>();
        var indices = new List<int>();
        for (int x = 0; x < 10; x++)
        {
            for (int z = 0; z < 10; z++)
            {
                int first = positions.Count;
                Vector3 corner = new(x * 2f - 9.3f, 0, z * 2f - 4.1f);
                positions.AddRange([corner, corner + new Vector3(0, 0, 2), corner + new Vector3(2, 0, 2), corner + new Vector3(2, 0, 0)]);
                indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
            }
        }
        var floor = new Mesh("Floor");
        floor.SetVertices(positions);
        floor.SetNormals(positions.Select(_ => Vector3.UnitY).ToList());
        floor.SetUVs(positions.Select(point => new Vector2(point.X, point.Z)).ToList());
        floor.SetTriangles(indices);

        Assert.True(BatchPieces.Worth(floor));
        BatchPieces cut = BatchPieces.Cut(floor);

        // Cutting may renumber corners and regroup triangles, so both sides are compared as sorted
        // text of corner positions. Duplicates stay in the lists, so a triangle lost or doubled
        // fails, as does one whose corners start or run in another order.
        Assert.Equal(Triangles(floor).Select(triangle => triangle.corners).Order(), cut.Pieces.SelectMany(piece => Triangles(piece.Mesh)).Select(triangle => triangle.corners).Order());
        foreach (BatchPieces.Piece piece in cut.Pieces)
        {
            var cells = Triangles(piece.Mesh).Select(triangle => Cell(triangle.middle)).Distinct().ToList();
            Assert.Single(cells);
            Assert.All(piece.Mesh.Normals.ToArray(), normal => Assert.Equal(Vector3.UnitY, normal));
            // The floor's texture coordinates were set from x and z, so a corner that took another
            // corner's coordinates in the cutting shows up here.
            Assert.Equal(piece.Mesh.Positions.ToArray().Select(point => new Vector2(point.X, point.Z)), piece.Mesh.TextureCoordinates.ToArray());
        }
        Assert.Equal(positions.Select(point => Cell(point + new Vector3(1, 0, 1))).Distinct().Count(), cut.Pieces.Count);

        var small = new Mesh("Crate");
        small.SetVertices(positions.Take(4).ToList());
        small.SetTriangles(indices.Take(6).ToList());
        Assert.False(BatchPieces.Worth(small));
    }

    /// <summary>
    /// Floor, not a plain cast, which rounds toward zero: a quarter cell left of the origin, floor
    /// gives -1 and a cast 0, which would merge the cells on both sides of zero. Height plays no
    /// part.
    /// </summary>
    private static (int x, int z) Cell(Vector3 point) => ((int)MathF.Floor(point.X / BatchPieces.CellSize), (int)MathF.Floor(point.Z / BatchPieces.CellSize));

    private static IEnumerable<(string corners, Vector3 middle)> Triangles(Mesh mesh)
    {
        Vector3[] points = mesh.Positions.ToArray();
        int[] indices = mesh.Indices.ToArray();
        for (int index = 0; index + 2 < indices.Length; index += 3)
        {
            Vector3 a = points[indices[index]], b = points[indices[index + 1]], c = points[indices[index + 2]];
            yield return ($"{a} {b} {c}", (a + b + c) / 3f);
        }
    }

    /// <summary>The lit shader's own rule: light falls where the distance is under the range and, for a spot, the angle under half the cone.</summary>
    private static bool AnyPointLit(LightReach light, RenderBounds box)
    {
        foreach (Vector3 point in PointsOf(box))
        {
            Vector3 toPoint = point - light.Position;
            if (toPoint.LengthSquared() >= light.RangeSquared) continue;
            // A point on the light has no direction: normalizing a zero vector gives NaN, the
            // comparison below would be false, and the point would pass for dark.
            if (!light.Spot || toPoint.LengthSquared() < 1e-12f) return true;
            if (Vector3.Dot(Vector3.Normalize(toPoint), light.Axis) > MathF.Cos(light.HalfAngle)) return true;
        }
        return false;
    }

    /// <summary>
    /// Nine points per axis, 729 in all, with the corners and the middle among them. A patch that
    /// falls between them goes unseen, so a hit is proof and a miss is not.
    /// </summary>
    private static IEnumerable<Vector3> PointsOf(RenderBounds box)
    {
        const int Steps = 8;
        for (int x = 0; x <= Steps; x++)
        {
            for (int y = 0; y <= Steps; y++)
            {
                for (int z = 0; z <= Steps; z++)
                    yield return box.min + box.size * new Vector3(x, y, z) / Steps;
            }
        }
    }

    private static float Next(Random random, float low, float high) => low + (float)random.NextDouble() * (high - low);
}
