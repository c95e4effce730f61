using Nightward.Engine.Audio;
using Raylib_cs;

namespace Nightward.Engine.Raylib;

/// <summary>One playing copy of a clip: the clip's own sound or an alias of it, and who plays it.</summary>
internal sealed class RaylibAudioVoice
{
    public RaylibAudioVoice(Sound sound, bool alias)
    {
        Sound = sound;
        IsAlias = alias;
    }

    public Sound Sound { get; }
    public bool IsAlias { get; }
    public AudioSource? Owner { get; set; }
    /// <summary>A one-shot's own volume factor; 1 for a source's clip.</summary>
    public float VolumeScale { get; set; } = 1f;
    public bool OneShot { get; set; }
    public bool Paused { get; set; }
    /// <summary>When it was last started, to pick the oldest one-shot when every copy is busy.</summary>
    public long StartedTicket { get; set; }

    public bool InUse => Owner != null;
}
