namespace Nightward.Engine.Content;

/// <summary>A size, radius or distance: content that sets it below zero is refused.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotNegativeAttribute : Attribute;
