using Nightward.Engine.Audio;

namespace Nightward.Engine.Raylib;

/// <summary>How the desktop host runs: the window, the backends it plugs in, and an optional screenshot run.</summary>
public sealed class DesktopOptions
{
    public int Width { get; init; } = ScreenSize.ReferenceWidth;
    public int Height { get; init; } = ScreenSize.ReferenceHeight;
    public string Title { get; init; } = "Nightward";
    public IAudioBackend Audio { get; init; } = SilentAudioBackend.Instance;
    public IInputBackend Input { get; init; } = NoInputBackend.Instance;

    /// <summary>Where the window opens (else the size above, centred); never larger than its screen.</summary>
    public WindowPlacement? Window { get; init; }

    /// <summary>Told where the window stood as it closes, to open it there next time.</summary>
    public Action<WindowPlacement>? WindowClosed { get; init; }

    /// <summary>The window's icon on the desktop.</summary>
    public WindowIcon? Icon { get; init; }

    /// <summary>Runs once the first frame is on the screen: work that must not hold up the first picture.</summary>
    public Action? FirstFrameShown { get; init; }

    /// <summary>Drawn after the 3D picture, in this order.</summary>
    public IReadOnlyList<IOverlayPainter> Overlays { get; init; } = Array.Empty<IOverlayPainter>();

    /// <summary>With <see cref="Frames"/>: the host draws that many frames, saves the last one here as a PNG and stops.</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>Frames to run before stopping; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Runs as fast as it can with a fixed game time per frame and reports the frame times (screenshots, benchmarks).</summary>
    public bool Timed { get; init; }

    /// <summary>Frames left out of the timing at the start, while the first uploads and compilations settle.</summary>
    public int WarmUpFrames { get; init; } = 10;
}
