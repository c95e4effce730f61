using Nightward.Lighting;

namespace Nightward.Level;

/// <summary>A volume that starts the countdown of the stage's event lamp when anything enters it.</summary>
public sealed class EventTriggerController : Component
{
    private Lamp lamp = null!;

    protected override void Start()
    {
        GameObject lampObject = GameObject.FindWithTag(GameTags.EventLamp)
            ?? throw new InvalidOperationException($"{this}: the scene has no object tagged \"{GameTags.EventLamp}\".");
        lamp = lampObject.GetComponent<Lamp>()
            ?? throw new InvalidOperationException($"{this}: '{lampObject.name}' is tagged \"{GameTags.EventLamp}\" but has no Lamp.");
    }

    protected override void OnTriggerStay(Collider other) => lamp.eventTriggered = true;
}
