namespace Nightward.Engine;

/// <summary>Marks a public property that copies of an object and content files leave alone.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class NotCopiedAttribute : Attribute
{
}
