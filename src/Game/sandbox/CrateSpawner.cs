/*
 * Start launches one sequence that waits, places a crate around this object and counts it, until
 * the count is reached.
 */
using System.Collections;
using Nightward.Engine.Content;

namespace Nightward.Sandbox;

/// <summary>Drops copies of a template at random spots of a square, one per interval.</summary>
public sealed class CrateSpawner : Component
{
    public Template? template;
    public int count = 5;
    public float interval = 1f;
    public float halfSize = 4f;
    internal int spawned;

    protected override void Start() => StartSequence(SpawnAll());

    private IEnumerator SpawnAll()
    {
        WaitSeconds pause = Wait.Seconds(interval);
        // Both are re-read after every drop; once either fails the sequence ends, and raising
        // count later restarts nothing.
        while (spawned < count && template != null)
        {
            yield return pause;
            var spot = new Vector3(GameRandom.Range(-halfSize, halfSize), 0.5f, GameRandom.Range(-halfSize, halfSize));
            GameObject crate = template.Instantiate(transform.position + spot, Quaternion.Identity);
            spawned++;
            crate.name = $"Crate {spawned}";
            // Logs the offset from the spawner, not the world position.
            Log.Info($"{crate.name} dropped at ({spot.X:0.00}, {spot.Z:0.00})");
        }
    }
}
