namespace Nightward.Level;

/// <summary>Drops the event target to floor height whenever something is in its volume.</summary>
public sealed class DropOnContact : Component
{
    public GameObject? eventTarget;

    protected override void Start() =>
        eventTarget = GameObject.FindWithTag(GameTags.EventTarget)
            ?? throw new InvalidOperationException($"{this}: the scene has no object tagged \"{GameTags.EventTarget}\".");

    protected override void OnTriggerStay(Collider other)
    {
        Transform target = eventTarget!.transform;
        target.position = target.position.WithY(0f);
    }
}
