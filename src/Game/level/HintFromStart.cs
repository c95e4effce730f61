namespace Nightward.Level;

/// <summary>Shows its stage's hint from the start.</summary>
public sealed class HintFromStart : Component
{
    public GameObject hint = null!;

    protected override void Start() => HintNumber.Of(hint, this, nameof(hint)).SetInteger(HintNumber.Parameter, 3);
}
