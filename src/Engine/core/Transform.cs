/*
 * Keeps a tree of placements in which each node stores only local position, rotation and scale,
 * and world values are worked out on demand by walking up the parents. World setters convert the
 * value into the parent's space and write the local fields. SetParent and DetachFromParent keep a
 * node's parent reference and the parent's child list in step. The world matrix is cached and
 * checked by comparing its inputs, since the local fields can be written from outside without any
 * notice.
 */
using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and the
/// world placement derived from the chain of parents.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Transform? parent;

    /// <summary>
    /// Plain fields, so a write triggers nothing; localToWorldMatrix notices it by comparing with
    /// the copies taken at its last computation.
    /// </summary>
    public Vector3 localPosition = Vector3.Zero;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? Parent => parent;
    public int childCount => children.Count;
    /// <summary>
    /// This is the live list: reparenting a child inside a foreach over it makes the enumerator
    /// throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;
    public Transform GetChild(int index) => children[index];
    public Transform root => parent == null ? this : parent.root;

    public Vector3 position
    {
        get => parent == null ? localPosition : parent.TransformPoint(localPosition);
        set => localPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parent == null ? localRotation : parent.rotation * localRotation;
        // Solves world = parent * local for local; normalizing keeps rounding errors from building
        // up over repeated writes.
        set => localRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * value);
    }

    /// <summary>Euler angles (x, y, z) in degrees, each read back in 0..360.</summary>
    public Vector3 eulerAngles
    {
        get => QuaternionMath.ToEuler(rotation);
        set => rotation = QuaternionMath.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => QuaternionMath.ToEuler(localRotation);
        set => localRotation = QuaternionMath.Euler(value);
    }

    /// <summary>
    /// Multiplies axis by axis and ignores rotation, so it is inexact under an unevenly scaled
    /// parent. With parent scale (2, 1, 1) and a child turned 90 degrees about z, x reads 2
    /// although the child's x axis lies along the parent's unscaled y.
    /// </summary>
    public Vector3 lossyScale => parent == null ? localScale : parent.lossyScale * localScale;

    public Vector3 forward
    {
        get => VectorMath.Rotate(VectorMath.Forward, rotation);
        set => rotation = QuaternionMath.LookRotation(value);
    }

    public Vector3 right => VectorMath.Rotate(VectorMath.Right, rotation);
    public Vector3 up => VectorMath.Rotate(VectorMath.Up, rotation);

    /// <summary>A point in this object's local space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        // Scale, then rotation, then offset: with scale 2, no rotation and position (5, 0, 0), the
        // point (1, 0, 0) becomes (7, 0, 0), which the parent then treats as its own local point.
        Vector3 world = VectorMath.Rotate(local * localScale, localRotation) + localPosition;
        return parent == null ? world : parent.TransformPoint(world);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes TransformPoint in reverse, outermost parent first, then offset, rotation and
        // scale: 7 goes back to (7 - 5) / 2 = 1.
        Vector3 inParent = parent == null ? world : parent.InverseTransformPoint(world);
        Vector3 unrotated = VectorMath.Rotate(inParent - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(Divide(unrotated.X, localScale.X), Divide(unrotated.Y, localScale.Y), Divide(unrotated.Z, localScale.Z));
    }

    /// <summary>A direction in local space turned into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => VectorMath.Rotate(local, rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => VectorMath.Rotate(world, Quaternion.Inverse(rotation));

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // Most objects stand still: the last matrix stands while the placement it came from,
            // and the parent's matrix, are what they were.
            Matrix4x4 parentWorld = default;
            int parentVersion = 0;
            if (parent != null)
            {
                // Must come before reading worldVersion: this call brings the parent's cache up to
                // date and so raises its version if anything above changed.
                parentWorld = parent.localToWorldMatrix;
                parentVersion = parent.worldVersion;
            }
            // The parent is compared as well as its version, because two different parents can
            // hold the same version number.
            if (worldKnown && localPosition == worldFromPosition && localRotation == worldFromRotation && localScale == worldFromScale
                && parent == worldFromParent && parentVersion == worldFromParentVersion)
                return world;
            Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
                * Matrix4x4.CreateTranslation(localPosition);
            // System.Numerics multiplies row vectors, so the left matrix applies first: local
            // placement, then the parent's.
            world = parent == null ? local : local * parentWorld;
            worldKnown = true;
            worldFromPosition = localPosition;
            worldFromRotation = localRotation;
            worldFromScale = localScale;
            worldFromParent = parent;
            worldFromParentVersion = parentVersion;
            worldVersion++;
            return world;
        }
    }

    private Matrix4x4 world;
    private bool worldKnown;
    /// <summary>
    /// The inputs that world was last computed from, written only together with it.
    /// </summary>
    private Vector3 worldFromPosition, worldFromScale;
    private Quaternion worldFromRotation;
    private Transform? worldFromParent;
    private int worldFromParentVersion;
    /// <summary>Counts the changes of <see cref="world"/>, so the children know when theirs is out of date.</summary>
    private int worldVersion;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // Returning early also keeps this object's place among its siblings.
        if (newParent == parent) return;
        // Walks up from the new parent, itself included; meeting this object would close a loop in
        // which root and position would recurse without end.
        for (Transform? walk = newParent; walk != null; walk = walk.parent)
        {
            if (walk == this) throw new InvalidOperationException($"Cannot make '{gameObject.name}' a child of its own descendant '{newParent!.gameObject.name}'.");
        }
        // World placement and active state must be read before relinking, since they are taken
        // under the old parent.
        Vector3 worldPosition = position;
        Quaternion worldRotation = rotation;
        bool wasActive = gameObject.activeInHierarchy;
        parent?.children.Remove(this);
        parent = newParent;
        parent?.children.Add(this);
        // Only position and rotation are held; localScale stays, so the size in the world can
        // change. Without this step the local values stay and the object may jump.
        if (worldPositionStays)
        {
            position = worldPosition;
            rotation = worldRotation;
        }
        // Becoming a root leaves the scene as it is.
        if (newParent != null) gameObject.MoveToScene(newParent.gameObject.scene);
        gameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    internal void DetachFromParent()
    {
        // Local values are left alone, so from here on they are read as world values.
        parent?.children.Remove(this);
        parent = null;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, VectorMath.Up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        Vector3 direction = worldPoint - position;
        // The limit is on the squared length, so a target within about 1e-6 units gives no usable
        // direction and the rotation stays.
        if (direction.LengthSquared() > 1e-12f) rotation = QuaternionMath.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Turns by Euler angles (degrees) about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = Quaternion.Normalize(localRotation * QuaternionMath.Euler(eulerDegrees));

    /// <summary>Turns by Euler angles (degrees) about the world axes.</summary>
    public void RotateWorld(Vector3 eulerDegrees) => rotation = Quaternion.Normalize(QuaternionMath.Euler(eulerDegrees) * rotation);

    public void Translate(Vector3 worldOffset) => position += worldOffset;

    public Transform? Find(string childName)
    {
        // Looks at direct children only, in list order, so the first of several equal names wins.
        foreach (Transform child in children)
        {
            if (child.gameObject.name == childName) return child;
        }
        return null;
    }

    /// <summary>
    /// An axis scaled to 0 has lost its coordinate; 0 stands in for it and keeps infinity and NaN
    /// out of positions.
    /// </summary>
    private static float Divide(float value, float scale) => scale == 0f ? 0f : value / scale;
}
