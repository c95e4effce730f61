using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Content;
using Nightward.Engine.Navigation;
using Nightward.Engine.Rendering;
using Nightward.Player;

namespace Nightward.Tests.Player;

/// <summary>
/// The player's walled test room on the shared harness, with the mouse, fingers and joysticks
/// moved by hand and the player's parts at hand: a thin face for the player's own tests.
/// </summary>
internal sealed class PlayerStage : GameHarness
{
    public const string Scene = "PlayerTestStage";

    public PlayerStage(int stage = 5, int lightControl = 0, Action<ContentLibrary>? addScenes = null, string scene = Scene)
    {
        addScenes?.Invoke(Library);
        Hand = UseHand();
        Data.nowStage = stage;
        Data.lightControl = lightControl;
        Load(scene);
    }

    public PlayerHand Hand { get; }

    public GameObject PlayerObject => Player;
    public PlayerControl Control => Player.GetComponent<PlayerControl>()!;
    public PlayerSteering Steering => Player.GetComponent<PlayerSteering>()!;
    public TapToWalk Taps => Player.GetComponent<TapToWalk>()!;
    public Footsteps Footsteps => Player.GetComponent<Footsteps>()!;
    public PlayerOptions Options => Player.GetComponent<PlayerOptions>()!;
    public Light PlayerLight => Player.GetComponentInChildren<Light>()!;
    public NavMeshAgent Agent => Player.GetComponent<NavMeshAgent>()!;
    public Vector3 Position => Player.transform.position;
    public Camera MainCamera => Camera.main!;

    /// <summary>Runs frames past the 2 s start delay and the start walk, until the player stands still.</summary>
    public void PastStart()
    {
        Seconds(2.2f);
        Seconds(1.5f);
    }

    /// <summary>The screen pixel over a floor point (x, z).</summary>
    public Vector2 ScreenOf(float x, float z)
    {
        Vector3 screen = MainCamera.WorldToScreenPoint(new Vector3(x, 0f, z));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>A mouse click over the floor point: pressed in one frame, released in the next.</summary>
    public void Click(float x, float z)
    {
        Hand.mouse = ScreenOf(x, z);
        Hand.leftButton = true;
        Frames(1);
        Hand.leftButton = false;
        Frames(1);
    }
}
