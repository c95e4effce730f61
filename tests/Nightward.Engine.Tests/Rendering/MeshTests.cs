/*
 * Exercises Mesh as a container that is refilled in place, and PrimitiveMeshes as the source of
 * ready-made shapes. The Mesh tests check the version counter, copying, index checks and computed
 * normals. The shape tests work from geometry: they take each triangle's winding through a cross
 * product and compare it with the direction it should face. No game runtime is created here, so
 * every test stands alone.
 */
using System.Numerics;
using Nightward.Engine.Rendering;

namespace Nightward.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>The light mesh's shape: a fan of 141 vertices and 140 triangles, rebuilt every frame.</summary>
    private static void FillFan(Mesh mesh, Vector3[] positions, Vector2[] uvs, int[] triangles, float reach)
    {
        // The hub sits 3 above the rim, which lies at height 0, so the fan is a tent and not a
        // flat sheet.
        positions[0] = new Vector3(0, 3, 0);
        for (int ray = 0; ray < 140; ray++)
        {
            // Rays are half a degree apart: ray 0 is at -35, ray 70 at 0 and ray 139 at 34.5
            // degrees.
            float angle = (-35f + ray * 0.5f) * Mathf.Deg2Rad;
            positions[ray + 1] = new Vector3(MathF.Sin(angle) * reach, 0, MathF.Cos(angle) * reach);
        }
        for (int index = 0; index < positions.Length; index++) uvs[index] = new Vector2(positions[index].X, positions[index].Y);
        for (int triangle = 0; triangle < 140; triangle++)
        {
            triangles[triangle * 3] = 0;
            triangles[triangle * 3 + 1] = triangle + 1;
            // The last triangle wraps round to the first rim vertex. For triangle 139, triangle +
            // 2 would be 141, one past the last vertex, 140.
            triangles[triangle * 3 + 2] = triangle == 139 ? 1 : triangle + 2;
        }
        mesh.Clear();
        // Vertices go in before triangles, because SetTriangles checks its indices against the
        // vertices the mesh holds at that moment.
        mesh.SetVertices(positions);
        mesh.SetUVs(uvs);
        mesh.SetTriangles(triangles);
    }

    [Fact]
    public void Rebuilding_a_mesh_in_place_bumps_its_version_and_allocates_nothing()
    {
        var mesh = new Mesh("Light Mesh");
        mesh.MarkDynamic();
        var positions = new Vector3[141];
        var uvs = new Vector2[141];
        var triangles = new int[420];
        // The first fill stays outside the measurement, so storage the mesh sets up once does not
        // count against the later rebuilds.
        FillFan(mesh, positions, uvs, triangles, 4f);
        int before = mesh.version;

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 50; frame++) FillFan(mesh, positions, uvs, triangles, 4f + frame * 0.1f);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(0, allocated);
        Assert.True(mesh.version > before);
        Assert.Equal(141, mesh.vertexCount);
        Assert.Equal(420, mesh.indexCount);
        Assert.Equal(positions[140], mesh.Positions[140]);
        // The last frame has reach 4 + 49 * 0.1 = 8.9, and ray 70 points straight along Z, so the
        // bounds must end there. Bounds left over from an earlier frame would be smaller.
        Assert.Equal(8.9f, mesh.bounds.max.Z, 0.05f);
    }

    [Fact]
    public void A_mesh_filled_from_lists_keeps_its_own_copy()
    {
        var mesh = new Mesh();
        var points = new List<Vector3> { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX };
        mesh.SetVertices(points);
        // Changes the caller's list after handing it over; the mesh must still hold the old first
        // point.
        points[0] = new Vector3(9, 9, 9);

        Assert.Equal(Vector3.Zero, mesh.vertices[0]);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "not a whole number of triangles")]
    [InlineData(new[] { 0, 1, 3 }, "names vertex 3, but the mesh has 3 vertices")]
    [InlineData(new[] { 0, -1, 2 }, "names vertex -1")]
    public void Triangles_that_do_not_fit_the_vertices_are_refused_with_the_mesh_name(int[] triangles, string problem)
    {
        var mesh = new Mesh("Door Frame");
        // Three vertices make 0 to 2 the valid indices, so the cases try one just past the end,
        // one below zero, and a count of two that cannot form a triangle.
        mesh.SetVertices((Vector3[])[Vector3.Zero, Vector3.UnitZ, Vector3.UnitX]);

        var error = Assert.Throws<ArgumentException>(() => mesh.SetTriangles(triangles));
        Assert.Contains("Door Frame", error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void Clearing_empties_the_mesh_and_counts_as_a_change()
    {
        Mesh mesh = PrimitiveMeshes.Quad();
        int before = mesh.version;
        mesh.Clear();

        Assert.Equal(0, mesh.vertexCount);
        Assert.Equal(0, mesh.indexCount);
        Assert.True(mesh.version > before);
    }

    /// <summary>Every built-in solid faces out: each triangle's front (clockwise) points away from the middle.</summary>
    [Theory]
    [InlineData("Cube")]
    [InlineData("Cylinder")]
    [InlineData("Capsule")]
    [InlineData("Sphere")]
    public void Built_in_solids_wind_every_triangle_to_face_outward(string name)
    {
        Mesh mesh = PrimitiveMeshes.Create(name)!;
        ReadOnlySpan<Vector3> points = mesh.Positions;
        ReadOnlySpan<int> indices = mesh.Indices;
        // Twelve triangles, as many as a cube needs, is the least accepted. It also stops an empty
        // mesh from passing because the loop never ran.
        Assert.True(indices.Length >= 36);
        for (int index = 0; index < indices.Length; index += 3)
        {
            Vector3 a = points[indices[index]], b = points[indices[index + 1]], c = points[indices[index + 2]];
            // With this corner order the cross product points out of the front face. The
            // triangle's middle, read as a vector from the origin, serves as the outward
            // direction, which works because these solids surround the origin.
            Vector3 front = Vector3.Cross(b - a, c - a);
            Vector3 middle = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(front, middle) > 0f, $"{name} triangle {index / 3} faces inward");
            // Looks at the normal of the triangle's first corner, which must lean outward as the
            // winding does.
            Assert.True(Vector3.Dot(mesh.Normals[indices[index]], middle) > 0f, $"{name} normal at triangle {index / 3} points inward");
        }
    }

    [Theory]
    [InlineData("Quad", 0f, 0f, -1f, 1f)]
    [InlineData("Plane", 0f, 1f, 0f, 10f)]
    public void Flat_built_in_shapes_face_their_way_and_have_their_size(string name, float x, float y, float z, float size)
    {
        Mesh mesh = PrimitiveMeshes.Create(name)!;
        var facing = new Vector3(x, y, z);
        ReadOnlySpan<Vector3> points = mesh.Positions;
        ReadOnlySpan<int> indices = mesh.Indices;
        for (int index = 0; index < indices.Length; index += 3)
        {
            Vector3 front = Vector3.Normalize(Vector3.Cross(points[indices[index + 1]] - points[indices[index]], points[indices[index + 2]] - points[indices[index]]));
            // Both vectors have length 1, so the dot product is the cosine of the angle between
            // them; 0.999 allows about 2.5 degrees.
            Assert.True(Vector3.Dot(front, facing) > 0.999f);
        }
        // One axis of a flat shape has no extent, and which one depends on the shape, so the
        // largest side is compared.
        Assert.Equal(size, MathF.Max(mesh.bounds.size.X, MathF.Max(mesh.bounds.size.Y, mesh.bounds.size.Z)), 0.001f);
    }

    [Fact]
    public void Computed_normals_of_a_floor_facing_triangle_point_up()
    {
        var mesh = new Mesh();
        mesh.SetVertices((Vector3[])[Vector3.Zero, new Vector3(0, 0, 1), new Vector3(1, 0, 1)]);
        mesh.SetTriangles((int[])[0, 1, 2]);
        mesh.RecalculateNormals();

        // The edges are (0, 0, 1) and (1, 0, 1), and their cross product is (0, 1, 0), straight
        // up.
        Assert.Equal(Vector3.UnitY, mesh.Normals[0]);
    }

    /// <summary>Each named shape is a mesh of its own: changing one (a scene's code may) leaves the next one made as built.</summary>
    [Theory]
    [InlineData("Cube")]
    [InlineData("Sphere")]
    public void A_named_shape_is_its_own_copy_of_the_built_shape(string name)
    {
        Mesh changed = PrimitiveMeshes.Create(name)!;
        Vector3[] squashed = changed.Positions.ToArray();
        for (int index = 0; index < squashed.Length; index++) squashed[index] *= 0.5f;
        changed.SetVertices(squashed);
        // Spoils the first detail level too, where the shape has any. The slice matches that
        // level's own vertex count, and the values matter little as long as they differ from the
        // built ones.
        changed.DetailLevels?.Copy(0).SetVertices(squashed.AsSpan(0, changed.DetailLevels.Copy(0).vertexCount));

        Mesh next = PrimitiveMeshes.Create(name)!;
        Mesh built = name == "Cube" ? PrimitiveMeshes.Cube() : PrimitiveMeshes.Sphere();
        Assert.Equal(built.Positions.ToArray(), next.Positions.ToArray());
        Assert.Equal(built.Normals.ToArray(), next.Normals.ToArray());
        Assert.Equal(built.Indices.ToArray(), next.Indices.ToArray());
        // Both sides are null for a shape without detail levels, which counts as equal and leaves
        // the loop below with nothing to do.
        Assert.Equal(built.DetailLevels?.Count, next.DetailLevels?.Count);
        for (int level = 0; level < (built.DetailLevels?.Count ?? 0); level++)
            Assert.Equal(built.DetailLevels!.Copy(level).Positions.ToArray(), next.DetailLevels!.Copy(level).Positions.ToArray());
    }

    [Fact]
    public void An_unknown_shape_name_gives_no_mesh()
    {
        Assert.Null(PrimitiveMeshes.Create("Teapot"));
    }
}
