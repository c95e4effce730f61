namespace Nightward.Tests.Lighting;

/// <summary>The shadow plane's passes on the real graphics side, read back from a window's picture.</summary>
public sealed class ShadowPlaneWindowTests : IDisposable
{
    private const int PixelsPerUnit = 36; // 720 rows over an orthographic view 20 units high
    private const int CentreX = 640, CentreY = 360;

    private readonly string folder = Directory.CreateTempSubdirectory("nightward-shadow-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A grey backdrop, the light at the middle, one block 2.5 to 3.5 units to its right. Behind the
    /// block (farther right) the plane lays its shadow; in front of it, above, below and on the
    /// other side the backdrop shows as it is.
    /// </summary>
    private const string OneBlockScene = """
        {
          "objects": [
            { "name": "Camera", "tag": "MainCamera", "position": [0, 0, -20],
              "components": [ { "type": "Camera", "orthographic": true, "orthographicSize": 10, "backgroundColor": "#000000" } ] },
            { "name": "Backdrop", "position": [0, 0, 1], "scale": [60, 40, 1],
              "components": [ { "type": "MeshFilter", "mesh": "Quad" }, { "type": "MeshRenderer", "material": "Occluder" } ] },
            { "name": "Block", "layer": "Stage", "position": [3, 0, 0],
              "components": [ { "type": "MeshFilter", "mesh": "Cube" }, { "type": "MeshRenderer", "material": "Occluder" } ] },
            { "name": "Shadow Camera", "position": [0, 0, -10],
              "components": [ { "type": "Camera", "enabled": false, "orthographic": true, "orthographicSize": 10, "nearClipPlane": 1,
                "farClipPlane": 30, "cullingMask": 512, "backgroundColor": "#000000" } ] },
            { "name": "Shadow Plane", "position": [0, 0, 0.6], "rotation": [-90, 0, 0],
              "components": [ { "type": "MeshFilter", "mesh": "Plane" }, { "type": "MeshRenderer", "material": "ShadowPlane" },
                { "type": "ShadowPlane", "shadowCamera": { "ref": "Shadow Camera" }, "lightDistanceShader": "LightDistance", "softEdges": SOFT } ] }
          ]
        }
        """;

    private static float At(PngPicture picture, float x, float y) =>
        picture.Brightness(CentreX + (int)MathF.Round(x * PixelsPerUnit), CentreY - (int)MathF.Round(y * PixelsPerUnit));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_block_beside_the_light_darkens_the_sector_behind_it_and_leaves_the_rest_lit(bool softEdges)
    {
        Directory.CreateDirectory(Path.Combine(folder, "content", "scenes"));
        File.WriteAllText(Path.Combine(folder, "content", "scenes", "OneBlockShadow.json"), OneBlockScene.Replace("SOFT", softEdges ? "true" : "false"));
        PngPicture picture = WindowRun.Screenshot(folder, 3, "--content-dir", Path.Combine(folder, "content"), "--scene", "OneBlockShadow");

        float backdrop = At(picture, -6f, 0f);
        Assert.True(backdrop > 80f, $"the backdrop away from the block is {backdrop} bright");
        // Behind the block, along the ray from the light and a little off it, inside the sector it hides.
        foreach ((float x, float y) in new[] { (5f, 0f), (8f, 0f), (8f, 0.7f), (8f, -0.7f) })
            Assert.True(At(picture, x, y) < backdrop * 0.25f, $"({x}, {y}) behind the block is {At(picture, x, y)} bright, the backdrop {backdrop}");
        // In front of the block, and beside the sector it hides.
        foreach ((float x, float y) in new[] { (1.5f, 0f), (0f, 5f), (0f, -5f), (8f, 4f), (8f, -4f) })
            Assert.True(At(picture, x, y) > backdrop * 0.8f, $"({x}, {y}) outside the shadow is {At(picture, x, y)} bright, the backdrop {backdrop}");
    }
}
