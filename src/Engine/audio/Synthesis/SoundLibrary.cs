namespace Nightward.Engine.Audio.Synthesis;

/// <summary>The game's sounds by name, read from a sound file and rendered on demand.</summary>
public sealed class SoundLibrary
{
    private readonly Dictionary<string, SoundRecipe> recipes = new(StringComparer.Ordinal);
    private readonly List<string> names = [];

    /// <summary>The file the sounds came from, named in every error.</summary>
    public string Source { get; }

    /// <summary>The sound names in the order the file gives them.</summary>
    public IReadOnlyList<string> Names => names;

    private SoundLibrary(string source, IEnumerable<SoundRecipe> recipeList)
    {
        Source = source;
        Add(recipeList);
    }

    /// <summary>A recipe of a name already known replaces it, keeping its place in the order.</summary>
    private void Add(IEnumerable<SoundRecipe> recipeList)
    {
        foreach (SoundRecipe recipe in recipeList)
        {
            if (!recipes.ContainsKey(recipe.Name)) names.Add(recipe.Name);
            recipes[recipe.Name] = recipe;
        }
    }

    /// <summary>Reads a sound file; a faulty one throws <see cref="SoundRecipeException"/>
    /// naming the file, the sound and the field.</summary>
    public static SoundLibrary Load(string path) => Parse(ReadText(path), path);

    /// <summary>
    /// Reads several sound files as one: a later file may play the earlier files' instruments, and
    /// its sounds and instruments replace those of the same name. Faults name the file they are in.
    /// </summary>
    /// <param name="files">Each file with the name its faults give it.</param>
    public static SoundLibrary Load(IReadOnlyList<(string path, string label)> files)
    {
        if (files.Count == 0) throw new ArgumentException("No sound files to read.", nameof(files));
        var instruments = new Dictionary<string, Instrument>(StringComparer.Ordinal);
        var library = new SoundLibrary(files[^1].label, []);
        foreach (var (path, label) in files) library.Add(SoundRecipeReader.Read(ReadText(path, label), label, instruments));
        return library;
    }

    private static string ReadText(string path, string? label = null)
    {
        try
        {
            return Content.ContentText.Read(path, label ?? path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new SoundRecipeException(label ?? path, "", "", $"cannot be read: {exception.Message}", exception);
        }
    }

    /// <summary>Reads sound definitions from text; <paramref name="source"/> names it in errors.</summary>
    public static SoundLibrary Parse(string json, string source) => new(source, SoundRecipeReader.Read(json, source));

    public bool Contains(string name) => recipes.ContainsKey(name);

    public SoundRecipe Recipe(string name) =>
        recipes.TryGetValue(name, out SoundRecipe? recipe)
            ? recipe
            : throw new KeyNotFoundException($"{Source}: no sound named \"{name}\".");

    /// <summary>The sound's samples, -1 to 1, at its recipe's sample rate.</summary>
    public float[] Render(string name) => Synthesizer.Render(Recipe(name));

    /// <summary>Writes every sound as name.wav into the folder, creating it if needed.</summary>
    public void RenderAllToWav(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (string name in names)
        {
            SoundRecipe recipe = recipes[name];
            WavWriter.Write(Path.Combine(folder, name + ".wav"), Synthesizer.Render(recipe), recipe.SampleRate);
        }
    }
}
