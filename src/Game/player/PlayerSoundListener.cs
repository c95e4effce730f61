namespace Nightward.Player;

/// <summary>
/// Keeps its object (the player's ears) on the player without turning with it, so sounds keep
/// their left and right whichever way the player faces.
/// </summary>
public sealed class PlayerSoundListener : Component
{
    private Transform? parentObject;

    protected override void Start()
    {
        parentObject = transform.Parent;
        transform.SetParent(null, worldPositionStays: true);
        transform.rotation = Quaternion.Identity;
    }

    protected override void FixedUpdate()
    {
        if (parentObject != null) transform.position = parentObject.position;
    }
}
