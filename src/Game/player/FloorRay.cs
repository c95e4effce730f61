using Nightward.Engine.Rendering;

namespace Nightward.Player;

/// <summary>The floor point under a screen point, as the main camera sees it: where taps and the pointer land.</summary>
internal static class FloorRay
{
    public static bool Cast(Vector2 screen, float length, out Vector3 point)
    {
        point = Vector3.Zero;
        Camera? camera = Camera.main;
        if (camera == null) return false;
        if (!Physics.Raycast(camera.ScreenPointToRay(new Vector3(screen, 0f)), out RaycastHit hit, length, GameLayers.FloorMask)) return false;
        point = hit.point;
        return true;
    }
}
