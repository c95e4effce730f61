namespace Nightward.Engine.Animation;

/// <summary>A public operation called once when a state has played for <see cref="time"/> seconds.</summary>
public sealed class AnimatorEvent
{
    public float time;
    public Component? target;
    public string method = "";
}
