namespace Nightward.Engine.Raylib;

/// <summary>How far the pen moves after each character, in pixels, for a face at one size.</summary>
public interface IWidgetGlyphMetrics
{
    float Advance(int codepoint);
}
