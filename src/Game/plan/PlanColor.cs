namespace Nightward.Plan;

/// <summary>An opaque colour of the plan picture, one byte per channel.</summary>
public readonly record struct PlanColor(byte R, byte G, byte B)
{
    /// <summary>From 0xRRGGBB.</summary>
    public static PlanColor Hex(int rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public override string ToString() => $"#{R:x2}{G:x2}{B:x2}";
}
