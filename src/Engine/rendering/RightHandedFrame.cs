using System.Numerics;

namespace Nightward.Engine.Rendering;

/// <summary>
/// The one place where the game's left-handed frame (forward +z) meets the drawing library's
/// right-handed one (forward −z): world z is negated, for the scene and the viewer alike, so the
/// picture stays the same. Matrices here use System.Numerics' row vectors (v * M) and the
/// library's clip space (depth −1..1). The picture keeps the game's winding too, clockwise for a
/// front face, where the library expects counter-clockwise: indices cross over with each
/// triangle's last two corners swapped (<see cref="CopyIndices"/>).
/// </summary>
public static class RightHandedFrame
{
    /// <summary>Negates z: maps game points to library points and back.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Triangle indices for the library: each triangle (a, b, c) becomes (a, c, b).</summary>
    public static void CopyIndices(ReadOnlySpan<int> game, Span<ushort> library)
    {
        if (game.Length % 3 != 0) throw new ArgumentException($"{game.Length} indices is not a whole number of triangles.", nameof(game));
        for (int index = 0; index + 2 < game.Length; index += 3)
        {
            library[index] = checked((ushort)game[index]);
            library[index + 1] = checked((ushort)game[index + 2]);
            library[index + 2] = checked((ushort)game[index + 1]);
        }
    }

    public static Vector3 Point(Vector3 game) => new(game.X, game.Y, -game.Z);

    public static Vector3 Direction(Vector3 game) => new(game.X, game.Y, -game.Z);

    /// <summary>From the mesh's local (game) coordinates to library world coordinates.</summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => localToWorld * Mirror;

    /// <summary>From library world coordinates to the eye space of a viewer at that placement, looking down −z.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out Matrix4x4 worldToLocal);
        return Mirror * worldToLocal * Mirror;
    }

    /// <summary>A perspective projection with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float focal = 1f / MathF.Tan(fieldOfViewDegrees * 0.5f * Mathf.Deg2Rad);
        return new Matrix4x4(
            focal / aspect, 0f, 0f, 0f,
            0f, focal, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>An orthographic projection showing <paramref name="halfHeight"/> world units above and below the centre.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float halfWidth = halfHeight * aspect;
        return new Matrix4x4(
            1f / halfWidth, 0f, 0f, 0f,
            0f, 1f / halfHeight, 0f, 0f,
            0f, 0f, -2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);
    }

    public static Matrix4x4 View(Camera camera) => View(camera.transform.position, camera.transform.rotation);

    public static Matrix4x4 Projection(Camera camera) => camera.orthographic
        ? Orthographic(camera.orthographicSize, camera.aspect, camera.nearClipPlane, camera.farClipPlane)
        : Perspective(camera.fieldOfView, camera.aspect, camera.nearClipPlane, camera.farClipPlane);

    /// <summary>The projection of a spot light's shadow map: its cone, square, out to its range.</summary>
    public static Matrix4x4 SpotShadowProjection(Light light) =>
        Perspective(Math.Clamp(light.spotAngle + 2f, 1f, 170f), 1f, SpotShadowNear(light), light.range);

    /// <summary>The near plane of a spot light's shadow map: close enough for things by the light, far enough for depth precision.</summary>
    public static float SpotShadowNear(Light light) => MathF.Max(0.1f, light.range * 0.02f);
}
