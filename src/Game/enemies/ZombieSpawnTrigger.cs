using Nightward.Engine.Content;

namespace Nightward.Enemies;

/// <summary>
/// A trap: the first time anything stands in its volume, one zombie appears at the marked place.
/// Only once per attempt.
/// </summary>
public sealed class ZombieSpawnTrigger : Component
{
    /// <summary>The zombie that appears.</summary>
    public Template? pursuerTemplate;
    /// <summary>Where it appears.</summary>
    public GameObject? target;
    /// <summary>The zombie has appeared.</summary>
    public bool createIs;

    protected override void Start() => createIs = false;

    protected override void OnTriggerStay(Collider other)
    {
        if (createIs) return;
        createIs = true;
        CreateZombie();
    }

    private void CreateZombie()
    {
        Template template = pursuerTemplate ?? throw new InvalidOperationException($"{this}: pursuerTemplate names no zombie template.");
        GameObject place = target ?? throw new InvalidOperationException($"{this}: target names no place for the zombie.");
        template.Instantiate(place.transform.position, Quaternion.Identity);
    }
}
