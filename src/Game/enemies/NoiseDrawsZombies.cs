using Nightward.Player;

namespace Nightward.Enemies;

/// <summary>
/// A prop loud enough for the zombies to hear: the moment its drop sound plays, every zombie
/// within earshot, walls or not, stops what it is doing and walks over to where the prop lies. It
/// looks about there and, finding nobody, goes back to its round, or stands there if it has none.
/// A zombie already grabbing the player, or backing away from the light, pays it no heed.
/// </summary>
public sealed class NoiseDrawsZombies : Component
{
    /// <summary>How far the fall carries, in units, straight through walls.</summary>
    public float earshot = 12f;
    /// <summary>Where the zombies go to look; the prop's own place when empty.</summary>
    public Transform? heardAt;
    /// <summary>The fall has been heard; it is heard once.</summary>
    public bool heard;

    private SoundProp? prop;
    /// <summary>Room for every zombie a stage has: the fall is heard without garbage.</summary>
    private readonly List<ZombieSensor> sensors = new(64);

    protected override void Start() =>
        prop = GetComponent<SoundProp>()
            ?? throw new InvalidOperationException($"{this}: the zombies hear the drop sound of a SoundProp on the same object, and there is none.");

    protected override void Update()
    {
        if (heard || !prop!.dropSoundPlayIs) return;
        heard = true;
        Vector3 spot = (heardAt ?? transform).position;
        GameObject.FindObjectsOfType(sensors);
        foreach (ZombieSensor sensor in sensors)
        {
            if (sensor.huntsEventTarget || sensor.verdict is ZombieVerdict.StepBack or ZombieVerdict.WithinReach) continue;
            if (sensor.GetComponent<ZombieBehaviour>() is { AttackIs: true }) continue;
            if (Vector3.Distance(sensor.transform.position, spot) > earshot) continue;
            sensor.verdict = ZombieVerdict.Noticed;
            sensor.lastSighting = spot;
        }
        sensors.Clear();
    }
}
