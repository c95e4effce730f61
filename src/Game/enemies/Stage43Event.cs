using Nightward.Engine.Content;

namespace Nightward.Enemies;

/// <summary>
/// A trap: the first time anything stands in its volume, one zombie appears at the marked place.
/// Only once per attempt.
/// </summary>
public sealed class Stage43Event : Component
{
    /// <summary>The zombie that appears.</summary>
    public Template? zombie3;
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
        Template template = zombie3 ?? throw new InvalidOperationException($"{this}: zombie3 names no zombie template.");
        GameObject place = target ?? throw new InvalidOperationException($"{this}: target names no place for the zombie.");
        template.Instantiate(place.transform.position, Quaternion.Identity);
    }
}
