using System.Numerics;

namespace Nightward.Engine.Rendering;

/// <summary>
/// The built-in shapes, made in code so content can say "mesh": "Cube". Sizes follow the usual
/// engine primitives: a unit cube, a 1×1 quad facing −z, a 10×10 plane facing up, a cylinder and a
/// capsule 2 high with radius 0.5, and a sphere of radius 0.5; all centred on their origin.
/// </summary>
public static class PrimitiveMeshes
{
    public static readonly string[] Names = ["Cube", "Quad", "Plane", "Cylinder", "Capsule", "Sphere"];

    /// <summary>Segments around the round shapes at full detail; the coarser copies of a sphere or capsule have fewer.</summary>
    public const int Segments = 24;

    /// <summary>Segments around each coarser copy of a sphere or capsule, finest first: multiples of
    /// three, so the rings along the profile keep the full shape's spacing of three quarters of a segment.</summary>
    public static readonly IReadOnlyList<int> CoarserSegments = [18, 12, 9, 6];

    /// <summary>A new mesh of the named shape, or null for a name that is no built-in shape: a copy of
    /// the shape as made once a process (<see cref="Prepare"/>), its coarser copies too.</summary>
    public static Mesh? Create(string name)
    {
        int index = Array.IndexOf(Names, name);
        if (index < 0) return null;
        Mesh shape = shapes[index].Value;
        Mesh made = Copy(shape);
        if (shape.DetailLevels is DetailLevels levels)
        {
            var copies = new Mesh[levels.Count];
            var gaps = new float[levels.Count];
            for (int level = 0; level < copies.Length; level++)
            {
                copies[level] = Copy(levels.Copy(level));
                gaps[level] = levels.Gap(level);
            }
            made.DetailLevels = new DetailLevels(made, copies, gaps);
        }
        return made;
    }

    /// <summary>Makes every built-in shape once a process, ahead of the first scene that names one
    /// (the game does it while the window opens): a stage's first load made a sphere and a
    /// capsule with four coarser copies each.</summary>
    public static void Prepare()
    {
        foreach (Lazy<Mesh> shape in shapes) _ = shape.Value;
    }

    private static readonly Lazy<Mesh>[] shapes =
    [
        new(Cube), new(Quad), new(Plane), new(Cylinder), new(Capsule), new(Sphere),
    ];

    private static Mesh Copy(Mesh shape)
    {
        // In the order a shape is built, so the copy is the same mesh to the last field.
        var mesh = new Mesh(shape.name);
        mesh.SetVertices(shape.Positions);
        mesh.SetNormals(shape.Normals);
        mesh.SetUVs(shape.TextureCoordinates);
        mesh.SetTriangles(shape.Indices);
        return mesh;
    }

    public static Mesh Cube()
    {
        var builder = new Builder();
        builder.Face(new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0, 0), new Vector3(0, 0, 0.5f));
        builder.Face(new Vector3(0, -0.5f, 0), new Vector3(0.5f, 0, 0), new Vector3(0, 0, -0.5f));
        builder.Face(new Vector3(0.5f, 0, 0), new Vector3(0, 0, 0.5f), new Vector3(0, 0.5f, 0));
        builder.Face(new Vector3(-0.5f, 0, 0), new Vector3(0, 0, -0.5f), new Vector3(0, 0.5f, 0));
        builder.Face(new Vector3(0, 0, 0.5f), new Vector3(-0.5f, 0, 0), new Vector3(0, 0.5f, 0));
        builder.Face(new Vector3(0, 0, -0.5f), new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0));
        return builder.Build("Cube");
    }

    public static Mesh Quad()
    {
        var builder = new Builder();
        builder.Face(Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0));
        return builder.Build("Quad");
    }

    public static Mesh Plane()
    {
        var builder = new Builder();
        builder.Face(Vector3.Zero, new Vector3(5f, 0, 0), new Vector3(0, 0, 5f));
        return builder.Build("Plane");
    }

    public static Mesh Cylinder()
    {
        var builder = new Builder();
        builder.Lathe(new[] { (0.5f, -1f, 1f, 0f), (0.5f, 1f, 1f, 0f) }, Segments);
        builder.Cap(1f, 0.5f, up: true);
        builder.Cap(-1f, 0.5f, up: false);
        return builder.Build("Cylinder");
    }

    public static Mesh Capsule() => WithCoarserCopies(Capsule(Segments), Capsule);

    /// <summary>The capsule with this many segments around and a third as many rings on each half-sphere.</summary>
    public static Mesh Capsule(int segments)
    {
        int rings = segments / 3;
        var profile = new (float radius, float height, float normalRadius, float normalHeight)[2 * (rings + 1)];
        for (int ring = 0; ring <= rings; ring++)
        {
            float angle = -MathF.PI / 2 + ring * (MathF.PI / 2) / rings;
            profile[ring] = (0.5f * MathF.Cos(angle), -0.5f + 0.5f * MathF.Sin(angle), MathF.Cos(angle), MathF.Sin(angle));
        }
        for (int ring = 0; ring <= rings; ring++)
        {
            float angle = ring * (MathF.PI / 2) / rings;
            profile[rings + 1 + ring] = (0.5f * MathF.Cos(angle), 0.5f + 0.5f * MathF.Sin(angle), MathF.Cos(angle), MathF.Sin(angle));
        }
        var builder = new Builder();
        builder.Lathe(profile, segments);
        return builder.Build("Capsule");
    }

    public static Mesh Sphere() => WithCoarserCopies(Sphere(Segments), Sphere);

    /// <summary>The sphere with this many segments around and two thirds as many rings from pole to pole.</summary>
    public static Mesh Sphere(int segments)
    {
        int rings = segments * 2 / 3;
        var profile = new (float, float, float, float)[rings + 1];
        for (int ring = 0; ring <= rings; ring++)
        {
            float angle = -MathF.PI / 2 + ring * MathF.PI / rings;
            profile[ring] = (0.5f * MathF.Cos(angle), 0.5f * MathF.Sin(angle), MathF.Cos(angle), MathF.Sin(angle));
        }
        var builder = new Builder();
        builder.Lathe(profile, segments);
        return builder.Build("Sphere");
    }

    private static Mesh WithCoarserCopies(Mesh full, Func<int, Mesh> make)
    {
        var copies = new Mesh[CoarserSegments.Count];
        var gaps = new float[CoarserSegments.Count];
        for (int level = 0; level < copies.Length; level++)
        {
            copies[level] = make(CoarserSegments[level]);
            gaps[level] = RoundFacetGap(CoarserSegments[level]);
        }
        full.DetailLevels = new DetailLevels(full, copies, gaps);
        return full;
    }

    /// <summary>
    /// How far inside a sphere or capsule of radius 1 its facets reach at most with this many
    /// segments: the middle of the widest facet, half a segment around and half a ring along
    /// (a ring is three quarters of a segment) from its corners on the surface.
    /// </summary>
    public static float RoundFacetGap(int segments) => 1f - MathF.Cos(MathF.PI / segments) * MathF.Cos(0.75f * MathF.PI / segments);

    private sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> triangles = new();

        /// <summary>A square face seen from outside with <paramref name="right"/> to the right and <paramref name="up"/> up.</summary>
        public void Face(Vector3 center, Vector3 right, Vector3 up)
        {
            Vector3 normal = Vector3.Normalize(Vector3.Cross(up, right));
            int first = positions.Count;
            Add(center - right - up, normal, new Vector2(0, 0));
            Add(center - right + up, normal, new Vector2(0, 1));
            Add(center + right + up, normal, new Vector2(1, 1));
            Add(center + right - up, normal, new Vector2(1, 0));
            triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }

        /// <summary>A surface of revolution about the y axis through the profile (radius, height, normal).</summary>
        // An array, not a list: a list of tuples was code compiled on the first load of a stage.
        public void Lathe((float radius, float height, float normalRadius, float normalHeight)[] profile, int segments)
        {
            int first = positions.Count;
            for (int ring = 0; ring < profile.Length; ring++)
            {
                var (radius, height, normalRadius, normalHeight) = profile[ring];
                for (int segment = 0; segment <= segments; segment++)
                {
                    float angle = segment * 2f * MathF.PI / segments;
                    Vector3 around = new(MathF.Cos(angle), 0f, MathF.Sin(angle));
                    Add(around * radius + new Vector3(0, height, 0), Vector3.Normalize(around * normalRadius + new Vector3(0, normalHeight, 0)),
                        new Vector2((float)segment / segments, (float)ring / (profile.Length - 1)));
                }
            }
            int columns = segments + 1;
            for (int ring = 0; ring + 1 < profile.Length; ring++)
            {
                for (int segment = 0; segment < segments; segment++)
                {
                    int a = first + ring * columns + segment;
                    int b = a + 1;
                    int c = a + columns;
                    int d = c + 1;
                    Triangle(a, c, d);
                    Triangle(a, d, b);
                }
            }
        }

        public void Cap(float height, float radius, bool up)
        {
            Vector3 normal = up ? VectorMath.Up : -VectorMath.Up;
            int center = positions.Count;
            Add(new Vector3(0, height, 0), normal, new Vector2(0.5f, 0.5f));
            for (int segment = 0; segment <= Segments; segment++)
            {
                float angle = segment * 2f * MathF.PI / Segments;
                Add(new Vector3(MathF.Cos(angle) * radius, height, MathF.Sin(angle) * radius), normal,
                    new Vector2(0.5f + 0.5f * MathF.Cos(angle), 0.5f + 0.5f * MathF.Sin(angle)));
            }
            for (int segment = 0; segment < Segments; segment++) Triangle(center, center + 1 + segment, center + 2 + segment);
        }

        /// <summary>Adds a triangle wound so that its front faces along the vertex normals.</summary>
        private void Triangle(int a, int b, int c)
        {
            Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f) (b, c) = (c, b);
            triangles.AddRange([a, b, c]);
        }

        private void Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            positions.Add(position);
            normals.Add(normal);
            uvs.Add(uv);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetVertices(positions);
            mesh.SetNormals(normals);
            mesh.SetUVs(uvs);
            mesh.SetTriangles(triangles);
            return mesh;
        }
    }
}
