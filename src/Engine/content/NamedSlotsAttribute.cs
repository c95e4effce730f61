namespace Nightward.Engine.Content;

/// <summary>
/// Content gives a value of this class as an object of named slots, one per public field
/// (<c>{"walk": ..., "run": ...}</c>), not as a list: leaving one slot out cannot shift the others.
/// A name that is no slot, or a slot left out that is not <see cref="SlotAttribute.Optional"/>,
/// stops the load.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class NamedSlotsAttribute : Attribute;
