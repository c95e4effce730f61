/*
 * Loads the sound recipes and renders each sound twice, timing only the second pass, then prints
 * that time beside the length of the audio made.
 */
using System.Diagnostics;
using Nightward.Engine.Audio.Synthesis;

namespace Nightward.Bench;

/// <summary>How long the synthesiser takes to render every sound of the game once.</summary>
public static class SoundsBenchmark
{
    public static void Run()
    {
        SoundLibrary library = SoundLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content", "sounds", "sounds.json"));
        // An untimed pass, so first-call costs such as compiling stay out of the figure.
        foreach (string name in library.Names) library.Render(name);
        var watch = Stopwatch.StartNew();
        double seconds = 0;
        foreach (string name in library.Names)
        {
            float[] samples = library.Render(name);
            // 22,050 samples at a rate of 44,100 add 0.5 s; the cast keeps the fraction.
            seconds += (double)samples.Length / library.Recipe(name).SampleRate;
        }
        watch.Stop();
        Console.WriteLine($"{"sounds: render all " + library.Names.Count,-48} {watch.Elapsed.TotalMilliseconds,10:0.0} ms   for {seconds:0.0} s of sound");
    }
}
