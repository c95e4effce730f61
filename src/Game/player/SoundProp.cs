using Nightward.Engine.Audio;

namespace Nightward.Player;

/// <summary>
/// Makes a prop that can be pushed or knocked over audible: a moving sound while it moves, a drop
/// sound once when it tips over, silence when it rests. Only the player hears it.
/// </summary>
public sealed class SoundProp : Component
{
    private const float StartDelaySeconds = 2f;

    /// <summary>[0] the moving sound, [1] the drop sound.</summary>
    public AudioClip[] moveAudio = [];
    /// <summary>The prop is silent until something clears this.</summary>
    public bool eventIs;

    /// <summary>Where the prop stood at the last look; a prop that has moved since sounds.</summary>
    internal Vector3 beforePosition;
    internal Quaternion beforeRotation = Quaternion.Identity;
    /// <summary>The prop has tipped over; stays set.</summary>
    internal bool isDrop;
    internal bool isPlayingAudio;
    /// <summary>How long the sound now playing lasts, and how long it has played.</summary>
    internal float playTime;
    internal float playingTime;
    internal bool dropSoundPlayIs;
    /// <summary>The first seconds of the stage are silent while everything settles.</summary>
    internal bool startIs;
    internal float startTime;

    private AudioSource audioSource = null!;

    protected override void Start()
    {
        beforePosition = transform.position;
        beforeRotation = transform.rotation;
        isDrop = false;
        isPlayingAudio = false;
        audioSource = GetComponent<AudioSource>()
            ?? throw new InvalidOperationException($"{this}: a sound prop needs an AudioSource of its own.");
        startIs = false;
        startTime = 0f;
        // A prop placed lying down never plays its drop sound.
        if (IsTippedOver()) isDrop = true;
    }

    protected override void Update()
    {
        if (!startIs)
        {
            startTime += Time.deltaTime;
            if (startTime > StartDelaySeconds) startIs = true;
            return;
        }
        if (eventIs) return;

        if (isPlayingAudio)
        {
            playingTime += Time.deltaTime;
            if (playingTime > playTime)
            {
                isPlayingAudio = false;
                dropSoundPlayIs = false;
            }
        }

        if (!isDrop && IsTippedOver())
        {
            isDrop = true;
            AudioClip drop = Clip(1);
            playTime = 3f * drop.length;
            playingTime = 0f;
            audioSource.PlayOneShot(drop, 1f);
            dropSoundPlayIs = true;
        }

        if (!HasMoved())
        {
            if (!dropSoundPlayIs)
            {
                isPlayingAudio = false;
                audioSource.Pause();
            }
            return;
        }
        if (!isPlayingAudio)
        {
            AudioClip moving = Clip(0);
            playTime = moving.length;
            playingTime = 0f;
            audioSource.PlayOneShot(moving, 1f);
            isPlayingAudio = true;
        }
        beforePosition = transform.position;
        beforeRotation = transform.rotation;
    }

    /// <summary>Lying on its side: tipped between 60 and 120 or 240 and 300 degrees about x or z.</summary>
    public bool IsTippedOver()
    {
        Vector3 euler = transform.eulerAngles;
        return Tipped(euler.X) || Tipped(euler.Z);
    }

    private static bool Tipped(float degrees) => (degrees > 60f && degrees < 120f) || (degrees > 240f && degrees < 300f);

    private bool HasMoved() =>
        !VectorMath.Approximately(transform.position, beforePosition) || !QuaternionMath.Approximately(transform.rotation, beforeRotation);

    private AudioClip Clip(int index) =>
        index < moveAudio.Length && moveAudio[index] != null
            ? moveAudio[index]
            : throw new InvalidOperationException($"{this}: moveAudio[{index}] is not set (0 the moving sound, 1 the drop sound).");
}
