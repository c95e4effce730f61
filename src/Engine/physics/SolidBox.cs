using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// A collider of the level seen as a turned box in world space: what navigation bakes from.
/// </summary>
public readonly struct SolidBox
{
    public SolidBox(Collider collider, Vector3 center, Vector3 halfExtents, Quaternion rotation, bool isBlocking, bool isDoorVolume)
    {
        this.isBlocking = isBlocking;
        this.collider = collider;
        this.center = center;
        this.halfExtents = halfExtents;
        this.rotation = rotation;
        this.isDoorVolume = isDoorVolume;
    }

    public Collider collider { get; }
    public Vector3 center { get; }
    /// <summary>Half the box's size along its own axes.</summary>
    public Vector3 halfExtents { get; }
    public Quaternion rotation { get; }

    /// <summary>
    /// True when something in the game may switch or move this collider (a door's blocking volume):
    /// a Rigidbody carries it, or its object carries game components. False for plain level
    /// geometry, which never changes.
    /// </summary>
    public bool isDoorVolume { get; }

    /// <summary>Whether the collider blocked, in place, when the box was taken: enabled, solid, not on a freely moving body.</summary>
    public bool isBlocking { get; }

    /// <summary>The box around one collider's shape as it stands now (a capsule or sphere gives the box around it).</summary>
    public static SolidBox Of(Collider collider) =>
        new(collider, collider.WorldCenter, collider.HalfExtents(collider.WorldScale), collider.transform.rotation,
            ColliderRoles.BlocksInPlace(collider), ColliderRoles.MayChange(collider));

    /// <summary>Whether a world point lies inside the box.</summary>
    public bool Contains(Vector3 point)
    {
        Vector3 local = VectorMath.Rotate(point - center, Quaternion.Conjugate(rotation));
        return MathF.Abs(local.X) <= halfExtents.X && MathF.Abs(local.Y) <= halfExtents.Y && MathF.Abs(local.Z) <= halfExtents.Z;
    }
}
