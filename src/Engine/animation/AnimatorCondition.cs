namespace Nightward.Engine.Animation;

/// <summary>A state's entry rule: a named parameter equals a value (booleans count as 0 and 1).</summary>
public sealed class AnimatorCondition
{
    public string parameter = "";
    public int equals;
}
