using System.Numerics;

namespace Nightward.Engine.Rendering;

/// <summary>
/// Coarser copies of a round shape (a built-in sphere or capsule), for where it is small in the
/// picture: a body part seen from the ceiling is a few pixels across, and its full mesh costs the
/// software rasteriser hundreds of triangles it cannot show. A copy with fewer facets is drawn
/// where its facets lie within <see cref="ToleratedPixels"/> of the true curve.
/// </summary>
public sealed class DetailLevels
{
    /// <summary>The farthest a facet may lie inside the true curve, in pixels of the picture.</summary>
    public const float ToleratedPixels = 0.5f;

    /// <summary>The shape's radius in its own units: the built-in round shapes are 1 across.</summary>
    public const float Radius = 0.5f;

    private readonly Mesh full;
    private readonly int fullVersion;
    private readonly Mesh[] copies;
    private readonly float[] gaps;
    private readonly float[] largestRadiusInPixels;

    /// <param name="full">The full mesh.</param>
    /// <param name="copies">The coarser copies, finest first.</param>
    /// <param name="gaps">How far each copy's facets lie inside the true surface at most, as a share of <see cref="Radius"/>.</param>
    public DetailLevels(Mesh full, Mesh[] copies, float[] gaps)
    {
        if (copies.Length != gaps.Length) throw new ArgumentException($"{copies.Length} coarser copies of {full} were given {gaps.Length} gaps.");
        for (int level = 0; level < gaps.Length; level++)
        {
            if (!(gaps[level] > 0f && gaps[level] < 1f) || (level > 0 && gaps[level] <= gaps[level - 1]))
                throw new ArgumentException($"The coarser copies of {full} must go from fine to coarse, with gaps between 0 and 1: {string.Join(", ", gaps)}.");
        }
        this.full = full;
        fullVersion = full.version;
        this.copies = copies;
        this.gaps = gaps;
        largestRadiusInPixels = new float[gaps.Length];
        for (int level = 0; level < gaps.Length; level++) largestRadiusInPixels[level] = ToleratedPixels / gaps[level];
    }

    public int Count => copies.Length;

    public Mesh Copy(int level) => copies[level];

    /// <summary>How far the copy's facets lie inside the true surface at most, as a share of <see cref="Radius"/>.</summary>
    public float Gap(int level) => gaps[level];

    /// <summary>
    /// The mesh to draw for the shape placed by <paramref name="localToWorld"/> and seen through
    /// <paramref name="worldToClip"/> (from the game's world to clip space) on a picture
    /// <paramref name="pictureHeight"/> pixels high, whose projection scales y by
    /// <paramref name="projectionYScale"/>: the coarsest copy that looks the same, or the full mesh.
    /// A full mesh changed since its copies were made is drawn as it is.
    /// </summary>
    public Mesh For(in Matrix4x4 localToWorld, in Matrix4x4 worldToClip, float projectionYScale, int pictureHeight)
    {
        float radius = RadiusInPixels(localToWorld, worldToClip, projectionYScale, pictureHeight);
        if (full.version != fullVersion || !(radius < largestRadiusInPixels[0])) return full;
        int level = 0;
        while (level + 1 < copies.Length && radius < largestRadiusInPixels[level + 1]) level++;
        return copies[level];
    }

    /// <summary>
    /// How many pixels the shape's widest radius spans where it stands; infinite where it reaches
    /// the eye. The widest of the placement's axes bounds every curve of the shape, even when it is
    /// squashed.
    /// </summary>
    public static float RadiusInPixels(in Matrix4x4 localToWorld, in Matrix4x4 worldToClip, float projectionYScale, int pictureHeight)
    {
        float widest = MathF.Sqrt(MathF.Max(
            new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).LengthSquared(), MathF.Max(
            new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).LengthSquared(),
            new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).LengthSquared())));
        Vector4 clip = Vector4.Transform(new Vector4(localToWorld.Translation, 1f), worldToClip);
        // w is the depth in front of the eye for a perspective view and 1 for a flat one.
        float worldRadius = Radius * widest;
        bool perspective = worldToClip.M14 != 0f || worldToClip.M24 != 0f || worldToClip.M34 != 0f;
        if (clip.W <= 1e-6f || (perspective && clip.W <= worldRadius)) return float.PositiveInfinity;
        return worldRadius * MathF.Abs(projectionYScale) * 0.5f * pictureHeight / clip.W;
    }
}
