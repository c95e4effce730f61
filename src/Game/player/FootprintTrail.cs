using Nightward.Engine.Content;
using Nightward.Engine.Navigation;
using Nightward.Engine.Rendering;
using Nightward.Flow;

namespace Nightward.Player;

/// <summary>
/// A trail of prints the player leaves on the floor: at each beat one print where it stands, the
/// feet in turn, pointing along its way; when it stops, a last print beside the newest. The
/// oldest print is the next one laid again, so the trail keeps the newest of them. It is only
/// seen: the player's own footsteps sound and animate the walk.
/// </summary>
public sealed class FootprintTrail : Component
{
    private const float WalkingBeat = 0.58f;
    private const float RunningBeat = 0.33f;
    private const float ClosingBeat = 0.3f;
    private const float StepOffset = 0.1f;
    private const float ClosingOffset = 0.2f;

    /// <summary>The footprint each print of the trail is made from; right prints are its mirror image.</summary>
    public Template print = null!;
    /// <summary>How many prints of each foot the trail holds.</summary>
    public int printsPerFoot = 15;

    /// <summary>The print laid last; null until the first beat.</summary>
    internal Transform? newest;
    /// <summary>Seconds since the last print was laid.</summary>
    internal float sinceBeat;

    private Transform[] leftPrints = [];
    private Transform[] rightPrints = [];
    private SpriteRenderer[] leftRenderers = [];
    private SpriteRenderer[] rightRenderers = [];
    private int nextLeft;
    private int nextRight;
    private bool leftFootsTurn = true;
    private bool closingPrintDue;
    private Transform player = null!;
    private PlayerSteering steering = null!;
    private NavMeshAgent agent = null!;
    private Rigidbody body = null!;
    private GameController controller = null!;
    private Template printTemplate = null!;

    protected override void Awake()
    {
        printTemplate = print ?? throw new InvalidOperationException($"{this}: print is not set; it names the footprint template.");
        if (printsPerFoot < 1) throw new InvalidOperationException($"{this}: printsPerFoot is {printsPerFoot}; the trail needs at least one print of each foot.");
        GameObject playerObject = GameObject.FindWithTag(GameTags.Player)
            ?? throw new InvalidOperationException($"{this}: the trail follows the object tagged \"{GameTags.Player}\", and the stage has none.");
        player = playerObject.transform;
        steering = playerObject.GetComponent<PlayerSteering>()
            ?? throw new InvalidOperationException($"{this}: the player '{playerObject.name}' has no PlayerSteering to follow.");
        agent = playerObject.GetComponent<NavMeshAgent>()
            ?? throw new InvalidOperationException($"{this}: the prints point along the path of the player's NavMeshAgent, and '{playerObject.name}' has none.");
        body = playerObject.GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"{this}: the prints are laid where the player's Rigidbody stands, and '{playerObject.name}' has none.");
        controller = PlayerControl.FindController(this);
    }

    protected override void Start()
    {
        (leftPrints, leftRenderers) = MakePrints("Left", mirrored: false);
        (rightPrints, rightRenderers) = MakePrints("Right", mirrored: true);
    }

    protected override void FixedUpdate()
    {
        bool walking = steering.isMoving && controller.playerAlive && !controller.stageClear;
        sinceBeat += Time.deltaTime;
        if (walking)
        {
            closingPrintDue = true;
            if (sinceBeat < (steering.isRunning ? RunningBeat : WalkingBeat)) return;
            Vector3 bodyPosition = body.position;
            bool left = leftFootsTurn;
            Transform laid = Lay(new Vector3(bodyPosition.X, 0f, bodyPosition.Z));
            Vector3 aim = agent.pathCorners.Count > 2 ? agent.pathCorners[1] : steering.walkTarget;
            Footsteps.LieAlong(laid, aim - player.position);
            laid.position += laid.right * (left ? -StepOffset : StepOffset);
            sinceBeat = 0f;
            return;
        }
        if (!closingPrintDue || sinceBeat < ClosingBeat) return;
        closingPrintDue = false;
        sinceBeat = 0f;
        // A walk shorter than one beat has laid nothing to stand beside.
        if (newest == null) return;
        Transform beside = newest;
        Vector3 besidePosition = beside.position;
        bool closingLeft = leftFootsTurn;
        Transform closing = Lay(new Vector3(besidePosition.X, 0f, besidePosition.Z));
        closing.rotation = beside.rotation;
        closing.position += closing.right * (closingLeft ? -ClosingOffset : ClosingOffset);
    }

    /// <summary>Lays the next print of the foot whose turn it is at <paramref name="ground"/>; the turn passes to the other foot.</summary>
    private Transform Lay(Vector3 ground)
    {
        Transform laid;
        if (leftFootsTurn)
        {
            laid = leftPrints[nextLeft];
            leftRenderers[nextLeft].enabled = true;
            nextLeft = (nextLeft + 1) % leftPrints.Length;
        }
        else
        {
            laid = rightPrints[nextRight];
            rightRenderers[nextRight].enabled = true;
            nextRight = (nextRight + 1) % rightPrints.Length;
        }
        leftFootsTurn = !leftFootsTurn;
        laid.position = ground;
        newest = laid;
        return laid;
    }

    private (Transform[] prints, SpriteRenderer[] renderers) MakePrints(string foot, bool mirrored)
    {
        var prints = new Transform[printsPerFoot];
        var renderers = new SpriteRenderer[printsPerFoot];
        for (int index = 0; index < printsPerFoot; index++)
        {
            GameObject made = printTemplate.Instantiate(Vector3.Zero, Quaternion.Identity, transform);
            made.name = $"{foot} Print {index + 1}";
            SpriteRenderer renderer = made.GetComponent<SpriteRenderer>()
                ?? throw new InvalidOperationException($"{this}: the print template '{printTemplate.name}' has no SpriteRenderer.");
            renderer.flipX = mirrored;
            // Unseen until it is first laid.
            renderer.enabled = false;
            prints[index] = made.transform;
            renderers[index] = renderer;
        }
        return (prints, renderers);
    }
}
