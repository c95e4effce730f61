namespace Nightward.Level;

/// <summary>Drops the event target to floor height whenever something is in its volume.</summary>
public sealed class DropOnContact : Component
{
    private Transform target = null!;

    protected override void Start() =>
        target = (GameObject.FindWithTag(GameTags.EventTarget)
            ?? throw new InvalidOperationException($"{this}: the scene has no object tagged \"{GameTags.EventTarget}\".")).transform;

    protected override void OnTriggerStay(Collider other)
    {
        target.position = target.position.WithY(0f);
    }
}
