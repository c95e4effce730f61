using System.Numerics;
using Nightward.Engine.Rendering;
using EngineLight = Nightward.Engine.Rendering.Light;
using RenderBounds = Nightward.Engine.Rendering.Bounds;

namespace Nightward.Engine.Raylib;

/// <summary>
/// Where a light can fall, in the game's frame: nothing at or beyond its range, and for a spot
/// nothing outside its cone (the lit shader gives both exactly no light). A draw is handed only
/// the lights that reach its box.
/// </summary>
internal readonly record struct LightReach(Vector3 Position, float RangeSquared, bool Spot, Vector3 Axis, float HalfAngle)
{
    public static LightReach Of(EngineLight light) => new(light.transform.position, light.range * light.range, light.type == LightType.Spot,
        light.transform.forward, Math.Clamp(light.spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad);

    public bool Reaches(in RenderBounds bounds)
    {
        Vector3 nearest = Vector3.Clamp(Position, bounds.min, bounds.max);
        if (Vector3.DistanceSquared(nearest, Position) > RangeSquared) return false;
        if (!Spot) return true;
        // The cone against the sphere round the box.
        Vector3 toMiddle = bounds.center - Position;
        float distance = toMiddle.Length();
        float radius = bounds.extents.Length();
        if (distance <= radius) return true;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(toMiddle, Axis) / distance, -1f, 1f));
        return angle <= HalfAngle + MathF.Asin(radius / distance) + 1e-3f;
    }
}
