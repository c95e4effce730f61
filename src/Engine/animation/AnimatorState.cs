namespace Nightward.Engine.Animation;

/// <summary>One state of an animation state machine: when it plays, and how the parts stand.</summary>
public sealed class AnimatorState
{
    public string name = "";
    /// <summary>All must hold; the first state in the list whose rules hold is the one that plays.</summary>
    public List<AnimatorCondition> when = new();
    public List<AnimatorPart> parts = new();
    public List<AnimatorEvent> events = new();
    /// <summary>Seconds to blend into this state's pose.</summary>
    public float blendTime = 0.2f;
}
