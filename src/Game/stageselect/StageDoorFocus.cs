using Nightward.Engine.Rendering;
using Nightward.Engine.UI;

namespace Nightward.StageSelect;

/// <summary>
/// A numbered door of the stage map as the keys' focus sees it: where the door stands on the
/// screen, and entering its stage when pressed.
/// </summary>
internal sealed class StageDoorFocus(StageSelectMap map, GameObject door, int stage, bool first) : IFocusTarget
{
    /// <summary>Half the door block's size: its box on the map.</summary>
    private static readonly Vector3 HalfSize = new(0.55f, 0.75f, 0.25f);

    public GameObject Door => door;
    public int Stage => stage;

    public bool CanTakeFocus => door.activeInHierarchy && !door.IsDestroyed;

    public bool FocusFirst => first;

    /// <summary>The box round the door's eight corners as the map's camera sees them.</summary>
    public Rect FocusRect
    {
        get
        {
            Camera? camera = Camera.main;
            if (camera == null) return default;
            float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
            Vector3 centre = door.transform.position;
            for (int corner = 0; corner < 8; corner++)
            {
                Vector3 sign = new((corner & 1) == 0 ? -1f : 1f, (corner & 2) == 0 ? -1f : 1f, (corner & 4) == 0 ? -1f : 1f);
                Vector3 screen = camera.WorldToScreenPoint(centre + sign * HalfSize);
                left = MathF.Min(left, screen.X);
                right = MathF.Max(right, screen.X);
                top = MathF.Min(top, screen.Y);
                bottom = MathF.Max(bottom, screen.Y);
            }
            return new Rect(left, top, right - left, bottom - top);
        }
    }

    /// <summary>A door is in the level, not a widget: any panel over its middle keeps the focus off it.</summary>
    public bool IsUncovered(Graphic? topWidget) => topWidget == null;

    public void PressFromFocus() => map.EnterFromFocus(this);
}
