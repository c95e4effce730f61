using Nightward.Engine.Rendering;

namespace Nightward.Lighting;

/// <summary>A light that swings between a high and a low level while its alarm is on, and fades out when it is off.</summary>
public sealed class AlarmLight : Component
{
    public float fadeSpeed = 2f;
    public float highIntensity = 0.09f;
    public float lowIntensity;
    /// <summary>How near the target the level must come before the target flips.</summary>
    public float changeMargin = 0.02f;
    public bool alarmOn;

    internal Light lightObject = null!;
    /// <summary>The level the light heads for: the high or the low end of the swing.</summary>
    internal float targetIntensity;

    protected override void Awake()
    {
        lightObject = GetComponent<Light>() ?? throw new InvalidOperationException($"{this}: an alarm light needs a Light on its own object.");
        lightObject.intensity = 0f;
        targetIntensity = highIntensity;
    }

    protected override void Update()
    {
        Light light = lightObject;
        float factor = MathF.Min(1f, fadeSpeed * Time.deltaTime);
        if (alarmOn)
        {
            light.intensity += (targetIntensity - light.intensity) * factor;
            CheckTargetIntensity();
        }
        else
        {
            light.intensity += (0f - light.intensity) * factor;
        }
    }

    /// <summary>Heads for the other end of the swing once the level is near enough to this one.</summary>
    public void CheckTargetIntensity()
    {
        if (MathF.Abs(targetIntensity - lightObject.intensity) < changeMargin)
            targetIntensity = targetIntensity == highIntensity ? lowIntensity : highIntensity;
    }
}
