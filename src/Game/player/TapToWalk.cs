using Nightward.Engine.Rendering;

namespace Nightward.Player;

/// <summary>
/// Basic control's pointer: a tap on the floor walks the player there, a second tap soon after
/// runs, and a finger dragged over the floor only turns the player. The target marker shows where
/// the walk goes and fades as the player comes near.
/// </summary>
public sealed class TapToWalk : Component
{
    private const float DragThreshold = 0.6f;
    private const float NearestMarkerDistance = 0.6f;
    private const float TouchRayLength = 100f;

    /// <summary>Longest gap in seconds between two taps for the second to make the player run.</summary>
    public float doubleTapTime = 0.3f;
    /// <summary>The ring laid on the floor where a tap sends the player; it comes in the template and lies loose in the level.</summary>
    public GameObject tapMarker = null!;

    /// <summary>The floor point of a finished tap not yet taken; zero means none.</summary>
    internal Vector3 pendingTap;
    /// <summary>The current touch has moved far enough to be a drag.</summary>
    internal bool isDrag;
    /// <summary>The floor point under the finger when the touch began; zero once it became a drag.</summary>
    internal Vector3 touchStart;
    /// <summary>The player's distance from the marker when it was laid, at least 0.6: the marker's alpha is measured against it.</summary>
    internal float markerDistance;

    /// <summary>Tests drive the touch-screen branch on the desktop through this; null asks the platform.</summary>
    internal bool? mobilePlatformOverride;

    private float lastTapTime;
    private PlayerSteering steering = null!;
    private PlayerTurning turning = null!;
    private Transform marker = null!;
    private SpriteRenderer markerRenderer = null!;
    private Material markerMaterial = null!;

    private bool IsMobilePlatform => mobilePlatformOverride ?? Application.isMobilePlatform;

    protected override void Awake()
    {
        steering = GetComponent<PlayerSteering>()
            ?? throw new InvalidOperationException($"{this}: a tap walks the player through a PlayerSteering on its object, and there is none.");
        turning = GetComponent<PlayerTurning>()
            ?? throw new InvalidOperationException($"{this}: a drag turns the player through a PlayerTurning on its object, and there is none.");
        GameObject markerObject = tapMarker
            ?? throw new InvalidOperationException($"{this}: tapMarker is not set.");
        marker = markerObject.transform;
        markerRenderer = markerObject.GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException($"{this}: the tapMarker '{markerObject.name}' has no SpriteRenderer.");
        markerMaterial = markerRenderer.material
            ?? throw new InvalidOperationException($"{this}: the tapMarker '{markerObject.name}' has no material to fade.");
    }

    protected override void Start()
    {
        // The marker lies on the floor, not on the player (let go once everything is awake).
        LooseParts.LetGo(this, marker);
        lastTapTime = Time.time;
    }

    /// <summary>One step's taps and drags: the touches on a touch screen, the mouse elsewhere; then a finished tap is taken.</summary>
    internal void ReadPointer()
    {
        if (IsMobilePlatform) ReadTouch();
        else ReadMouse();
        if (!VectorMath.Approximately(pendingTap, Vector3.Zero)) TakeTap();
    }

    /// <summary>Forgets a finished tap that has not been taken yet.</summary>
    internal void DropPendingTap() => pendingTap = Vector3.Zero;

    internal void ShowMarker(bool shown) => markerRenderer.enabled = shown;

    /// <summary>The marker grows fainter as the player nears it.</summary>
    internal void FadeMarker()
    {
        Color color = markerMaterial.color;
        // Before the first tap (the start walk) nothing has set the distance yet: use its floor.
        color.a = Vector3.Distance(transform.position, marker.position) / MathF.Max(markerDistance, NearestMarkerDistance);
        markerMaterial.color = color;
    }

    private void ReadTouch()
    {
        Log.Info("Mobile Touch");
        if (Input.touchCount <= 0) return;
        if (Input.GetTouch(0).phase == TouchPhase.Began)
        {
            if (FloorRay.Cast(Input.GetTouch(0).position, TouchRayLength, out Vector3 point)) touchStart = point;
        }
        if (Input.GetTouch(0).phase == TouchPhase.Moved)
        {
            Vector2 screen = Input.GetTouch(0).position;
            if (isDrag)
            {
                turning.FaceScreenPoint(screen);
            }
            else if (FloorRay.Cast(screen, TouchRayLength, out Vector3 point) && Vector3.Distance(point, touchStart) > DragThreshold)
            {
                isDrag = true;
                touchStart = Vector3.Zero;
                turning.FaceScreenPoint(screen);
            }
        }
        if (Input.GetTouch(0).phase == TouchPhase.Ended)
        {
            if (!isDrag && FloorRay.Cast(Input.GetTouch(0).position, TouchRayLength, out Vector3 point)) pendingTap = point;
            isDrag = false;
        }
    }

    private void ReadMouse()
    {
        if (!Input.GetMouseButtonUp(0)) return;
        Vector3 pointer = Input.mousePosition;
        if (FloorRay.Cast(new Vector2(pointer.X, pointer.Y), TouchRayLength, out Vector3 point) && Time.timeScale != 0f) pendingTap = point;
    }

    private void TakeTap()
    {
        float now = Time.time;
        steering.WalkTo(pendingTap, run: now - lastTapTime < doubleTapTime);
        lastTapTime = now;
        var onFloor = new Vector3(pendingTap.X, 0f, pendingTap.Z);
        markerDistance = MathF.Max(NearestMarkerDistance, Vector3.Distance(transform.position, onFloor));
        marker.position = onFloor;
        markerMaterial.color = Color.white;
        pendingTap = Vector3.Zero;
    }
}
