using System.Globalization;
using Nightward.Data;
using Nightward.Engine.Audio;
using Nightward.Engine.UI;

namespace Nightward.Flow;

/// <summary>
/// The sound rows of the pause menu and the title: the music and effects volumes, a tenth at a
/// press, and the mute. Every change is heard at once and kept in the settings file.
/// </summary>
public sealed class SoundSettings : Component
{
    private const float Step = 0.1f;

    public GameObject musicLabelObject = null!;
    public GameObject effectsLabelObject = null!;
    public GameObject muteLabelObject = null!;

    private Text musicLabel = null!;
    private Text effectsLabel = null!;
    private Text muteLabel = null!;
    private SettingsFile file = null!;
    private GameSettings settings = null!;

    protected override void Start()
    {
        musicLabel = LabelOn(musicLabelObject, nameof(musicLabelObject));
        effectsLabel = LabelOn(effectsLabelObject, nameof(effectsLabelObject));
        muteLabel = LabelOn(muteLabelObject, nameof(muteLabelObject));
        Font font = ScreenTexts.FontForLanguage();
        musicLabel.font = effectsLabel.font = muteLabel.font = font;
        file = FileOf(Runtime.Current);
        settings = file.Load();
        Apply(settings, Runtime.Current.AudioMix);
        ShowLabels();
    }

    /// <summary>At start-up: the loudness the player chose last time.</summary>
    public static void ApplySaved(Runtime runtime) => Apply(FileOf(runtime).Load(), runtime.AudioMix);

    private static SettingsFile FileOf(Runtime runtime) =>
        SettingsFile.InFolder(runtime.Platform.DataFolder, line => runtime.Log.Write(LogLevel.Warning, line));

    private static void Apply(GameSettings settings, AudioMix mix)
    {
        mix.MusicVolume = settings.MusicVolume;
        mix.EffectsVolume = settings.EffectsVolume;
        mix.Muted = settings.Muted;
    }

    public void MusicDown() => Change(() => settings.MusicVolume = Stepped(settings.MusicVolume, -1));

    public void MusicUp() => Change(() => settings.MusicVolume = Stepped(settings.MusicVolume, 1));

    public void EffectsDown() => Change(() => settings.EffectsVolume = Stepped(settings.EffectsVolume, -1));

    public void EffectsUp() => Change(() => settings.EffectsVolume = Stepped(settings.EffectsVolume, 1));

    public void ToggleMute() => Change(() => settings.Muted = !settings.Muted);

    /// <summary>The next tenth up or down, kept to 0..1 (and to whole tenths however the file had it).</summary>
    private static float Stepped(float volume, int way) => Math.Clamp(MathF.Round(volume / Step) + way, 0f, 1f / Step) * Step;

    private void Change(Action change)
    {
        // The file may have changed under us (the window's place is kept there at exit): start from it.
        GameSettings current = file.Load();
        current.MusicVolume = settings.MusicVolume;
        current.EffectsVolume = settings.EffectsVolume;
        current.Muted = settings.Muted;
        settings = current;
        change();
        Apply(settings, Runtime.Current.AudioMix);
        file.Save(settings);
        ShowLabels();
    }

    private void ShowLabels()
    {
        musicLabel.text = $"{ScreenTexts.Get("music")} {Percent(settings.MusicVolume)}";
        effectsLabel.text = $"{ScreenTexts.Get("effects")} {Percent(settings.EffectsVolume)}";
        muteLabel.text = ScreenTexts.Get(settings.Muted ? "soundOff" : "soundOn");
    }

    private static string Percent(float volume) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(volume * 100f):0}%");

    private Text LabelOn(GameObject? holder, string field)
    {
        GameObject value = holder ?? throw new InvalidOperationException($"{this}: {field} is not set in the scene.");
        return value.GetComponent<Text>() ?? throw new InvalidOperationException($"{this}: {field} '{value.name}' has no Text.");
    }
}
