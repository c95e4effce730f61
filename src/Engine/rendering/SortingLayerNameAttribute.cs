namespace Nightward.Engine.Rendering;

/// <summary>
/// Marks a text field or property that names a sorting layer: content that names one the game
/// never declared stops loading, naming the file, the object and the field.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SortingLayerNameAttribute : Attribute
{
}
