using Nightward.Data;
using Nightward.Engine.Rendering;
using Nightward.Flow;

namespace Nightward.Player;

/// <summary>
/// Applies the shadow and control options to the player: as the stage starts, and whenever the
/// pause menu switches one. Stages 1, 13 and 14 drive the player light from their own events, so
/// there the shadow option leaves the light and the quality level alone.
/// </summary>
public sealed class PlayerOptions : Component
{
    private const float LightIntensity = 1.5f;

    private PlayerSteering steering = null!;
    private TapToWalk taps = null!;
    private GameController controller = null!;
    private Light playerLight = null!;

    protected override void Awake()
    {
        steering = GetComponent<PlayerSteering>()
            ?? throw new InvalidOperationException($"{this}: the control option stops a PlayerSteering on the player's object, and there is none.");
        taps = GetComponent<TapToWalk>()
            ?? throw new InvalidOperationException($"{this}: the control option shows or hides the marker of a TapToWalk on the player's object, and there is none.");
        playerLight = GetComponentInChildren<Light>()
            ?? throw new InvalidOperationException($"{this}: the shadow option sets the player's Light, and there is none on its object or children.");
        controller = PlayerControl.FindController(this);
    }

    protected override void Start()
    {
        DataManager data = Data;
        if (!DrivesOwnLight(data.nowStage)) ApplyQualityAndLight(data);
        taps.ShowMarker(data.lightControl == 0);
        controller.TouchController();
    }

    /// <summary>The shadow option changed: set the quality level and the light, and save.</summary>
    public void ApplyShadowOption()
    {
        DataManager data = Data;
        if (DrivesOwnLight(data.nowStage)) return;
        ApplyQualityAndLight(data);
        data.Save();
    }

    /// <summary>The control option changed: stand still, drop the pending tap, save, show the right controls.</summary>
    public void ApplyControlOption()
    {
        steering.StandStill();
        taps.DropPendingTap();
        DataManager data = Data;
        data.Save();
        controller.TouchController();
        taps.ShowMarker(data.lightControl == 0);
        controller.linePath = null;
        controller.HidePathLine();
    }

    private static bool DrivesOwnLight(int stage) => stage is 1 or 13 or 14;

    /// <summary>Quality level 1 draws shadows; the light goes back to its full strength.</summary>
    private void ApplyQualityAndLight(DataManager data)
    {
        QualitySettings.SetQualityLevel(data.lightMax == 0 ? 1 : 0, true);
        playerLight.intensity = LightIntensity;
    }

    private static DataManager Data =>
        DataManager.Instance ?? throw new InvalidOperationException("The player's options need the game data, but the game is quitting.");
}
