using System.Numerics;
using Nightward.Data;
using Nightward.Engine;
using Nightward.Engine.Hosting;
using Nightward.StageSelect;
using Nightward.Tests.Flow;

namespace Nightward.Tests.Screens;

/// <summary>The stage select map opened on a save with the given progress, with scripted fingers.</summary>
internal static class MapGame
{
    public static StageGame Open(int clearStage, int beforeStage, IReadOnlyList<InputEvent>? input = null)
    {
        var game = new StageGame();
        SaveFile.InFolder(game.DataFolder, _ => { }).Save(StageGame.Values(clearStage, 3, beforeStage, 0, 0));
        if (input != null) game.Runtime.InputBackend = new ScriptedInput(input);
        game.Runtime.Scenes.LoadSceneNow("Stage");
        return game;
    }

    public static StageSelectMap Map() => GameObject.Find("Stage Map")!.GetComponent<StageSelectMap>()!;

    public static float RootX() => Map().transform.position.X;

    /// <summary>A finger that goes down on the row at x and slides along it to x + distance over the given seconds.</summary>
    public static InputEvent Slide(float at, float x, float distance, float seconds = 0.4f) =>
        new(at, InputEventKind.Drag) { Point = new Vector2(x, 0.7f), EndPoint = new Vector2(x + distance, 0.7f), Until = at + seconds };

    public static InputEvent Tap(float at, float x) => new(at, InputEventKind.Tap) { Point = new Vector2(x, 0.7f) };
}
