/*
 * Tests bounding spheres against a camera's view, from values copied once in the constructor; a
 * camera that moves or zooms needs a new instance. Centres are turned into camera space, where z
 * grows with the distance ahead. The test errs towards visible: a sphere just outside a corner may
 * pass.
 */
using System.Numerics;

namespace Nightward.Engine.Rendering;

/// <summary>What a camera can see, for skipping things outside it: a frustum or a box, in the game's frame.</summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 position;
    private readonly Quaternion inverseRotation;
    private readonly bool orthographic;
    private readonly float near, far, halfWidth, halfHeight, slopeX, slopeY, normaliseX, normaliseY;

    public ViewVolume(Camera camera)
    {
        position = camera.transform.position;
        inverseRotation = Quaternion.Inverse(camera.transform.rotation);
        orthographic = camera.orthographic;
        near = camera.nearClipPlane;
        far = camera.farClipPlane;
        float aspect = camera.aspect;
        halfHeight = camera.orthographicSize;
        halfWidth = halfHeight * aspect;
        slopeY = MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
        slopeX = slopeY * aspect;
        normaliseX = 1f / MathF.Sqrt(1f + slopeX * slopeX);
        normaliseY = 1f / MathF.Sqrt(1f + slopeY * slopeY);
    }

    /// <summary>
    /// Uses the sphere around the box, so the box's orientation doesn't matter.
    /// </summary>
    public bool Sees(in Bounds bounds) => SeesSphere(bounds.center, bounds.extents.Length());

    public bool SeesSphere(Vector3 center, float radius)
    {
        Vector3 local = VectorMath.Rotate(center - position, inverseRotation);
        if (local.Z < near - radius || local.Z > far + radius) return false;
        if (orthographic) return MathF.Abs(local.X) <= halfWidth + radius && MathF.Abs(local.Y) <= halfHeight + radius;
        // Scales the sideways overshoot to the true distance from the slanted side plane. With
        // slope 1, a centre at x 12, z 10 lies 2 × 0.707 = 1.41 outside: radius 1 is rejected,
        // radius 2 passes.
        if ((MathF.Abs(local.X) - slopeX * local.Z) * normaliseX > radius) return false;
        return (MathF.Abs(local.Y) - slopeY * local.Z) * normaliseY <= radius;
    }
}
