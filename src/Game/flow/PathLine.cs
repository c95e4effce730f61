namespace Nightward.Flow;

/// <summary>
/// The points and colour of the line that shows a walking path. It keeps what the in-stage game
/// controller gives it; drawing it is left to the line renderer once the renderer has one.
/// </summary>
public sealed class PathLine : Component
{
    private Vector3[] points = [];

    public Color color = Color.white;

    public int positionCount
    {
        get => points.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != points.Length) Array.Resize(ref points, value);
        }
    }

    public void SetPosition(int index, Vector3 position) => points[index] = position;

    public Vector3 GetPosition(int index) => points[index];
}
