namespace Nightward.Engine.Content;

/// <summary>
/// One slot of a <see cref="NamedSlotsAttribute"/> class: the name content uses when it is not
/// the field's own (a number, say), and whether content may leave it out.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SlotAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;
    public bool Optional { get; init; }
}
