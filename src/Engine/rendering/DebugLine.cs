using System.Numerics;

namespace Nightward.Engine.Rendering;

/// <summary>A line segment in the level, drawn over the picture while the debug view is on.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);
