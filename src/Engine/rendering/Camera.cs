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

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            GameObject? tagged = null;
            foreach (GameObject candidate in Runtime.Current.Objects.All)
            {
                if (candidate.tag != Tags.MainCamera || !candidate.activeInHierarchy) continue;
                tagged = candidate;
                Camera? camera = tagged.GetComponent<Camera>();
                if (camera != null && camera.enabled) return camera;
            }
            return null;
        }
    }

    public float aspect => pixelWidth / MathF.Max(1f, pixelHeight);
    public float pixelWidth => rect.Z * Runtime.Current.Screen.Width;
    public float pixelHeight => rect.W * Runtime.Current.Screen.Height;
    private float pixelLeft => rect.X * Runtime.Current.Screen.Width;
    private float pixelTop => rect.Y * Runtime.Current.Screen.Height;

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
