namespace Nightward.Level;

/// <summary>Marks the object that event zombies hunt instead of the player; stage events move it.</summary>
public sealed class EventTarget : Component
{
}
