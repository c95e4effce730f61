/*
 * Compares a transform's localToWorldMatrix with one worked out from scratch by Fresh after each
 * of a list of changes. The changes pile up on the same four objects, so each starts from the
 * placement the earlier ones left, and their order is part of the test.
 */
using System.Numerics;

namespace Nightward.Engine.Tests.Core;

/// <summary>A transform keeps its world matrix between looks: every way its placement, or a parent's, can change must show.</summary>
public sealed class WorldMatrixTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Multiplies scale, rotation and translation, then the parent's matrix, in the row-vector
    /// order of System.Numerics. It climbs until there is no parent and keeps nothing. An unrotated
    /// child at (1.5, 0, 0) under a parent at (0, 1, 2) ends up at (1.5, 1, 2).
    /// </summary>
    private static Matrix4x4 Fresh(Transform transform)
    {
        Matrix4x4 local = Matrix4x4.CreateScale(transform.localScale) * Matrix4x4.CreateFromQuaternion(transform.localRotation)
            * Matrix4x4.CreateTranslation(transform.localPosition);
        return transform.Parent == null ? local : local * Fresh(transform.Parent);
    }

    [Fact]
    public void Follows_every_change_of_the_object_and_of_its_parents()
    {
        var grandparent = new GameObject("Grandparent");
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        var other = new GameObject("Other");
        parent.transform.SetParent(grandparent.transform);
        child.transform.SetParent(parent.transform);
        other.transform.position = new Vector3(5f, 0f, 0f);
        Transform leaf = child.transform;
        // Some entries write a single field of a position or scale in place. No new vector is
        // assigned there, so noticing assignments alone would not be enough.
        var changes = new List<(string what, Action change)>
        {
            ("its own position, one field", () => leaf.localPosition.X += 1.5f),
            ("its own rotation", () => leaf.localRotation = QuaternionMath.Euler(0f, 30f, 0f)),
            ("its own scale", () => leaf.localScale = new Vector3(2f, 1f, 1f)),
            ("the parent's position", () => parent.transform.localPosition = new Vector3(0f, 1f, 2f)),
            ("the grandparent's rotation", () => grandparent.transform.rotation = QuaternionMath.Euler(0f, 90f, 0f)),
            ("the grandparent's scale, one field", () => grandparent.transform.localScale.Y = 3f),
            ("a new parent", () => leaf.SetParent(other.transform)),
            ("no parent", () => leaf.SetParent(null)),
        };

        // This first look makes the transform work out its matrix before anything changes; without
        // it the first change could not expose an outdated one.
        Assert.Equal(Fresh(leaf), leaf.localToWorldMatrix);
        foreach (var (what, change) in changes)
        {
            change();
            Assert.True(Fresh(leaf) == leaf.localToWorldMatrix, $"after {what}");
            // Nothing changed since the last look, so this one checks the kept matrix. The
            // comparison is exact, so a different order of multiplying could fail through rounding
            // alone.
            Assert.True(Fresh(leaf) == leaf.localToWorldMatrix, $"looked at again after {what}");
        }
    }
}
