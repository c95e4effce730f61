using System.Collections;
using Nightward.Engine.Audio;

namespace Nightward.Level;

/// <summary>A key lying in the level: the player touching it unlocks its door, and it goes 1.2 s later.</summary>
public sealed class Key : Component
{
    private static readonly WaitSeconds RemoveAfter = Wait.Seconds(1.2f);

    /// <summary>The door this key unlocks.</summary>
    public GameObject door = null!;

    private AutoDoor doorController = null!;
    /// <summary>The collision shape of the object tagged "Player".</summary>
    private Collider? player;
    /// <summary>Plays the pickup sound when enabled.</summary>
    private AudioSource audioSource = null!;
    /// <summary>Made with the stage and started by the first touch: the touches after it, a step each, make nothing.</summary>
    private Sequence removal = null!;

    protected override void Start()
    {
        if (door == null) throw new InvalidOperationException($"{this}: a key needs the door it unlocks.");
        doorController = door.GetComponent<AutoDoor>()
            ?? throw new InvalidOperationException($"{this}: '{door.name}' has no AutoDoor to unlock.");
        GameObject playerObject = GameObject.FindWithTag(GameTags.Player)
            ?? throw new InvalidOperationException($"{this}: the scene has no object tagged \"{GameTags.Player}\".");
        player = playerObject.GetComponent<Collider>();
        audioSource = GetComponent<AudioSource>() ?? throw new InvalidOperationException($"{this}: a key needs an AudioSource with its pickup sound.");
        audioSource.enabled = false;
        audioSource.playOnAwake = true;
        removal = MakeSequence(RemoveLater());
    }

    protected override void OnTriggerStay(Collider other)
    {
        // Zombies and props do not take keys.
        if (player == null || other != player) return;
        audioSource.enabled = true;
        doorController.locked = false;
        if (!removal.HasStarted) StartSequence(removal);
    }

    private IEnumerator RemoveLater()
    {
        yield return RemoveAfter;
        desObject();
    }

    public void desObject() => GameObject.Destroy(gameObject);
}
