namespace Nightward.Engine.Hosting;

/// <summary>One sound the game asked to hear, as the recording backend saw it.</summary>
public readonly record struct SoundRecord(float Time, int Frame, string Clip, float Volume, string Object, bool OneShot);
