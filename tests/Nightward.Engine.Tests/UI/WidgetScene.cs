using System.Numerics;
using Nightward.Engine.UI;

namespace Nightward.Engine.Tests.UI;

/// <summary>Widgets built in code for a test: a canvas, and images and buttons placed on it in reference pixels.</summary>
internal static class WidgetScene
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An image with its top left corner at <paramref name="topLeft"/> on a 1280×720 reference screen.</summary>
    public static Image Image(string name, Transform parent, Vector2 topLeft, Vector2 size)
    {
        var gameObject = new GameObject(name);
        gameObject.transform.SetParent(parent, false);
        UIRect rect = gameObject.AddComponent<UIRect>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.anchoredPosition = topLeft;
        rect.sizeDelta = size;
        return gameObject.AddComponent<Image>();
    }

    public static Button Button(string name, Transform parent, Vector2 topLeft, Vector2 size, Component target, string method)
    {
        Image image = Image(name, parent, topLeft, size);
        Button button = image.gameObject.AddComponent<Button>();
        button.onClick.Add(new ButtonAction { target = target, method = method });
        return button;
    }
}

/// <summary>Counts the operations buttons call.</summary>
internal sealed class Clicks : Component
{
    public readonly List<string> calls = new();

    public void Pause() => calls.Add("Pause");

    public void Resume() => calls.Add("Resume");

    public void Begin() => calls.Add("Begin");
}
