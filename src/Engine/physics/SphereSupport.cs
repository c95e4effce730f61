using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Nightward.Engine;

/// <summary>A sphere around the origin, for overlap tests without a shape in the world.</summary>
internal readonly struct SphereSupport(float radius) : ISupportMappable
{
    public void SupportMap(in JVector direction, out JVector result)
    {
        Vector3 towards = direction;
        float length = towards.Length();
        result = length > 1e-12f ? towards * (radius / length) : new Vector3(radius, 0f, 0f);
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
