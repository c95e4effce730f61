/*
 * A value key for hash lookups, pairing an order-blind comparison with a hash that agrees with it.
 */
using System.Runtime.CompilerServices;

namespace Nightward.Engine;

/// <summary>Two objects in contact, in either order: (a, b) equals (b, a).</summary>
internal readonly struct ObjectPair(GameObject first, GameObject second) : IEquatable<ObjectPair>
{
    public GameObject first { get; } = first;
    public GameObject second { get; } = second;

    public bool Equals(ObjectPair other) =>
        (first == other.first && second == other.second) || (first == other.second && second == other.first);

    public override bool Equals(object? other) => other is ObjectPair pair && Equals(pair);

    /// <summary>
    /// XOR is symmetric, so swapped pairs hash alike, as Equals needs; a default pair gives 0 ^ 0 =
    /// 0.
    /// </summary>
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(first) ^ RuntimeHelpers.GetHashCode(second);
}
