/*
 * Compares two ways from a game point to a pixel: the Camera's own WorldToScreenPoint, and the
 * RightHandedFrame conversions and matrices. MakeCamera poses a camera, and Project carries a
 * point through the matrices to a pixel and a depth, which the pose test sets beside the camera's
 * answer. The cube test goes on to the winding of triangles, using Ndc instead of Project because
 * mesh points enter through the model matrix. The last two tests use the Camera alone.
 */
using System.Numerics;
using Nightward.Engine.Rendering;

namespace Nightward.Engine.Tests.Rendering;

/// <summary>
/// The matrices handed to the drawing library must put every world point on the pixel the game's
/// own camera maths says, and keep front faces front.
/// </summary>
public sealed class FrameMappingTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so each has its own game, made before the
    /// test body adds its objects and disposed after it.
    /// </summary>
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic = false)
    {
        var gameObject = new GameObject("Camera");
        gameObject.transform.position = position;
        gameObject.transform.rotation = QuaternionMath.Euler(euler);
        Camera camera = gameObject.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.orthographic = orthographic;
        camera.orthographicSize = 6f;
        return camera;
    }

    /// <summary>Pixel (top-left origin) and NDC depth of a game point through the library matrices.</summary>
    private static (Vector2 pixel, float depth) Project(Camera camera, Vector3 world)
    {
        // The point is converted to the library's frame first, since the view matrix expects it
        // there. Vectors are rows, so the view stands left of the projection.
        Vector4 clip = Vector4.Transform(new Vector4(RightHandedFrame.Point(world), 1f), RightHandedFrame.View(camera) * RightHandedFrame.Projection(camera));
        Vector3 ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        // NDC runs from -1 to 1 with Y up, pixels from 0 with Y down, hence 1 - Y: on a picture
        // 720 high, Y = 0.5 gives (1 - 0.5) · 0.5 · 720 = 180.
        return (new Vector2((ndc.X + 1f) * 0.5f * camera.pixelWidth, (1f - ndc.Y) * 0.5f * camera.pixelHeight), ndc.Z);
    }

    public static TheoryData<Vector3, Vector3, bool, Vector3> Poses => new()
    {
        // The stage camera: 14 up, looking straight down.
        { new Vector3(0, 14, 0), new Vector3(90, 0, 0), false, new Vector3(3, 0, 2) },
        { new Vector3(0, 14, 0), new Vector3(90, 0, 0), false, new Vector3(-5, 2, -4) },
        { new Vector3(5, 14, -3), new Vector3(90, 0, 0), false, new Vector3(7.5f, 0.05f, -1) },
        // Tilted and turned, as an event camera might be.
        { new Vector3(3, 8, -6), new Vector3(40, 30, 0), false, new Vector3(4, 0, 2) },
        { new Vector3(-2, 3, 1), new Vector3(10, -120, 15), false, new Vector3(-6, 2, -1) },
        // Orthographic, as the shadow camera.
        { new Vector3(1, 10, 1), new Vector3(90, 0, 0), true, new Vector3(3, 0, -2) },
        { new Vector3(0, 5, -5), new Vector3(30, 45, 0), true, new Vector3(2, 1, 3) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_point_in_view_lands_on_the_pixel_the_camera_computes(Vector3 position, Vector3 euler, bool orthographic, Vector3 world)
    {
        Camera camera = MakeCamera(position, euler, orthographic);
        Vector3 expected = camera.WorldToScreenPoint(world);
        // Behind the eye W is negative and the division in Project would mirror the point to a
        // plausible pixel, so an unfit pose is stopped here first.
        Assert.True(expected.Z > camera.nearClipPlane, "the test point must lie in front of the camera");

        var (pixel, depth) = Project(camera, world);

        Assert.Equal(expected.X, pixel.X, 0.01f);
        Assert.Equal(expected.Y, pixel.Y, 0.01f);
        Assert.InRange(depth, -1f, 1f);
    }

    [Fact]
    public void Looking_down_from_above_the_game_right_is_screen_right_and_the_game_forward_is_screen_up()
    {
        Camera camera = MakeCamera(new Vector3(0, 14, 0), new Vector3(90, 0, 0));
        Vector2 centre = Project(camera, Vector3.Zero).pixel;

        Assert.Equal(640f, centre.X, 0.01f);
        Assert.Equal(360f, centre.Y, 0.01f);
        // At 14 below the eye a unit covers 360 / tan 25° / 14 = 55 pixels, so two units move the
        // point some 110; a margin of 50 still fixes the direction.
        Assert.True(Project(camera, new Vector3(2, 0, 0)).pixel.X > centre.X + 50f);
        Assert.True(Project(camera, new Vector3(0, 0, 2)).pixel.Y < centre.Y - 50f);
    }

    [Fact]
    public void Nearer_points_get_smaller_depth()
    {
        Camera camera = MakeCamera(new Vector3(0, 14, 0), new Vector3(90, 0, 0));
        Assert.True(Project(camera, new Vector3(1, 2, 1)).depth < Project(camera, new Vector3(1, 0, 1)).depth);
    }

    [Fact]
    public void The_model_matrix_places_mesh_points_where_the_transform_puts_them()
    {
        var gameObject = new GameObject("Box");
        gameObject.transform.position = new Vector3(2, 1, -3);
        gameObject.transform.rotation = QuaternionMath.Euler(20, 70, -10);
        gameObject.transform.localScale = new Vector3(2, 0.5f, 3);
        var local = new Vector3(0.5f, -0.5f, 0.25f);

        // The mesh point goes in unconverted: Model takes local game coordinates and gives the
        // library's world, so it must equal TransformPoint followed by Point. Uneven scale and
        // turns on three axes make a wrong order of steps show.
        Vector3 mapped = Vector3.Transform(local, RightHandedFrame.Model(gameObject.transform.localToWorldMatrix));

        Vector3 expected = RightHandedFrame.Point(gameObject.transform.TransformPoint(local));
        Assert.True(Vector3.Distance(expected, mapped) < 1e-4f, $"{mapped} should be {expected}");
    }

    /// <summary>
    /// Every face of a cube seen from a camera: after the indices cross over, the ones facing the
    /// camera wind counter-clockwise on screen (the library's front), the others clockwise.
    /// </summary>
    [Theory]
    [InlineData(0f, 14f, 0f, 90f, 0f)]
    [InlineData(4f, 6f, -7f, 35f, -25f)]
    [InlineData(-6f, 2f, 3f, 5f, 115f)]
    public void Faces_toward_the_camera_wind_as_the_library_front_faces(float x, float y, float z, float pitch, float yaw)
    {
        Camera camera = MakeCamera(new Vector3(x, y, z), new Vector3(pitch, yaw, 0));
        var box = new GameObject("Box");
        box.transform.rotation = QuaternionMath.Euler(0, 30, 0);
        Mesh cube = PrimitiveMeshes.Cube();
        Span<ushort> crossed = new ushort[cube.indexCount];
        // Going to the library's frame mirrors the scene and so reverses each triangle's winding;
        // the crossed indices turn it back.
        RightHandedFrame.CopyIndices(cube.Indices, crossed);
        Matrix4x4 toClip = RightHandedFrame.Model(box.transform.localToWorldMatrix) * RightHandedFrame.View(camera) * RightHandedFrame.Projection(camera);
        int facing = 0, away = 0;
        for (int index = 0; index < crossed.Length; index += 3)
        {
            Vector2 a = Ndc(cube.Positions[crossed[index]], toClip);
            Vector2 b = Ndc(cube.Positions[crossed[index + 1]], toClip);
            Vector2 c = Ndc(cube.Positions[crossed[index + 2]], toClip);
            // Twice the triangle's area, positive for counter-clockwise because Ndc leaves Y up:
            // (0,0), (1,0), (0,1) gives 1 · 1 - 0 · 0 = 1.
            float signedArea = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            Vector3 worldNormal = Vector3.TransformNormal(cube.Normals[crossed[index]], box.transform.localToWorldMatrix);
            // Any point of a flat face gives the same sign, so the first corner will do. The poses
            // must not look along a face: seen edge-on it has zero area, which fails either
            // assertion.
            Vector3 toCamera = camera.transform.position - box.transform.TransformPoint(cube.Positions[crossed[index]]);
            if (Vector3.Dot(worldNormal, toCamera) > 0f)
            {
                Assert.True(signedArea > 0f, $"triangle {index / 3} faces the camera but winds clockwise");
                facing++;
            }
            else
            {
                Assert.True(signedArea < 0f, $"triangle {index / 3} faces away but winds counter-clockwise");
                away++;
            }
        }
        // Both branches must have run, or half of the winding rule went untested.
        Assert.True(facing > 0 && away > 0);
    }

    private static Vector2 Ndc(Vector3 local, in Matrix4x4 toClip)
    {
        Vector4 clip = Vector4.Transform(new Vector4(local, 1f), toClip);
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    [Fact]
    public void A_camera_with_a_target_texture_measures_its_pixels_in_the_texture()
    {
        Camera camera = MakeCamera(new Vector3(0, 10, 0), new Vector3(90, 0, 0), orthographic: true);
        camera.targetTexture = new RenderTexture(512, 256);

        Assert.Equal(512f, camera.pixelWidth);
        Assert.Equal(2f, camera.aspect);
        // The origin is straight below this camera, so it lands in the middle of the 512 by 256
        // texture, not of the screen.
        Vector3 centre = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(256f, centre.X, 0.001f);
        Assert.Equal(128f, centre.Y, 0.001f);
    }

    [Fact]
    public void A_screen_point_turned_into_the_world_and_back_is_the_same_pixel()
    {
        Camera camera = MakeCamera(new Vector3(3, 8, -6), new Vector3(40, 30, 0));
        // The third number is the depth in front of the camera and must survive the trip too. The
        // test shows that the two methods undo each other; an error they shared would cancel out.
        Vector3 world = camera.ScreenToWorldPoint(new Vector3(900, 200, 7));
        Vector3 back = camera.WorldToScreenPoint(world);

        Assert.Equal(900f, back.X, 0.01f);
        Assert.Equal(200f, back.Y, 0.01f);
        Assert.Equal(7f, back.Z, 0.001f);
    }
}
