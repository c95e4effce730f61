/*
 * Loads each screen at several window sizes and compares the screen rectangles of its buttons with
 * the window and with one another. Screens supplies the pairs of scene and size, and the test
 * collects the rectangles from the widgets' draw order after the layout has had frames to run.
 */
using Nightward.Engine;
using Nightward.Engine.UI;
using Nightward.Tests.Flow;

namespace Nightward.Tests.Screens;

/// <summary>Every button of the screens stays whole on the window and clear of the others, whatever the window's shape.</summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// Five screens at four sizes make 20 cases, from 4:3 (800×600) to wider than 2:1 (2560×1080).
    /// </summary>
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (string scene in new[] { "Scene_Menu", "Stage", "Pause", "Stage_38", "Stage_End" })
        {
            data.Add(scene, 1280, 720);
            data.Add(scene, 800, 600);
            data.Add(scene, 1920, 1080);
            data.Add(scene, 2560, 1080);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void ButtonsLieInsideTheWindowAndDoNotOverlap(string scene, int width, int height)
    {
        using var game = new GameHarness();
        // The size is set before the scene loads, so the screen is laid out for it from the start.
        game.Runtime.Screen.Width = width;
        game.Runtime.Screen.Height = height;
        // The pause menu is reached by entering a stage and pressing its button, not by loading a
        // scene of that name.
        if (scene == "Pause")
        {
            game.Enter(2);
            game.Frames(2);
            GameObject.Find("PauseButton")!.GetComponent<Button>()!.Press();
        }
        else
        {
            game.Load(scene);
            game.Frames(2);
        }

        var rects = new List<(string name, Rect rect)>();
        foreach (Graphic graphic in game.Runtime.Widgets.DrawOrder())
        {
            if (graphic.gameObject.GetComponent<Button>() != null) rects.Add((graphic.gameObject.name, graphic.ScreenRect));
        }
        // Without this, a screen that drew no buttons would pass both loops unchecked.
        Assert.NotEmpty(rects);
        foreach (var (name, rect) in rects)
        {
            Assert.True(rect.x >= 0 && rect.y >= 0 && rect.xMax <= width && rect.yMax <= height, $"{name} at {rect} leaves the {width}×{height} window");
        }
        for (int first = 0; first < rects.Count; first++)
        {
            for (int second = first + 1; second < rects.Count; second++)
            {
                Rect a = rects[first].rect, b = rects[second].rect;
                // The comparisons are strict, so buttons that only share an edge pass: one ending
                // at x 100 and another starting at 100 do not overlap.
                bool overlap = a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
                Assert.False(overlap, $"{rects[first].name} {a} and {rects[second].name} {b} overlap");
            }
        }
    }
}
