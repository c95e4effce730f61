using Nightward.Enemies;
using Nightward.Engine.Audio;

namespace Nightward.Level;

/// <summary>
/// A bell that rings by itself: a while after the stage starts, or after anything first stands in
/// this volume (which may lie far from the bell), it rings a peal of tolls, and again every so
/// often after. Each toll calls the zombies within
/// earshot that are on their rounds (not those already hunting the player) to the bell: each walks
/// to a spot of its own round the bell, loses the trail there and goes back to its round. The
/// sound carries through walls.
/// </summary>
public sealed class TollingBell : Component
{
    /// <summary>The first toll waits for something to stand in this object's volume; else it counts from the stage start.</summary>
    public bool startsWhenEntered = true;
    /// <summary>Seconds from the first contact (or the stage start) to the first toll.</summary>
    public float firstTollAfter = 1f;
    /// <summary>Tolls in one peal, and the seconds between them: while it rings, the called keep coming back.</summary>
    public int tollsInPeal = 1;
    public float tollEvery = 4f;
    /// <summary>Seconds from the start of one peal to the start of the next; 0 or less: it rings one peal.</summary>
    public float pealEvery;
    /// <summary>How far from the bell a zombie hears it, in units, through walls.</summary>
    public float earshot = 18f;
    /// <summary>Where the called zombies gather, one a spot; a zombie goes to the nearest spot nobody is walking to.</summary>
    public List<Transform> gatheringSpots = new();
    /// <summary>The bell itself: it carries the sound, and earshot is measured from it.</summary>
    public GameObject? bell;
    public AudioSource? audioSource;
    public bool isInTrigger;
    /// <summary>Seconds until the next toll, counted once the volume has been entered.</summary>
    public float timer;
    public int tolls;
    /// <summary>Tolls rung of the current peal.</summary>
    public int tollsThisPeal;
    /// <summary>The last peal has been rung.</summary>
    public bool silent;

    private ZombieSensor[] listeners = [];
    private bool[] spotTaken = [];

    protected override void Start()
    {
        if (bell == null) throw new InvalidOperationException($"{this}: 'bell' names no object.");
        audioSource = bell.GetComponent<AudioSource>() ?? throw new InvalidOperationException($"{this}: the bell '{bell.name}' needs an AudioSource with its sound.");
        if (gatheringSpots.Count == 0 || gatheringSpots.Any(spot => spot == null))
            throw new InvalidOperationException($"{this}: gatheringSpots must name at least one place round the bell, and every entry must name an object.");
        var sensors = new List<ZombieSensor>();
        foreach (GameObject zombie in GameObject.FindGameObjectsWithTag(GameTags.Enemy))
        {
            ZombieSensor? sensor = zombie.GetComponent<ZombieSensor>();
            // The pursuer always knows where the player is; a bell does not turn it.
            if (sensor != null && sensor is not PursuerSense && !sensor.huntsEventTarget) sensors.Add(sensor);
        }
        if (tollsInPeal < 1 || (tollsInPeal > 1 && !(tollEvery > 0f)) || (pealEvery > 0f && !(pealEvery > (tollsInPeal - 1) * tollEvery)))
            throw new InvalidOperationException($"{this}: a peal needs at least one toll, tolls a while apart, and peals that start after the last one ended (tollsInPeal {tollsInPeal}, tollEvery {tollEvery}, pealEvery {pealEvery}).");
        listeners = sensors.ToArray();
        spotTaken = new bool[gatheringSpots.Count];
        timer = firstTollAfter;
    }

    protected override void OnTriggerStay(Collider other) => isInTrigger = true;

    protected override void Update()
    {
        if ((startsWhenEntered && !isInTrigger) || silent) return;
        timer -= Time.deltaTime;
        if (timer > 0f) return;
        Toll();
        tollsThisPeal++;
        if (tollsThisPeal < tollsInPeal)
        {
            timer += tollEvery;
            return;
        }
        tollsThisPeal = 0;
        if (pealEvery > 0f) timer += pealEvery - (tollsInPeal - 1) * tollEvery;
        else silent = true;
    }

    /// <summary>One toll: the sound, and every zombie within earshot on its round comes to the bell.</summary>
    public void Toll()
    {
        tolls++;
        audioSource!.PlayOneShot(audioSource.clip, 1f);
        MarkSpotsOnTheWay();
        Vector3 bellPlace = bell!.transform.position;
        foreach (ZombieSensor sensor in listeners)
        {
            if (sensor == null || !sensor.gameObject.activeInHierarchy || sensor.verdict != ZombieVerdict.Nothing) continue;
            Vector3 zombie = sensor.transform.position;
            if (Vector3.Distance(FloorLevel(zombie), FloorLevel(bellPlace)) > earshot) continue;
            int spot = NearestFreeSpot(zombie);
            spotTaken[spot] = true;
            Vector3 place = gatheringSpots[spot].position;
            sensor.lastSighting = new Vector3(place.X, zombie.Y, place.Z);
            sensor.verdict = ZombieVerdict.Noticed;
        }
    }

    /// <summary>A spot is taken while a zombie called by an earlier toll is still on its way there.</summary>
    private void MarkSpotsOnTheWay()
    {
        Array.Clear(spotTaken);
        foreach (ZombieSensor sensor in listeners)
        {
            if (sensor == null || sensor.verdict != ZombieVerdict.Noticed) continue;
            for (int index = 0; index < gatheringSpots.Count; index++)
            {
                if (Vector3.DistanceSquared(FloorLevel(sensor.lastSighting), FloorLevel(gatheringSpots[index].position)) < 1e-4f) spotTaken[index] = true;
            }
        }
    }

    /// <summary>The nearest spot nobody is walking to; when every one is taken, the nearest of all.</summary>
    private int NearestFreeSpot(Vector3 from)
    {
        int best = -1, nearest = 0;
        float bestDistance = float.PositiveInfinity, nearestDistance = float.PositiveInfinity;
        for (int index = 0; index < gatheringSpots.Count; index++)
        {
            float distance = Vector3.DistanceSquared(FloorLevel(gatheringSpots[index].position), FloorLevel(from));
            if (distance < nearestDistance)
            {
                nearestDistance = distance;
                nearest = index;
            }
            if (!spotTaken[index] && distance < bestDistance)
            {
                bestDistance = distance;
                best = index;
            }
        }
        return best >= 0 ? best : nearest;
    }

    private static Vector3 FloorLevel(Vector3 point) => new(point.X, 0f, point.Z);
}
