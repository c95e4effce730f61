/*
 * Checks that a scene file edited between two games of one process is read again for the second.
 * The theory writes a scene with one speed, loads it in a fresh TestGame, rewrites the same path
 * with another speed and loads it once more. Each game is disposed before the next is made, so the
 * first content could reach the second only through something kept outside the game.
 */
using Nightward.Engine.Content;

namespace Nightward.Engine.Tests.Content;

/// <summary>Parsed files are kept for every game of the process, but a file changed since is read again.</summary>
public sealed class ParsedContentTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nightward-parsed-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public sealed class Marker : Component
    {
        public float speed;
    }

    [Theory]
    [InlineData("2.5", "7")]   // shorter
    [InlineData("2.5", "7.5")] // as long, written later
    public void A_game_made_after_a_file_changed_builds_the_new_content(string first, string second)
    {
        string scenes = Directory.CreateDirectory(Path.Combine(folder, "scenes")).FullName;
        string file = Path.Combine(scenes, "Room.json");
        File.WriteAllText(file, Scene(first));
        DateTime written = File.GetLastWriteTimeUtc(file);
        Assert.Equal(float.Parse(first), SpeedAfterLoading());

        File.WriteAllText(file, Scene(second));
        // Two quick writes can end up with the same timestamp. In the row "2.5" to "7.5" the
        // length is the same too, so this added second is what tells the versions apart.
        File.SetLastWriteTimeUtc(file, written.AddSeconds(1));

        Assert.Equal(float.Parse(second), SpeedAfterLoading());
    }

    private static string Scene(string speed) => $$"""{ "objects": [ { "name": "Thing", "components": [ { "type": "Marker", "speed": {{speed}} } ] } ] }""";

    private float SpeedAfterLoading()
    {
        using var game = new TestGame(folder);
        game.Runtime.Scenes.LoadSceneNow("Room");
        return GameObject.Find("Thing")!.GetComponent<Marker>()!.speed;
    }
}
