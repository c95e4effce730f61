using Nightward.Engine.Content;

namespace Nightward.Enemies;

/// <summary>
/// A trap: the first time anything stands in its volume, one zombie appears at the marked place.
/// Only once per attempt.
/// </summary>
public sealed class ZombieSpawnTrigger : Component
{
    /// <summary>The zombie that appears.</summary>
    public Template pursuerTemplate = null!;
    /// <summary>Where it appears.</summary>
    public GameObject target = null!;

    /// <summary>The zombie has appeared.</summary>
    internal bool createIs;

    protected override void Start()
    {
        if (pursuerTemplate == null) throw new InvalidOperationException($"{this}: pursuerTemplate names no zombie template.");
        if (target == null) throw new InvalidOperationException($"{this}: target names no place for the zombie.");
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (createIs) return;
        createIs = true;
        CreateZombie();
    }

    private void CreateZombie() => pursuerTemplate.Instantiate(target.transform.position, Quaternion.Identity);
}
