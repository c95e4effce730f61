using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Animation;
using Nightward.Engine.Audio;
using Nightward.Engine.Content;
using Nightward.Engine.Hosting;
using Nightward.Engine.Rendering;

namespace Nightward.Tests.Level;

/// <summary>
/// A game for one test with the game's components and a scene built in code, every sound recorded
/// and a fixed 30 fps frame. Helpers make the level's usual objects.
/// </summary>
internal sealed class LevelWorld : IDisposable
{
    public const float FrameTime = 1f / 30f;

    public LevelWorld()
    {
        Runtime = GameSetup.CreateRuntime(seed: 5);
        Library = GameSetup.Library(Runtime);
        Audio = new RecordingAudioBackend(Runtime);
        Runtime.Audio = Audio;
        Runtime.MakeCurrent();
    }

    public Runtime Runtime { get; }
    public ContentLibrary Library { get; }
    public RecordingAudioBackend Audio { get; }

    /// <summary>Builds the scene in code and loads it; the scene's Awake and Start run in the first frame.</summary>
    public void Load(Action build)
    {
        Library.CodeScenes["Test"] = runtime =>
        {
            int before = runtime.Objects.All.Count;
            build();
            return runtime.Objects.All.Skip(before).Where(made => made.transform.Parent == null).ToList();
        };
        Runtime.Scenes.LoadSceneNow("Test");
    }

    public void Frames(int count)
    {
        for (int index = 0; index < count; index++) Runtime.Frame(FrameTime);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / FrameTime));

    public static AudioClip Clip(string name) => new(name, new float[441], 44100, 1);

    public List<SoundRecord> Sounds(string clip) => Audio.Sounds.Where(sound => sound.Clip == clip).ToList();

    /// <summary>A player stand-in: tagged, on the Stage layer, with a capsule, a kinematic body and a light.</summary>
    public static GameObject Player(Vector3 position)
    {
        var player = new GameObject("Player") { tag = GameTags.Player, layer = GameLayers.Stage };
        player.transform.position = position;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.7f;
        capsule.center = new Vector3(0f, 0.85f, 0f);
        var body = player.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var lightObject = new GameObject("Player Light");
        lightObject.transform.SetParent(player.transform, worldPositionStays: false);
        lightObject.AddComponent<Light>().intensity = 1.5f;
        return player;
    }

    /// <summary>A wall box on the Stage layer.</summary>
    public static GameObject Wall(Vector3 centre, Vector3 size, int layer = GameLayers.Stage)
    {
        var wall = new GameObject("Wall") { layer = layer };
        wall.transform.position = centre;
        wall.transform.localScale = size;
        wall.AddComponent<BoxCollider>();
        return wall;
    }

    public static Animator Hint(string name)
    {
        var hint = new GameObject(name);
        return hint.AddComponent<Animator>();
    }

    /// <summary>Moves a kinematic stand-in and lets the physics see it at once.</summary>
    public static void Place(GameObject thing, Vector3 position)
    {
        thing.transform.position = position;
        Rigidbody? body = thing.GetComponent<Rigidbody>();
        if (body != null) body.position = position;
        Physics.SyncTransforms();
    }

    public void Dispose() => Runtime.ClearCurrent();
}
