using System.Collections;

namespace Nightward.Sandbox;

/// <summary>Opens and shuts a doorway on a timer by switching its blocking volume off and on.</summary>
public sealed class TimedDoor : Component
{
    /// <summary>The volume that blocks the doorway; the collider on this object when not set.</summary>
    public Collider? blockMove;
    public float openSeconds = 3f;
    public float shutSeconds = 3f;
    public bool isOpen;

    protected override void Awake()
    {
        blockMove ??= GetComponent<Collider>();
        if (blockMove == null) throw new InvalidOperationException($"TimedDoor on '{name}' has no collider to open and shut.");
        blockMove.enabled = !isOpen;
    }

    protected override void Start() => StartSequence(OpenAndShut());

    private IEnumerator OpenAndShut()
    {
        WaitSeconds open = Wait.Seconds(openSeconds);
        WaitSeconds shut = Wait.Seconds(shutSeconds);
        while (true)
        {
            yield return isOpen ? open : shut;
            isOpen = !isOpen;
            blockMove!.enabled = !isOpen;
            Log.Info(isOpen ? "door open" : "door shut");
        }
    }
}
