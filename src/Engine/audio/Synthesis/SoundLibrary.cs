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
        foreach (SoundRecipe recipe in recipeList)
        {
            recipes.Add(recipe.Name, recipe);
            names.Add(recipe.Name);
        }
    }

    /// <summary>Reads a sound file; a faulty one throws <see cref="SoundRecipeException"/>
    /// naming the file, the sound and the field.</summary>
    public static SoundLibrary Load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new SoundRecipeException(path, "", "", $"cannot be read: {exception.Message}", exception);
        }
        return Parse(json, path);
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
