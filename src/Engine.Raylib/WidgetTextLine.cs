namespace Nightward.Engine.Raylib;

/// <summary>One laid-out line of a text: the characters from Start up to End (UTF-16 indexes) and its width in pixels.</summary>
public readonly record struct WidgetTextLine(int Start, int End, float Width);
