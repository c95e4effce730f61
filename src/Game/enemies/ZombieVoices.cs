using Nightward.Engine.Audio;
using Nightward.Engine.Content;

namespace Nightward.Enemies;

/// <summary>A zombie's voice as content names it: <c>{"groan": ..., "chase": ..., "attack": ..., "catch": ...}</c>.</summary>
[NamedSlots]
public sealed class ZombieVoices
{
    /// <summary>Standing, patrolling and backing off.</summary>
    public AudioClip? groan;
    public AudioClip? chase;
    public AudioClip? attack;
    /// <summary>An event zombie catching its target.</summary>
    public AudioClip? @catch;
}
