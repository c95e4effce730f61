using Nightward.Engine.Audio;
using Nightward.Engine.Rendering;

namespace Nightward.Level;

/// <summary>A sound, then the player light stutters for a second and goes dark.</summary>
public sealed class LightDiesEvent : Component
{
    public Light? playerLight;
    public AudioSource? audio;
    public bool isInTrigger;
    public bool soundPlayIs;
    public float timer;

    protected override void Start()
    {
        audio = GetComponent<AudioSource>() ?? throw new InvalidOperationException($"{this}: needs an AudioSource with its sound.");
        playerLight = StageEventParts.PlayerLight(this);
        timer = 0f;
        soundPlayIs = false;
    }

    protected override void OnTriggerStay(Collider other) => isInTrigger = true;

    protected override void Update()
    {
        if (!isInTrigger) return;
        if (!soundPlayIs)
        {
            soundPlayIs = true;
            audio!.Play();
        }
        timer += Time.deltaTime;
        if (timer > 1f)
        {
            gameObject.SetActive(false);
            return;
        }
        playerLight!.intensity = LightFlicker.Failing(timer);
    }
}
