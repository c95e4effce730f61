using System.Collections;
using Nightward.Engine.Animation;
using Nightward.Engine.Audio;

namespace Nightward.Level;

/// <summary>
/// A door that swings open when the player comes near and shuts when the player walks away, or,
/// while locked, plays its locked sound once per approach. It looks for the player five times a
/// second rather than every frame.
/// </summary>
public sealed class AutoDoor : Component
{
    private const float NearDistance = 3.5f;
    private const int CloseSound = 0;
    private const int OpenSound = 1;
    private const int LockedSound = 2;

    /// <summary>[0] closing, [1] opening, [2] locked.</summary>
    public AudioClip[] sound = [];
    /// <summary>True while the door is locked; its key clears it.</summary>
    public bool locked;

    internal Animator anim = null!;
    /// <summary>The doorway's blocking volume: while enabled and solid, nothing passes.</summary>
    internal BoxCollider blockMove = null!;
    internal bool doorOpenIs;
    /// <summary>The locked sound has played during this approach.</summary>
    internal bool keySoundIs;

    private AudioSource audioSource = null!;
    private Transform player = null!;

    protected override void Start()
    {
        anim = GetComponent<Animator>() ?? throw Missing("an Animator (for \"IsOpen\")");
        blockMove = GetComponent<BoxCollider>() ?? throw Missing("a BoxCollider to block the doorway");
        audioSource = GetComponent<AudioSource>() ?? throw Missing("an AudioSource");
        if (sound.Length < 3) throw Missing("three sounds: closing, opening and locked");
        player = (GameObject.FindWithTag(GameTags.Player)
            ?? throw new InvalidOperationException($"{this}: the scene has no object tagged \"{GameTags.Player}\".")).transform;
        // The first pass runs here, before the doorway is shut and the door marked closed.
        StartSequence(CheckPlayer(0.2f));
        blockMove.enabled = true;
        doorOpenIs = false;
    }

    /// <summary>The door's periodic look for the player; a disabled door keeps looking.</summary>
    public IEnumerator CheckPlayer(float waitTime)
    {
        WaitSeconds wait = Wait.Seconds(waitTime);
        while (true)
        {
            Check();
            yield return wait;
        }
    }

    private void Check()
    {
        // Knocked loose or thrown open, it is no longer a working door: shutting it again could wall
        // off the doorway with a door lying in it.
        if (!enabled) return;
        float distance = Vector3.Distance(player.position, transform.position);
        bool near = distance < NearDistance;
        if (locked)
        {
            if (!near) keySoundIs = false;
            else if (!doorOpenIs && !keySoundIs)
            {
                keySoundIs = true;
                audioSource.PlayOneShot(sound[LockedSound], 1f);
            }
            return;
        }
        if (near && !doorOpenIs)
        {
            doorOpenIs = true;
            anim.SetBool("IsOpen", true);
            bool wasBlocking = blockMove.enabled;
            blockMove.enabled = false;
            if (wasBlocking) audioSource.PlayOneShot(sound[OpenSound], 1f);
        }
        else if (!near && doorOpenIs)
        {
            doorOpenIs = false;
            anim.SetBool("IsOpen", false);
            bool wasBlocking = blockMove.enabled;
            blockMove.enabled = true;
            // A door flipped open by hand left its volume pass-through; shut means solid again.
            blockMove.isTrigger = false;
            if (!wasBlocking) audioSource.PlayOneShot(sound[CloseSound], 1f);
        }
    }

    /// <summary>
    /// Thrown open for good by something that does not wait for it (the pursuer, on a door with no
    /// loose body to knock down): it swings wide, the doorway stays clear, it never shuts or locks again.
    /// </summary>
    public void ThrowOpen()
    {
        locked = false;
        doorOpenIs = true;
        anim.SetBool("IsOpen", true);
        bool wasBlocking = blockMove.enabled && !blockMove.isTrigger;
        blockMove.enabled = false;
        if (wasBlocking) audioSource.PlayOneShot(sound[OpenSound], 1f);
        enabled = false;
    }

    /// <summary>Flips the door between open and shut at once, locked or not.</summary>
    public void TouchDoor()
    {
        audioSource.Stop();
        doorOpenIs = !doorOpenIs;
        anim.SetBool("IsOpen", doorOpenIs);
        blockMove.isTrigger = doorOpenIs;
        audioSource.PlayOneShot(sound[doorOpenIs ? OpenSound : CloseSound], 1f);
    }

    private InvalidOperationException Missing(string what) => new($"{this}: a door needs {what} on its own object.");
}
