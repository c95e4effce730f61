using System.Numerics;
using Nightward.Engine.Rendering;
using Mesh = Nightward.Engine.Rendering.Mesh;
using RenderBounds = Nightward.Engine.Rendering.Bounds;

namespace Nightward.Engine.Raylib;

/// <summary>
/// A merged batch of level geometry cut on a square grid of the floor, each triangle into the
/// cell of its middle: a piece then meets only the lights near it, and pieces out of view are
/// not drawn. The pieces hold every triangle of the batch once, so they draw the same picture.
/// </summary>
internal sealed class BatchPieces
{
    /// <summary>Cell side in metres: half a lamp's reach, so a piece meets few lights and little of it lies outside them (the player's spot and its shadow cover a narrow cone), yet a stage has no more pieces than a frame can draw cheaply.</summary>
    public const float CellSize = 3f;

    public readonly record struct Piece(Mesh Mesh, RenderBounds Bounds);

    private BatchPieces(Mesh source, List<Piece> pieces)
    {
        Source = source;
        SourceVersion = source.version;
        Pieces = pieces;
    }

    public Mesh Source { get; }
    public int SourceVersion { get; }
    public List<Piece> Pieces { get; }
    public int LastUsedFrame { get; set; }

    /// <summary>True when the batch spans more than one cell and is worth cutting.</summary>
    public static bool Worth(Mesh mesh)
    {
        RenderBounds bounds = mesh.bounds;
        return bounds.extents.X * 2f > CellSize || bounds.extents.Z * 2f > CellSize;
    }

    public static BatchPieces Cut(Mesh source)
    {
        ReadOnlySpan<Vector3> positions = source.Positions;
        ReadOnlySpan<Vector3> normals = source.Normals;
        ReadOnlySpan<Vector2> uvs = source.TextureCoordinates;
        ReadOnlySpan<int> indices = source.Indices;
        var cells = new Dictionary<(int x, int z), Builder>();
        var order = new List<Builder>();
        for (int index = 0; index + 2 < indices.Length; index += 3)
        {
            Vector3 middle = (positions[indices[index]] + positions[indices[index + 1]] + positions[indices[index + 2]]) / 3f;
            var cell = ((int)MathF.Floor(middle.X / CellSize), (int)MathF.Floor(middle.Z / CellSize));
            if (!cells.TryGetValue(cell, out Builder? builder))
            {
                cells[cell] = builder = new Builder(positions.Length);
                order.Add(builder);
            }
            for (int corner = 0; corner < 3; corner++) builder.Add(indices[index + corner], positions, normals, uvs);
        }
        var pieces = new List<Piece>(order.Count);
        foreach (Builder builder in order)
        {
            var mesh = new Mesh($"{source.name} piece {pieces.Count}");
            mesh.SetVertices(builder.Positions);
            if (builder.Normals.Count == builder.Positions.Count) mesh.SetNormals(builder.Normals);
            if (builder.Uvs.Count == builder.Positions.Count) mesh.SetUVs(builder.Uvs);
            mesh.SetTriangles(builder.Indices);
            pieces.Add(new Piece(mesh, mesh.bounds));
        }
        return new BatchPieces(source, pieces);
    }

    private sealed class Builder(int sourceVertices)
    {
        private readonly int[] placeOf = Enumerable.Repeat(-1, sourceVertices).ToArray();
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<int> Indices = new();

        public void Add(int vertex, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs)
        {
            if (placeOf[vertex] < 0)
            {
                placeOf[vertex] = Positions.Count;
                Positions.Add(positions[vertex]);
                if (normals.Length > vertex) Normals.Add(normals[vertex]);
                if (uvs.Length > vertex) Uvs.Add(uvs[vertex]);
            }
            Indices.Add(placeOf[vertex]);
        }
    }
}
