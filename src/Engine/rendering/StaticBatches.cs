/*
 * Merges opaque static meshes so that many renderers become a few batches. Refresh drives the
 * work: it matches the frame's renderers against the members remembered from earlier frames, adds
 * newcomers, drops those that are gone, and calls Rebuild when anything differs. Rebuild snapshots
 * every member, groups them, lets Append bake each mesh into shared vertex lists and Emit turn
 * those lists into batches. One changed member rebuilds all batches, so a renderer that moves
 * often is costly here. The member list and the dictionary must hold the same renderers.
 */
using System.Numerics;

namespace Nightward.Engine.Rendering;

/// <summary>
/// Static level geometry merged into a few large meshes: one per material, layer and shadow
/// setting (split where a mesh would pass 65,535 vertices). Rebuilt when a static renderer comes
/// or goes, or one of them moves or changes its mesh or material after all.
/// </summary>
public sealed class StaticBatches
{
    public const int MaximumVertices = 65535;

    private readonly List<Member> members = new();
    /// <summary>The same members by renderer: a level has hundreds, looked up every frame.</summary>
    private readonly Dictionary<MeshRenderer, Member> memberOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> batches = new();
    /// <summary>
    /// Starts at -1 so that frame 0 still counts as new.
    /// </summary>
    private int refreshedFrame = -1;
    private bool dirty;

    /// <summary>
    /// What a renderer looked like at the last Rebuild, which Changed compares with its present
    /// state.
    /// </summary>
    private sealed class Member
    {
        public required MeshRenderer Renderer;
        public Matrix4x4 World;
        public Mesh? Mesh;
        public int MeshVersion;
        public Material? Material;
        /// <summary>
        /// Cleared at the start of each Refresh and set again when the renderer turns up; whoever
        /// is still unset afterwards is dropped.
        /// </summary>
        public bool Seen;
    }

    /// <summary>One merged mesh, in world coordinates of the game's frame.</summary>
    public sealed class Batch
    {
        public required Mesh Mesh { get; init; }
        public required Material Material { get; init; }
        public required int Layer { get; init; }
        public required bool CastShadows { get; init; }
        public required bool ReceiveShadows { get; init; }
        /// <summary>
        /// Already in world space, since Append transforms the vertices; no object matrix may be
        /// applied on top.
        /// </summary>
        public Bounds Bounds => Mesh.bounds;
    }

    /// <summary>
    /// A live view: Rebuild clears and refills this same list, so don't enumerate it across a
    /// Refresh.
    /// </summary>
    public IReadOnlyList<Batch> Batches => batches;

    internal List<Batch> BatchList => batches;

    /// <summary>Times the batches were built: stays put while nothing static changes.</summary>
    public int BuildCount { get; private set; }

    /// <summary>Brings the batches up to date with the static renderers among <paramref name="renderers"/>; once a frame.</summary>
    internal void Refresh(IReadOnlyList<Renderer> renderers, int frame)
    {
        if (frame == refreshedFrame) return;
        refreshedFrame = frame;
        foreach (Member member in members) member.Seen = false;
        for (int index = 0; index < renderers.Count; index++)
        {
            if (renderers[index] is not MeshRenderer { isStatic: true } renderer) continue;
            // A member that stops qualifying is skipped here, stays unseen and leaves through the
            // removal loop below.
            if (!CanBatch(renderer)) continue;
            if (!memberOf.TryGetValue(renderer, out Member? member))
            {
                member = new Member { Renderer = renderer, Seen = true };
                members.Add(member);
                memberOf.Add(renderer, member);
                dirty = true;
                continue;
            }
            member.Seen = true;
            // Once a rebuild is due the comparison is skipped, because Rebuild takes new snapshots
            // of all members anyway.
            if (!dirty && Changed(member)) dirty = true;
        }
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int index = members.Count - 1; index >= 0; index--)
        {
            if (members[index].Seen) continue;
            members[index].Renderer.InBatch = false;
            memberOf.Remove(members[index].Renderer);
            members.RemoveAt(index);
            dirty = true;
        }
        if (dirty) Rebuild();
    }

    /// <summary>
    /// A batch has one material and carries no vertex colours, so meshes with colours or several
    /// material slots stay out. See-through materials stay out too, as merging would fix the order
    /// their triangles blend in. The vertex limit guarantees that any accepted mesh fits into an
    /// empty batch.
    /// </summary>
    private static bool CanBatch(MeshRenderer renderer)
    {
        Mesh? mesh = renderer.Mesh;
        if (mesh == null || mesh.indexCount == 0 || mesh.vertexCount > MaximumVertices || mesh.HasColors) return false;
        ReadOnlySpan<Material?> slots = renderer.MaterialSlots;
        return slots.Length == 1 && slots[0] != null && !slots[0]!.IsTransparent;
    }

    /// <summary>
    /// Relies on CanBatch having passed this frame: the mesh is not null and slot 0 exists. The
    /// version catches a mesh edited in place, which the reference comparison would miss.
    /// </summary>
    private static bool Changed(Member member)
    {
        MeshRenderer renderer = member.Renderer;
        Mesh? mesh = renderer.Mesh;
        return mesh != member.Mesh || mesh!.version != member.MeshVersion || renderer.MaterialSlots[0] != member.Material
            || renderer.transform.localToWorldMatrix != member.World;
    }

    private void Rebuild()
    {
        dirty = false;
        BuildCount++;
        batches.Clear();
        var groups = new Dictionary<(Material material, int layer, bool cast, bool receive), List<Member>>();
        foreach (Member member in members)
        {
            MeshRenderer renderer = member.Renderer;
            member.Mesh = renderer.Mesh;
            member.MeshVersion = member.Mesh!.version;
            member.Material = renderer.MaterialSlots[0];
            member.World = renderer.transform.localToWorldMatrix;
            renderer.InBatch = true;
            var key = (member.Material!, renderer.gameObject.layer, renderer.castShadows, renderer.receiveShadows);
            if (!groups.TryGetValue(key, out List<Member>? list)) groups[key] = list = new List<Member>();
            list.Add(member);
        }
        foreach (var (key, list) in groups)
        {
            var positions = new List<Vector3>();
            var normals = new List<Vector3>();
            var uvs = new List<Vector2>();
            var indices = new List<int>();
            foreach (Member member in list)
            {
                Mesh mesh = member.Mesh!;
                // Splits before a mesh that would overflow: 40,000 + 30,000 vertices give two
                // batches, while exactly 65,535 still fit in one. The new lists leave those handed
                // to Emit untouched.
                if (positions.Count + mesh.vertexCount > MaximumVertices)
                {
                    Emit(key, positions, normals, uvs, indices);
                    positions = new List<Vector3>();
                    normals = new List<Vector3>();
                    uvs = new List<Vector2>();
                    indices = new List<int>();
                }
                Append(mesh, member.World, positions, normals, uvs, indices);
            }
            Emit(key, positions, normals, uvs, indices);
        }
    }

    private static void Append(Mesh mesh, Matrix4x4 world, List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<int> indices)
    {
        // Source indices count from 0 within their own mesh, so they are shifted by the vertices
        // already collected: with 100 present, triangle 0, 1, 2 becomes 100, 101, 102, or 100,
        // 102, 101 when mirrored.
        int first = positions.Count;
        Matrix4x4.Invert(world, out Matrix4x4 inverse);
        // The inverse transpose keeps normals perpendicular under uneven scale: stretching x by 2
        // turns the direction (1, 1, 0) into (0.5, 1, 0), not (2, 1, 0).
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        Span<Vector3> computed = mesh.HasNormals ? Span<Vector3>.Empty : new Vector3[mesh.vertexCount];
        if (!mesh.HasNormals) mesh.ComputeNormals(computed);
        ReadOnlySpan<Vector3> sourceNormals = mesh.HasNormals ? mesh.Normals : computed;
        ReadOnlySpan<Vector3> sourcePositions = mesh.Positions;
        for (int index = 0; index < sourcePositions.Length; index++)
        {
            positions.Add(Vector3.Transform(sourcePositions[index], world));
            Vector3 normal = Vector3.TransformNormal(sourceNormals[index], normalMatrix);
            // A zero or NaN normal, as from a placement with no inverse, fails this comparison and
            // points up instead.
            normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : VectorMath.Up);
            // Meshes without coordinates add zeros, keeping the lists equally long.
            uvs.Add(mesh.HasTextureCoordinates ? mesh.TextureCoordinates[index] : Vector2.Zero);
        }
        // A mirrored placement turns the faces inside out; wind them back.
        bool mirrored = world.GetDeterminant() < 0f;
        ReadOnlySpan<int> sourceIndices = mesh.Indices;
        // One or two leftover indices that make no whole triangle are dropped.
        for (int index = 0; index + 2 < sourceIndices.Length; index += 3)
        {
            indices.Add(first + sourceIndices[index]);
            indices.Add(first + sourceIndices[mirrored ? index + 2 : index + 1]);
            indices.Add(first + sourceIndices[mirrored ? index + 1 : index + 2]);
        }
    }

    private void Emit((Material material, int layer, bool cast, bool receive) key, List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<int> indices)
    {
        // Meshes without a single whole triangle leave nothing to draw, so no batch is made.
        if (indices.Count == 0) return;
        var mesh = new Mesh($"Static batch {key.material.name} #{batches.Count}");
        mesh.SetVertices(positions);
        mesh.SetNormals(normals);
        mesh.SetUVs(uvs);
        mesh.SetTriangles(indices);
        batches.Add(new Batch { Mesh = mesh, Material = key.material, Layer = key.layer, CastShadows = key.cast, ReceiveShadows = key.receive });
    }
}
