using Nightward.Engine.Audio;

namespace Nightward.Level;

/// <summary>
/// Plays its AudioSource's clip again and again, a random while apart: a drip, a far moan. Its own
/// random numbers are seeded from where it stands, so placing one does not change the chances of
/// the rest of the stage, and the same stage sounds the same every time.
/// </summary>
public sealed class OccasionalSound : Component
{
    /// <summary>The shortest and the longest wait before each play, in seconds of game time.</summary>
    public float shortestWait = 4f;
    public float longestWait = 9f;
    /// <summary>Seconds until the next play.</summary>
    internal float timer;

    private AudioSource audioSource = null!;
    private Random random = null!;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>() ?? throw new InvalidOperationException($"{this}: needs an AudioSource with its sound.");
        if (!(shortestWait > 0f) || !(longestWait >= shortestWait))
            throw new InvalidOperationException($"{this}: the waits must be above 0 and the longest no shorter than the shortest (they are {shortestWait} and {longestWait}).");
        Vector3 spot = transform.position;
        random = new Random(unchecked((int)MathF.Round(spot.X * 16f) * 73856093 ^ (int)MathF.Round(spot.Z * 16f) * 19349663));
        timer = NextWait();
    }

    protected override void Update()
    {
        timer -= Time.deltaTime;
        if (timer > 0f) return;
        timer += NextWait();
        // One shot each time, so a long clip (the bell) rings out under the next.
        audioSource.PlayOneShot(audioSource.clip);
    }

    private float NextWait() => shortestWait + (float)random.NextDouble() * (longestWait - shortestWait);
}
