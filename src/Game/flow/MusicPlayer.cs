using Nightward.Engine.Audio;

namespace Nightward.Flow;

/// <summary>
/// Keeps a music object playing across scene loads. A scene loaded again would bring a second
/// copy of the same music; that copy removes itself before it can play, so the tune never doubles.
/// </summary>
public sealed class MusicPlayer : Component
{
    protected override void Awake()
    {
        AudioClip? clip = GetComponent<AudioSource>()?.clip;
        if (clip == null || !AlreadySurvives(clip)) return;
        gameObject.SetActive(false);
        GameObject.Destroy(gameObject);
    }

    protected override void Start() => GameObject.DontDestroyOnLoad(gameObject);

    private bool AlreadySurvives(AudioClip clip)
    {
        Scene surviving = Runtime.Current.Scenes.PersistentScene;
        foreach (MusicPlayer other in GameObject.FindObjectsOfType<MusicPlayer>())
        {
            if (other == this || other.gameObject.scene != surviving) continue;
            if (other.GetComponent<AudioSource>()?.clip == clip) return true;
        }
        return false;
    }
}
