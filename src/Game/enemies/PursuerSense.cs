using Nightward.Level;
using Nightward.Player;

namespace Nightward.Enemies;

/// <summary>
/// The pursuer's senses: no eyes to fool. Once a second it learns where its target stands,
/// through any wall, and reports a catch below 3 units. Doors it bumps into are knocked loose.
/// </summary>
public sealed class PursuerSense : ZombieSensor
{
    private const float WaitTime = 1f;
    private const float ReachDistance = 3f;

    protected override void Awake()
    {
        player = FindTarget();
        lastSighting = transform.position;
        StartTests(WaitTime);
    }

    protected override void Test()
    {
        Vector3 targetPosition = player.transform.position;
        verdict = ZombieVerdict.Noticed;
        if (Vector3.Distance(transform.position, targetPosition) < ReachDistance) verdict = ZombieVerdict.WithinReach;
        lastSighting = targetPosition;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        GameObject other = collision.gameObject;
        Log.Info($"{name} bumped into '{other.tag}'");
        if (!other.CompareTag(GameTags.Door)) return;
        KnockLoose(other);
    }

    /// <summary>
    /// The door stops working by itself and swings free, its movement sounds on. A door with no body
    /// to free is thrown open for good instead, so nothing shut ever holds the pursuer.
    /// </summary>
    private void KnockLoose(GameObject door)
    {
        AutoDoor? control = door.GetComponent<AutoDoor>();
        Rigidbody? body = door.GetComponent<Rigidbody>();
        if (body == null)
        {
            if (control != null && control.enabled) control.ThrowOpen();
            else if (control == null) Log.Warning($"{this}: the door '{door.name}' has neither a Rigidbody to knock loose nor an AutoDoor to throw open.");
            return;
        }
        // Its periodic look for the player goes on; only its opening and shutting stop.
        if (control != null) control.enabled = false;
        body.constraints = RigidbodyConstraints.None;
        SoundProp? sounds = door.GetComponent<SoundProp>();
        if (sounds != null) sounds.eventIs = false;
        else Log.Warning($"{this}: the door '{door.name}' has no SoundProp, so it makes no sound as it is pushed about.");
    }
}
