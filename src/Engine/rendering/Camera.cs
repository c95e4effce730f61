using System.Numerics;

namespace Nightward.Engine.Rendering;

/// <summary>
/// A camera: where the picture is seen from and how it projects. Screen points are pixels with
/// the origin at the top left of the window.
/// </summary>
public sealed class Camera : Component
{
    public bool orthographic;
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>Half the height of the view in world units, when orthographic.</summary>
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Viewport within the screen, as fractions (x, y from the top left, width, height).</summary>
    public Vector4 rect = new(0f, 0f, 1f, 1f);
    /// <summary>Cameras draw in increasing depth order.</summary>
    public float depth;
    public int cullingMask = LayerMask.AllLayers;
    public Color backgroundColor = new(0f, 0f, 0f, 1f);
    public bool clearDepthOnly;

    /// <summary>Draws into this texture instead of the window; the viewport is then a part of the texture.</summary>
    public RenderTexture? targetTexture;

    internal int registryIndex = -1;

    protected override void OnEnable() => gameObject.Runtime.Rendering.Add(this);

    protected override void OnDisable() => gameObject.Runtime.Rendering.Remove(this);

    protected override void OnDestroy() => gameObject.Runtime.Rendering.Remove(this);

    /// <summary>
    /// Draws this camera's view now, into its target texture or the window. A disabled camera is
    /// drawn only this way, on demand.
    /// </summary>
    public void Render() => gameObject.Runtime.Rendering.RenderCamera(this);

    /// <summary>The camera drawing right now, inside a "before drawn" hook; null elsewhere.</summary>
    public static Camera? current => Runtime.Current.Rendering.CurrentCamera;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            IReadOnlyList<GameObject> all = Runtime.Current.Objects.All;
            for (int index = 0; index < all.Count; index++)
            {
                GameObject candidate = all[index];
                if (candidate.tag != Tags.MainCamera || !candidate.activeInHierarchy) continue;
                Camera? camera = candidate.GetComponent<Camera>();
                if (camera != null && camera.enabled) return camera;
            }
            return null;
        }
    }

    public float aspect => pixelWidth / MathF.Max(1f, pixelHeight);
    public float pixelWidth => rect.Z * TargetWidth;
    public float pixelHeight => rect.W * TargetHeight;
    private float pixelLeft => rect.X * TargetWidth;
    private float pixelTop => rect.Y * TargetHeight;

    /// <summary>Size in pixels of what the camera draws into: its target texture, else the screen.</summary>
    internal int TargetWidth => targetTexture?.width ?? (owner?.Runtime ?? Runtime.Current).Screen.Width;
    internal int TargetHeight => targetTexture?.height ?? (owner?.Runtime ?? Runtime.Current).Screen.Height;

    /// <summary>Screen pixel (x, y) of a world point, with z its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 view = transform.InverseTransformDirection(world - transform.position);
        Vector2 ndc = ViewToNormalised(view);
        return new Vector3(
            pixelLeft + (ndc.X + 1f) * 0.5f * pixelWidth,
            pixelTop + (1f - ndc.Y) * 0.5f * pixelHeight,
            view.Z);
    }

    /// <summary>The ray from the camera through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        float ndcX = (screen.X - pixelLeft) / pixelWidth * 2f - 1f;
        float ndcY = 1f - (screen.Y - pixelTop) / pixelHeight * 2f;
        if (orthographic)
        {
            Vector3 offset = new(ndcX * orthographicSize * aspect, ndcY * orthographicSize, nearClipPlane);
            return new Ray(transform.position + transform.TransformDirection(offset), transform.forward);
        }
        float halfHeight = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        Vector3 direction = new(ndcX * halfHeight * aspect, ndcY * halfHeight, 1f);
        return new Ray(transform.position, transform.TransformDirection(direction));
    }

    /// <summary>The world point at a screen pixel (x, y), <paramref name="screen"/>.Z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float ndcX = (screen.X - pixelLeft) / pixelWidth * 2f - 1f;
        float ndcY = 1f - (screen.Y - pixelTop) / pixelHeight * 2f;
        Vector3 local = orthographic
            ? new Vector3(ndcX * orthographicSize * aspect, ndcY * orthographicSize, screen.Z)
            : new Vector3(ndcX * halfHeightAtUnitDistance * aspect * screen.Z, ndcY * halfHeightAtUnitDistance * screen.Z, screen.Z);
        return transform.position + transform.TransformDirection(local);
    }

    private float halfHeightAtUnitDistance => MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);

    private Vector2 ViewToNormalised(Vector3 view)
    {
        if (orthographic) return new Vector2(view.X / (orthographicSize * aspect), view.Y / orthographicSize);
        float halfHeight = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float depthAhead = MathF.Abs(view.Z) < 1e-6f ? 1e-6f : view.Z;
        return new Vector2(view.X / (depthAhead * halfHeight * aspect), view.Y / (depthAhead * halfHeight));
    }

    /// <summary>View matrix in the game's frame (row vectors, as System.Numerics uses them).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position), out Matrix4x4 view);
            return view;
        }
    }
}
