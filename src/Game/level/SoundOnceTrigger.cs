using Nightward.Engine.Audio;

namespace Nightward.Level;

/// <summary>Plays its sound once when anything first reaches its spot.</summary>
public sealed class SoundOnceTrigger : Component
{
    public AudioSource? audioSource;
    public bool playSoundIs;
    public bool isInTrigger;

    protected override void Start() =>
        audioSource = GetComponent<AudioSource>() ?? throw new InvalidOperationException($"{this}: needs an AudioSource with its sound.");

    protected override void OnTriggerStay(Collider other) => isInTrigger = true;

    protected override void Update()
    {
        if (!isInTrigger || playSoundIs) return;
        playSoundIs = true;
        audioSource!.Play();
    }
}
