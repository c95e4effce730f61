using Nightward.Engine.Audio;

namespace Nightward.Level;

/// <summary>A door that something bangs on every 3 s from the start, until its stage event ends it with a last sound.</summary>
public sealed class BangingDoor : Component
{
    private const float BangEvery = 3f;

    public AudioSource? audio;
    /// <summary>[0] and [1] the two bangs, [2] the final sound.</summary>
    public AudioClip[] doorSound = [];
    public float timer;
    /// <summary>The next bang is clip 0.</summary>
    public bool soundFirstIs;
    public bool eventEnd;
    public bool endSound;

    protected override void Start()
    {
        audio = GetComponent<AudioSource>() ?? throw new InvalidOperationException($"{this}: needs an AudioSource.");
        if (doorSound.Length < 3) throw new InvalidOperationException($"{this}: needs three sounds: two bangs and the final sound.");
    }

    protected override void Update()
    {
        if (!eventEnd)
        {
            timer += Time.deltaTime;
            if (timer <= BangEvery) return;
            timer = 0f;
            audio!.PlayOneShot(doorSound[soundFirstIs ? 0 : 1], 1f);
            soundFirstIs = !soundFirstIs;
            return;
        }
        if (endSound) return;
        audio!.PlayOneShot(doorSound[2], 1f);
        endSound = true;
    }
}
