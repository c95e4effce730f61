/*
 * Turns play, pause and stop requests from audio sources into raylib sounds drawn from a small
 * pool of voices per clip. A source's main clip is tracked in playbacks and its one-shots in
 * oneShots; both borrow voices through Acquire, which marks them as owned, and give them back
 * through Free. Update has to run regularly, because it restarts loops, returns voices that have
 * run out, follows moving sources and drops destroyed ones. Without a device no voice is ever
 * acquired, and IsPlaying goes by the clock instead.
 */
using System.Numerics;
using Nightward.Engine.Audio;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Nightward.Engine.Raylib;

/// <summary>
/// Plays the audio sources through the machine's sound device. Each clip becomes one sound plus a
/// few aliases of it, so one-shots overlap; placed sources get their volume and left/right balance
/// from the listener every frame. Without a sound device the game runs silent, says so once, and
/// still keeps the time of what would be playing, so the game's checks of "is it still playing"
/// come out the same.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Copies of one clip that may sound at once; the oldest one-shot gives way to a new one.</summary>
    public const int VoicesPerClip = 6;

    /// <summary>
    /// The first voice in each list holds the clip's own sound and the later ones are aliases of
    /// it; Acquire and Dispose both rely on that order.
    /// </summary>
    private readonly Dictionary<AudioClip, List<RaylibAudioVoice>> voicesByClip = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// An entry outlives Stop and is reused by the next Play; it goes when Update finds its source
    /// destroyed, or on Dispose.
    /// </summary>
    private readonly Dictionary<AudioSource, SourcePlayback> playbacks = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Voices now lent to one-shots. A voice must leave this list whenever it is freed or taken
    /// over, or Update would go on treating it as a one-shot.
    /// </summary>
    private readonly List<RaylibAudioVoice> oneShots = new();
    private readonly List<AudioSource> finishedSources = new();
    /// <summary>
    /// Remembers clips that failed to load, so the conversion and its warning happen once per clip
    /// and not at every play.
    /// </summary>
    private readonly HashSet<AudioClip> unplayableClips = new(ReferenceEqualityComparer.Instance);
    private readonly LogBook log;
    /// <summary>
    /// Rises by one with each start, so a lower ticket means an older sound.
    /// </summary>
    private long tickets;
    private bool deviceOpen;

    private sealed class SourcePlayback
    {
        public RaylibAudioVoice? Voice;
        public AudioClip? Clip;
        public bool Playing;
        public bool Paused;
        public bool Loop;
        /// <summary>
        /// Clock time at which the clip would have begun had it never been paused; IsPlaying
        /// measures from it when there is no voice.
        /// </summary>
        public double StartedAt;
        public double PausedAt;
    }

    private RaylibAudioBackend(LogBook log, bool deviceReady)
    {
        this.log = log;
        DeviceReady = deviceReady;
    }

    /// <summary>Opens the sound device; without one the backend plays nothing and says so once.</summary>
    public static RaylibAudioBackend Open(LogBook log)
    {
        RaylibApi.InitAudioDevice();
        bool ready = RaylibApi.IsAudioDeviceReady();
        var backend = new RaylibAudioBackend(log, ready) { deviceOpen = ready };
        if (!ready) backend.SaySilent();
        return backend;
    }

    /// <summary>A backend that never touches the sound device: what a machine without one gets.</summary>
    public static RaylibAudioBackend Silent(LogBook log)
    {
        var backend = new RaylibAudioBackend(log, deviceReady: false);
        backend.SaySilent();
        return backend;
    }

    public bool DeviceReady { get; }

    private void SaySilent() => log.Write(LogLevel.Warning, "No sound device: the game runs silent.");

    private static double Now(AudioSource source) => source.gameObject.Runtime.Clock.UnscaledTime;

    public void Play(AudioSource source)
    {
        AudioClip? clip = source.clip;
        if (clip == null) return;
        SourcePlayback playback = PlaybackOf(source);
        // A voice belongs to one clip's sound, so a change of clip gives it up and a new one is
        // acquired below. With the same clip the voice is kept, and PlaySound starts it from the
        // beginning.
        if (playback.Voice != null && playback.Clip != clip) Release(playback);
        playback.Clip = clip;
        playback.Playing = true;
        playback.Paused = false;
        playback.Loop = source.loop;
        playback.StartedAt = Now(source);
        // The state above is set even without a device, since IsPlaying needs the clip and start
        // time to tell how long it would last.
        if (!DeviceReady) return;
        // Null when the clip could not be loaded or all its voices are held by sources' main
        // clips; the playback then counts as playing by the clock alone.
        playback.Voice ??= Acquire(clip, source, oneShot: false, 1f);
        if (playback.Voice == null) return;
        // A voice kept from a paused playback still carries the flag, which would make a later
        // Pause do nothing.
        playback.Voice.Paused = false;
        playback.Voice.StartedTicket = ++tickets;
        // Set before the sound starts, so that it does not begin with the volume and balance of
        // the voice's previous user.
        Apply(playback.Voice, source, Listener(source));
        RaylibApi.PlaySound(playback.Voice.Sound);
    }

    /// <summary>
    /// One-shots get no entry in playbacks, so IsPlaying does not report them, and without a device
    /// they leave no trace.
    /// </summary>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (!DeviceReady) return;
        RaylibAudioVoice? voice = Acquire(clip, source, oneShot: true, volumeScale);
        if (voice == null) return;
        voice.StartedTicket = ++tickets;
        Apply(voice, source, Listener(source));
        RaylibApi.PlaySound(voice.Sound);
        oneShots.Add(voice);
    }

    public void Stop(AudioSource source)
    {
        if (playbacks.TryGetValue(source, out SourcePlayback? playback))
        {
            playback.Playing = false;
            playback.Paused = false;
            Release(playback);
        }
        // Runs backwards so that RemoveAt does not shift an entry that is still to be visited.
        for (int index = oneShots.Count - 1; index >= 0; index--)
        {
            RaylibAudioVoice voice = oneShots[index];
            if (voice.Owner != source) continue;
            RaylibApi.StopSound(voice.Sound);
            Free(voice);
            oneShots.RemoveAt(index);
        }
    }

    public void Pause(AudioSource source)
    {
        // A second Pause is ignored; it would move PausedAt forward and count part of the pause as
        // playing time.
        if (playbacks.TryGetValue(source, out SourcePlayback? playback) && playback.Playing && !playback.Paused)
        {
            playback.Paused = true;
            playback.PausedAt = Now(source);
            if (playback.Voice != null) PauseVoice(playback.Voice);
        }
        foreach (RaylibAudioVoice voice in oneShots)
        {
            if (voice.Owner == source) PauseVoice(voice);
        }
    }

    public void UnPause(AudioSource source)
    {
        if (playbacks.TryGetValue(source, out SourcePlayback? playback) && playback.Paused)
        {
            playback.Paused = false;
            // Moves the start on by the length of the pause: started at 10, paused at 12 and
            // resumed at 17 gives 15, so 2 seconds have been played, as before the pause.
            playback.StartedAt += Now(source) - playback.PausedAt;
            if (playback.Voice != null) ResumeVoice(playback.Voice);
        }
        foreach (RaylibAudioVoice voice in oneShots)
        {
            if (voice.Owner == source) ResumeVoice(voice);
        }
    }

    private static void PauseVoice(RaylibAudioVoice voice)
    {
        if (voice.Paused) return;
        voice.Paused = true;
        RaylibApi.PauseSound(voice.Sound);
    }

    private static void ResumeVoice(RaylibAudioVoice voice)
    {
        if (!voice.Paused) return;
        voice.Paused = false;
        RaylibApi.ResumeSound(voice.Sound);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!playbacks.TryGetValue(source, out SourcePlayback? playback) || !playback.Playing || playback.Paused) return false;
        // A loop counts as playing even in the short gap between its sound running out and Update
        // starting it again.
        if (playback.Loop) return true;
        // With a voice the device decides. Without one the clock does: a 3 second clip started at
        // 10 plays until just before 13.
        if (playback.Voice != null) return RaylibApi.IsSoundPlaying(playback.Voice.Sound);
        // Silent: as long as the clip would last.
        return playback.Clip != null && Now(source) - playback.StartedAt < playback.Clip.length;
    }

    public void Update(Runtime runtime)
    {
        AudioListener? listener = ActiveListener(runtime);
        finishedSources.Clear();
        foreach (var (source, playback) in playbacks)
        {
            if (source.IsDestroyed)
            {
                finishedSources.Add(source);
                continue;
            }
            // Read again on each update, so switching loop on or off during playback decides what
            // happens when the clip runs out.
            playback.Loop = source.loop;
            RaylibAudioVoice? voice = playback.Voice;
            if (voice == null) continue;
            // raylib reports a paused sound as not playing, so without this check a paused clip
            // would be taken for a finished one and lose its voice.
            if (!playback.Playing || playback.Paused) continue;
            if (!RaylibApi.IsSoundPlaying(voice.Sound))
            {
                if (playback.Loop)
                {
                    // Sounds do not loop by themselves: start the clip again once it has run out.
                    playback.StartedAt = runtime.Clock.UnscaledTime;
                    RaylibApi.PlaySound(voice.Sound);
                }
                else
                {
                    playback.Playing = false;
                    // Hands the voice back to the clip's pool; the playback entry stays for the
                    // next Play.
                    Release(playback);
                    continue;
                }
            }
            Apply(voice, source, listener);
        }
        foreach (AudioSource source in finishedSources)
        {
            // Stop comes before Remove because it finds the voice through playbacks; the other way
            // round the voice would stay owned and be lost to the pool. It also ends the source's
            // one-shots.
            Stop(source);
            playbacks.Remove(source);
        }

        for (int index = oneShots.Count - 1; index >= 0; index--)
        {
            RaylibAudioVoice voice = oneShots[index];
            AudioSource? owner = voice.Owner;
            // A paused one-shot is kept although raylib says it is not playing; one whose owner is
            // destroyed goes even in mid-sound, hence the StopSound below.
            if (owner == null || owner.IsDestroyed || (!voice.Paused && !RaylibApi.IsSoundPlaying(voice.Sound)))
            {
                RaylibApi.StopSound(voice.Sound);
                Free(voice);
                oneShots.RemoveAt(index);
                continue;
            }
            Apply(voice, owner, listener);
        }
    }

    private SourcePlayback PlaybackOf(AudioSource source)
    {
        if (!playbacks.TryGetValue(source, out SourcePlayback? playback))
        {
            playback = new SourcePlayback();
            playbacks[source] = playback;
        }
        return playback;
    }

    private static AudioListener? Listener(AudioSource source) => ActiveListener(source.gameObject.Runtime);

    /// <summary>The listener placed sounds are heard from; without one they play flat and centred.</summary>
    private static AudioListener? ActiveListener(Runtime runtime)
    {
        AudioListener? listener = runtime.Objects.FindComponent<AudioListener>();
        return listener is { enabled: true } ? listener : null;
    }

    /// <summary>Volume and balance of a voice from its source and the listener.</summary>
    private static void Apply(RaylibAudioVoice voice, AudioSource source, AudioListener? listener)
    {
        // Full gain and centred balance hold when there is no enabled listener or the source is
        // not spatial at all.
        float gain = 1f;
        float pan = 0f;
        if (listener != null && source.spatialBlend > 0f)
        {
            Transform ear = listener.transform;
            (gain, pan) = AudioSpatializer.Place(ear.position, ear.right, source.transform.position, source.spatialBlend, source.minDistance, source.maxDistance);
        }
        // The factors multiply: volume 0.8, one-shot scale 0.5, distance gain 0.5 and a mix gain
        // of 1 give 0.2. Products above 1 are cut to 1 below.
        float volume = source.mute ? 0f : source.volume * voice.VolumeScale * gain * source.gameObject.Runtime.AudioMix.GainOf(source);
        RaylibApi.SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f));
        // The direction is reversed on the way: a balance of 0.5, half right, becomes a pan of
        // 0.25.
        RaylibApi.SetSoundPan(voice.Sound, RaylibPan(pan));
        RaylibApi.SetSoundPitch(voice.Sound, source.pitch);
    }

    /// <summary>Our balance (-1 left .. 1 right) as raylib 5.5's pan, where 1 is the left speaker and 0 the right.</summary>
    public static float RaylibPan(float balance) => 0.5f - 0.5f * Math.Clamp(balance, -1f, 1f);

    /// <summary>A free copy of the clip; a new alias while there are fewer than the limit; else the oldest one-shot.</summary>
    private RaylibAudioVoice? Acquire(AudioClip clip, AudioSource owner, bool oneShot, float volumeScale)
    {
        List<RaylibAudioVoice>? voices = VoicesOf(clip);
        if (voices == null) return null;
        RaylibAudioVoice? chosen = null;
        foreach (RaylibAudioVoice voice in voices)
        {
            if (!voice.InUse)
            {
                chosen = voice;
                break;
            }
        }
        // Aliases are made only when every existing copy is busy, so a clip that never overlaps
        // itself keeps a single sound. They share the samples of the first voice.
        if (chosen == null && voices.Count < VoicesPerClip)
        {
            Sound alias = RaylibApi.LoadSoundAlias(voices[0].Sound);
            if (RaylibApi.IsSoundValid(alias))
            {
                chosen = new RaylibAudioVoice(alias, alias: true);
                voices.Add(chosen);
            }
        }
        if (chosen == null)
        {
            foreach (RaylibAudioVoice voice in voices)
            {
                // Only one-shots may be taken over, never a source's main clip. Of busy one-shots
                // with tickets 4, 9 and 2, the one with 2 gives way.
                if (voice.OneShot && (chosen == null || voice.StartedTicket < chosen.StartedTicket)) chosen = voice;
            }
            if (chosen == null) return null;
            RaylibApi.StopSound(chosen.Sound);
            // The old entry must go before the voice changes hands: PlayOneShot would list it
            // twice, and after Play, Update would handle a main clip as a one-shot.
            oneShots.Remove(chosen);
        }
        // Setting the owner is what marks the voice as in use, so the caller has to keep it in a
        // playback or in oneShots, where it will later be freed.
        chosen.Owner = owner;
        chosen.OneShot = oneShot;
        chosen.VolumeScale = volumeScale;
        chosen.Paused = false;
        return chosen;
    }

    private List<RaylibAudioVoice>? VoicesOf(AudioClip clip)
    {
        if (voicesByClip.TryGetValue(clip, out List<RaylibAudioVoice>? voices)) return voices;
        if (unplayableClips.Contains(clip)) return null;
        Sound sound = RaylibAudioWave.LoadSound(clip);
        // An invalid sound must never reach LoadSoundAlias: that crashes.
        if (!RaylibApi.IsSoundValid(sound))
        {
            unplayableClips.Add(clip);
            log.Write(LogLevel.Warning, $"The clip '{clip.name}' could not be made into a sound ({clip.samples} frames at {clip.frequency} Hz); it stays silent.");
            return null;
        }
        voices = new List<RaylibAudioVoice> { new(sound, alias: false) };
        voicesByClip[clip] = voices;
        return voices;
    }

    /// <summary>
    /// Leaves Playing and Paused alone; callers set those themselves. Does nothing when no voice is
    /// held.
    /// </summary>
    private static void Release(SourcePlayback playback)
    {
        if (playback.Voice == null) return;
        RaylibApi.StopSound(playback.Voice.Sound);
        Free(playback.Voice);
        playback.Voice = null;
    }

    /// <summary>
    /// Only clears the bookkeeping: the caller stops the sound and takes the voice out of oneShots
    /// or its playback.
    /// </summary>
    private static void Free(RaylibAudioVoice voice)
    {
        voice.Owner = null;
        voice.OneShot = false;
        voice.Paused = false;
        voice.VolumeScale = 1f;
    }

    public void Dispose()
    {
        foreach (List<RaylibAudioVoice> voices in voicesByClip.Values)
        {
            // Backwards, so the aliases go first and the sound that owns their shared samples is
            // unloaded last.
            for (int index = voices.Count - 1; index >= 0; index--)
            {
                RaylibAudioVoice voice = voices[index];
                RaylibApi.StopSound(voice.Sound);
                if (voice.IsAlias) RaylibApi.UnloadSoundAlias(voice.Sound);
                else RaylibApi.UnloadSound(voice.Sound);
            }
        }
        voicesByClip.Clear();
        oneShots.Clear();
        playbacks.Clear();
        // The device closes after its sounds are unloaded, and the flag keeps a second Dispose
        // from closing it again.
        if (deviceOpen) RaylibApi.CloseAudioDevice();
        deviceOpen = false;
    }
}
