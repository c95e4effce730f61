using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Nightward.Engine.Audio.Synthesis;

/// <summary>
/// Rendered sounds, kept in memory for the process and on disk between runs, by a hash of their
/// recipe: a sound is synthesised once, and again only when its recipe (or the synthesiser)
/// changes. A cache file that is short, damaged or of another recipe is rendered again and
/// rewritten; a folder that cannot be written only costs the renders.
/// </summary>
public sealed class SoundCache
{
    private const string FileMagic = "NWSOUND1";
    private const int HeaderBytes = 8 + 4 + 4 + 32;

    private readonly ConcurrentDictionary<string, Lazy<float[]>> made = new(StringComparer.Ordinal);
    private int swept;

    /// <param name="folder">Where the rendered sounds are kept; null keeps them in memory only.</param>
    public SoundCache(string? folder) => Folder = folder;

    public string? Folder { get; }

    /// <summary>The game's cache folder: $XDG_CACHE_HOME/Nightward, else ~/.cache/Nightward.</summary>
    public static string DefaultFolder(Func<string, string?>? environment = null) =>
        PlatformServices.UserFolder("XDG_CACHE_HOME", ".cache", environment ?? Environment.GetEnvironmentVariable);

    /// <summary>The name a recipe's samples are kept under.</summary>
    public static string Key(SoundRecipe recipe)
    {
        string text = $"{Synthesizer.Version}\n{recipe.SampleRate}\n{recipe.Fingerprint}";
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)).AsSpan(0, 16));
    }

    /// <summary>The file a recipe's samples are kept in, when there is a folder.</summary>
    public string? FileOf(SoundRecipe recipe) => Folder == null ? null : Path.Combine(Folder, "sounds", Key(recipe) + ".pcm");

    /// <summary>
    /// The recipe's samples, made on first use by whoever asks first (a worker or the game itself);
    /// a second asker waits for that one sound.
    /// </summary>
    public Lazy<float[]> Samples(SoundRecipe recipe) =>
        made.GetOrAdd(Key(recipe), _ => new Lazy<float[]>(() => ReadOrRender(recipe), LazyThreadSafetyMode.ExecutionAndPublication));

    private float[] ReadOrRender(SoundRecipe recipe)
    {
        string? file = FileOf(recipe);
        if (file != null && Read(file, recipe.SampleRate) is { } kept) return kept;
        float[] samples = Synthesizer.Render(recipe);
        if (file != null)
        {
            if (Interlocked.Exchange(ref swept, 1) == 0) SweepLeftovers(Path.GetDirectoryName(file)!);
            Write(file, samples, recipe.SampleRate);
        }
        return samples;
    }

    /// <summary>A run that ended while writing leaves its part-written file behind: those of an hour ago go.</summary>
    private static void SweepLeftovers(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (string part in Directory.EnumerateFiles(folder, "*.part"))
            {
                if (File.GetLastWriteTimeUtc(part) < DateTime.UtcNow.AddHours(-1)) File.Delete(part);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The samples are read straight into their array: a sound of a few seconds is a large
    /// object, and a second copy of each as bytes would only hurry the collector on while a scene loads.</summary>
    private static float[]? Read(string file, int sampleRate)
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        float[] samples;
        try
        {
            if (!File.Exists(file)) return null;
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            if (stream.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes || Encoding.ASCII.GetString(header[..8]) != FileMagic) return null;
            int rate = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
            int count = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
            if (rate != sampleRate || count <= 0 || (long)count * sizeof(float) != stream.Length - HeaderBytes) return null;
            samples = new float[count];
            Span<byte> data = MemoryMarshal.AsBytes(samples.AsSpan());
            if (stream.ReadAtLeast(data, data.Length, throwOnEndOfStream: false) < data.Length) return null;
            if (!SHA256.HashData(data).AsSpan().SequenceEqual(header.Slice(16, 32))) return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (!BitConverter.IsLittleEndian)
        {
            Span<byte> data = MemoryMarshal.AsBytes(samples.AsSpan());
            for (int index = 0; index < samples.Length; index++) samples[index] = BinaryPrimitives.ReadSingleLittleEndian(data[(index * 4)..]);
        }
        return samples;
    }

    private static void Write(string file, float[] samples, int sampleRate)
    {
        var bytes = new byte[HeaderBytes + samples.Length * sizeof(float)];
        Encoding.ASCII.GetBytes(FileMagic, bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), samples.Length);
        Span<byte> data = bytes.AsSpan(HeaderBytes);
        if (BitConverter.IsLittleEndian) MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(data);
        else for (int index = 0; index < samples.Length; index++) BinaryPrimitives.WriteSingleLittleEndian(data[(index * 4)..], samples[index]);
        SHA256.HashData(data, bytes.AsSpan(16, 32));
        // Written aside and moved into place, so a reader never sees half a file.
        string aside = file + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(aside, bytes);
            File.Move(aside, file, overwrite: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(aside);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
