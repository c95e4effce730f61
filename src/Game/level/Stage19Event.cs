namespace Nightward.Level;

/// <summary>Shows its stage's hint from the start.</summary>
public sealed class Stage19Event : Component
{
    public GameObject? tutor1;

    protected override void Start() => HintNumber.Of(tutor1, this, nameof(tutor1)).SetInteger(HintNumber.Parameter, 3);
}
