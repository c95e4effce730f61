/*
 * Turns the JSON text of a sound file into checked recipes, stopping at the first fault with a
 * SoundRecipeException. Instruments are read before sounds, because a sequence looks its
 * instrument up by name while its sound is being read. Each nested object goes through the same
 * steps: its kind is checked, then its field names, then each value against its range. The path of
 * the current field is passed down as text, while the sound or instrument being read is held in
 * one shared field that every fault quotes.
 */
using System.Globalization;
using System.Text.Json;

namespace Nightward.Engine.Audio.Synthesis;

/// <summary>Reads a sound file: named instruments, then named sound recipes. Every field is
/// checked for its type and range, and unknown fields are refused, so a typing slip in the
/// content shows up at once with the file, the sound and the field.</summary>
internal sealed class SoundRecipeReader
{
    /// <summary>
    /// Bounds what has no sample rate to go by: filter cutoffs in instruments, and notes written in
    /// Hz. A sound's own layers are bounded by half its sample rate instead.
    /// </summary>
    private const float HighestFrequency = 20000f;

    /// <summary>
    /// Sound files are written by hand, so comments and a comma after the last item are let
    /// through.
    /// </summary>
    private static readonly JsonDocumentOptions documentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly string file;
    /// <summary>
    /// Belongs to the caller and may already hold the instruments of earlier files; this reader
    /// adds to it in place, so files read later with the same dictionary see them too.
    /// </summary>
    private readonly Dictionary<string, Instrument> instruments;
    /// <summary>
    /// Must be set before an entry is read, since Fail copies it into the exception; empty means
    /// the fault concerns the file itself.
    /// </summary>
    private string subject = "";

    private SoundRecipeReader(string file, Dictionary<string, Instrument> instruments)
    {
        this.file = file;
        this.instruments = instruments;
    }

    /// <summary>The recipes of the file, in the order the file gives them.</summary>
    public static List<SoundRecipe> Read(string json, string file) => Read(json, file, new Dictionary<string, Instrument>(StringComparer.Ordinal));

    /// <summary>
    /// The recipes of a file that may play the <paramref name="instruments"/> of the files read before it;
    /// its own instruments join them, one of the same name replacing the earlier one.
    /// </summary>
    public static List<SoundRecipe> Read(string json, string file, Dictionary<string, Instrument> instruments)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, documentOptions);
        }
        catch (JsonException exception)
        {
            // The parser counts lines and bytes from zero, so one is added to match what an editor
            // shows.
            throw new SoundRecipeException(file, "", "",
                $"not valid JSON at line {exception.LineNumber + 1}, position {exception.BytePositionInLine + 1}: {exception.Message}", exception);
        }
        using (document)
        {
            // The elements point into the document, so the recipes must be complete before it is
            // disposed. They are: lists are filled at once and raw JSON is kept as strings.
            return new SoundRecipeReader(file, instruments).ReadRoot(document.RootElement);
        }
    }

    private List<SoundRecipe> ReadRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Fail("", "the file must hold one JSON object");
        CheckFields(root, "", "instruments", "sounds");

        if (root.TryGetProperty("instruments", out JsonElement instrumentList))
        {
            if (instrumentList.ValueKind != JsonValueKind.Object) throw Fail("instruments", "expected an object of named instruments");
            // Tells a name repeated within this file, which is a fault, from one that an earlier
            // file defined, which is replaced. The shared dictionary alone could not tell the two
            // apart.
            var own = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty entry in instrumentList.EnumerateObject())
            {
                subject = $"instrument \"{entry.Name}\"";
                if (!own.Add(entry.Name)) throw Fail("", "defined twice");
                // Sequences hold the instrument itself, not its name, so sounds already read from
                // an earlier file keep the one they were given when this entry replaces it.
                instruments[entry.Name] = ReadInstrument(entry.Name, entry.Value);
            }
        }

        // Cleared so that a missing sounds object is not blamed on the last instrument read.
        subject = "";
        if (!root.TryGetProperty("sounds", out JsonElement soundList) || soundList.ValueKind != JsonValueKind.Object)
            throw Fail("sounds", "expected an object of named sounds");
        var recipes = new List<SoundRecipe>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty entry in soundList.EnumerateObject())
        {
            subject = $"sound \"{entry.Name}\"";
            // The JSON parser lets repeated names through, and they are seen here only because the
            // object is walked entry by entry.
            if (!seen.Add(entry.Name)) throw Fail("", "defined twice");
            recipes.Add(ReadRecipe(entry.Name, entry.Value));
        }
        return recipes;
    }

    private Instrument ReadInstrument(string name, JsonElement element)
    {
        RequireObject(element, "");
        CheckFields(element, "", "layers");
        // An instrument may serve sounds of different sample rates, so its filters get the fixed
        // limit. Its layers' pitch is a ratio and has a range of its own.
        List<SoundLayer> layers = ReadList(element, "layers", (item, path) => ReadLayer(item, path, HighestFrequency, inInstrument: true));
        if (layers.Count == 0) throw Fail("layers", "an instrument needs at least one layer");
        // The raw JSON is kept for Fingerprint, which must notice when an instrument changes.
        return new Instrument { Name = name, Layers = layers, Source = element.GetRawText() };
    }

    private SoundRecipe ReadRecipe(string name, JsonElement element)
    {
        RequireObject(element, "");
        CheckFields(element, "", "sampleRate", "length", "peak", "seed", "fadeIn", "fadeOut", "loop", "crossfade", "echo", "layers", "sequences");
        int sampleRate = Integer(element, "", "sampleRate", 44100, 8000, 96000);
        float? length = OptionalNumber(element, "", "length", 0.001f, 600f);
        bool loop = Boolean(element, "", "loop", false);
        // A loop needs a stated period to wrap round; it is not worked out from the layers.
        if (loop && length is null) throw Fail("length", "a loop needs a length");
        // A sampled sound holds no pitch above half its rate, so this caps the layers' frequencies
        // and cutoffs: 22050 Hz at the default 44100.
        float nyquist = sampleRate / 2f;
        List<SoundLayer> layers = ReadList(element, "layers", (item, path) => ReadLayer(item, path, nyquist, inInstrument: false));
        List<NoteSequence> sequences = ReadList(element, "sequences", ReadSequence);
        if (layers.Count == 0 && sequences.Count == 0) throw Fail("layers", "a sound needs at least one layer or sequence");
        // Without a length the sound ends with its last part, yet a layer with neither duration
        // nor breakpoints lasts as long as the sound. Each would wait on the other, so such a
        // layer is refused. Only the sound's own layers are checked, as those of an instrument
        // follow the note's length.
        if (length is null)
        {
            for (int index = 0; index < layers.Count; index++)
            {
                if (layers[index].Duration is null && layers[index].Envelope.Points is null)
                    throw Fail($"layers[{index}].duration", "needed when the sound gives no length");
            }
        }

        // The remaining fields are checked as they are assigned, so if several are wrong the
        // topmost here is the one reported.
        var recipe = new SoundRecipe
        {
            Name = name,
            SampleRate = sampleRate,
            Length = length,
            Peak = Number(element, "", "peak", 0.8f, 0.001f, 1f),
            Seed = Integer(element, "", "seed", 1, int.MinValue, int.MaxValue),
            FadeIn = Number(element, "", "fadeIn", 0.002f, 0f, 30f),
            FadeOut = Number(element, "", "fadeOut", 0.01f, 0f, 30f),
            Loop = loop,
            LoopCrossfade = Number(element, "", "crossfade", 1f, 0.001f, 30f),
            Echo = ReadOptional(element, "echo", ReadEcho),
            Layers = layers,
            Sequences = sequences,
            Fingerprint = Fingerprint(element, sequences),
        };
        return recipe;
    }

    /// <summary>
    /// A sound's JSON only names its instruments, so their own JSON is appended, once each however
    /// many sequences play them; otherwise an edited instrument would leave the fingerprint
    /// unchanged. The text is raw, so even spacing counts. A field left out does not appear, so
    /// changing a default in this reader calls for a new Synthesizer.Version, which the cache key
    /// also includes.
    /// </summary>
    private static string Fingerprint(JsonElement element, List<NoteSequence> sequences)
    {
        var text = new System.Text.StringBuilder(element.GetRawText());
        foreach (Instrument instrument in sequences.Select(sequence => sequence.Instrument).Distinct())
            text.Append('\n').Append(instrument.Name).Append(": ").Append(instrument.Source);
        return text.ToString();
    }

    private SoundLayer ReadLayer(JsonElement element, string path, float highestFrequency, bool inInstrument)
    {
        RequireObject(element, path);
        // The pitch fields have different names in the two settings, and only the fitting pair is
        // passed to CheckFields. "frequency" inside an instrument is therefore refused as unknown,
        // as is "ratio" in a sound.
        string frequencyField = inInstrument ? "ratio" : "frequency";
        string frequencyEndField = inInstrument ? "ratioEnd" : "frequencyEnd";
        CheckFields(element, path, "source", frequencyField, frequencyEndField, "glide", "width", "start", "duration", "volume",
            "envelope", "filters", "vibrato", "tremolo", "drive", "clip", "repeat", "seed");

        Waveform source = EnumValue<Waveform>(element, path, "source", null);
        bool noise = source is Waveform.WhiteNoise or Waveform.PinkNoise or Waveform.BrownNoise;
        // Stays at 1 for noise, which takes no pitch field.
        float frequency = 1f;
        float? frequencyEnd = null;
        // A ratio may reach six octaves either way from the note, since 2 to the power 6 is 64. A
        // frequency in a sound runs from 1 Hz to the caller's limit.
        float highest = inInstrument ? 64f : highestFrequency;
        float lowest = inInstrument ? 1f / 64f : 1f;
        if (noise)
        {
            // These names are known to CheckFields, so noise needs its own refusal. Presence alone
            // is enough to fail, whatever the value.
            foreach (string field in new[] { frequencyField, frequencyEndField, "glide", "width", "vibrato" })
            {
                if (element.TryGetProperty(field, out _)) throw Fail(Join(path, field), "noise has no pitch, so this field means nothing here");
            }
        }
        else
        {
            // NaN makes the frequency required in a sound, while an instrument's layer defaults to
            // the note's own pitch.
            frequency = Number(element, path, frequencyField, inInstrument ? 1f : float.NaN, lowest, highest);
            frequencyEnd = OptionalNumber(element, path, frequencyEndField, lowest, highest);
        }

        // Optional values left out stay null, so the synthesis side can tell them from a written
        // 0. The seed is looked for before Integer is called for the same reason: null means the
        // layer has no seed of its own, and the fallback of 0 is never used.
        return new SoundLayer
        {
            Source = source,
            Frequency = frequency,
            FrequencyEnd = frequencyEnd,
            Glide = OptionalNumber(element, path, "glide", 0.0001f, 600f),
            PulseWidth = Number(element, path, "width", 0.5f, 0.02f, 0.98f),
            Start = Number(element, path, "start", 0f, 0f, 600f),
            Duration = OptionalNumber(element, path, "duration", 0f, 600f),
            Volume = Number(element, path, "volume", 1f, 0f, 10f),
            Envelope = ReadOptional(element, path, "envelope", ReadEnvelope) ?? Envelope.Default,
            Filters = ReadList(element, path, "filters", (item, itemPath) => ReadFilter(item, itemPath, highestFrequency)),
            Vibrato = ReadOptional(element, path, "vibrato", (item, itemPath) => ReadModulation(item, itemPath, 24f)),
            Tremolo = ReadOptional(element, path, "tremolo", (item, itemPath) => ReadModulation(item, itemPath, 1f)),
            Drive = Number(element, path, "drive", 0f, 0f, 50f),
            Clip = Number(element, path, "clip", 1f, 0.01f, 1f),
            Repeat = ReadOptional(element, path, "repeat", ReadRepeat),
            Seed = element.TryGetProperty("seed", out _) ? Integer(element, path, "seed", 0, int.MinValue, int.MaxValue) : null,
        };
    }

    private Envelope ReadEnvelope(JsonElement element, string path)
    {
        RequireObject(element, path);
        CheckFields(element, path, "attack", "decay", "sustain", "release", "curve", "points");
        // Breakpoints replace the attack, decay, sustain and release form entirely, so a mix of
        // the two is refused rather than one half being silently ignored.
        if (element.TryGetProperty("points", out JsonElement pointList))
        {
            foreach (string field in new[] { "attack", "decay", "sustain", "release", "curve" })
            {
                if (element.TryGetProperty(field, out _)) throw Fail(Join(path, field), "an envelope has either points or attack, decay, sustain and release, not both");
            }
            return new Envelope { Points = ReadPoints(pointList, Join(path, "points")) };
        }
        return new Envelope
        {
            Attack = Number(element, path, "attack", 0.005f, 0f, 600f),
            Decay = Number(element, path, "decay", 0f, 0f, 600f),
            Sustain = Number(element, path, "sustain", 1f, 0f, 1f),
            Release = Number(element, path, "release", 0.02f, 0f, 600f),
            Curve = Number(element, path, "curve", 2f, 0.2f, 8f),
        };
    }

    private List<EnvelopePoint> ReadPoints(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Array) throw Fail(path, "expected a list of [time, level] pairs");
        var points = new List<EnvelopePoint>();
        int index = 0;
        foreach (JsonElement pair in element.EnumerateArray())
        {
            // The index goes into the path, so a fault reads like
            // layers[1].envelope.points[2].time.
            string pointPath = $"{path}[{index}]";
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                throw Fail(pointPath, "expected a [time, level] pair");
            float time = NumberValue(pair[0], pointPath + ".time", 0f, 600f);
            float level = NumberValue(pair[1], pointPath + ".level", 0f, 1f);
            // Equal times pass, so [0.5, 1] followed by [0.5, 0] is accepted; only a step back in
            // time is refused.
            if (points.Count > 0 && time < points[^1].Time) throw Fail(pointPath + ".time", "times must not go backwards");
            points.Add(new EnvelopePoint(time, level));
            index++;
        }
        if (points.Count < 2) throw Fail(path, "an envelope needs at least two points");
        // Times never fall, so a last point at 0 means that all of them are at 0 and the envelope
        // would have no length.
        if (points[^1].Time <= 0f) throw Fail(path, "the last point must come after time 0");
        return points;
    }

    private FilterSettings ReadFilter(JsonElement element, string path, float highestFrequency)
    {
        RequireObject(element, path);
        CheckFields(element, path, "type", "cutoff", "cutoffEnd", "sweep", "resonance");
        // Type and cutoff have no default and must be written; the limit on both cutoffs comes
        // from the layer's owner.
        return new FilterSettings
        {
            Type = EnumValue<FilterType>(element, path, "type", null),
            Cutoff = Number(element, path, "cutoff", float.NaN, 10f, highestFrequency),
            CutoffEnd = OptionalNumber(element, path, "cutoffEnd", 10f, highestFrequency),
            Sweep = OptionalNumber(element, path, "sweep", 0.0001f, 600f),
            Resonance = Number(element, path, "resonance", 0.707f, 0.1f, 30f),
        };
    }

    /// <summary>
    /// The deepest allowed depth depends on the use: ReadLayer passes 24 for vibrato and 1 for
    /// tremolo.
    /// </summary>
    private Modulation ReadModulation(JsonElement element, string path, float deepest)
    {
        RequireObject(element, path);
        CheckFields(element, path, "rate", "depth", "shape");
        // The cast on the shape's fallback lets the compiler infer the enum type; passing a
        // fallback at all is what makes the field optional.
        return new Modulation
        {
            Rate = Number(element, path, "rate", float.NaN, 0.01f, 200f),
            Depth = Number(element, path, "depth", float.NaN, 0f, deepest),
            Shape = EnumValue(element, path, "shape", (ModulationShape?)ModulationShape.Sine),
        };
    }

    private LayerRepeat ReadRepeat(JsonElement element, string path)
    {
        RequireObject(element, path);
        CheckFields(element, path, "count", "interval", "gain");
        // The count's fallback of int.MinValue lies outside its range of 1 to 1000 and serves only
        // to mark it as required.
        return new LayerRepeat
        {
            Count = Integer(element, path, "count", int.MinValue, 1, 1000),
            Interval = Number(element, path, "interval", float.NaN, 0.001f, 600f),
            Gain = Number(element, path, "gain", 1f, 0f, 2f),
        };
    }

    private EchoSettings ReadEcho(JsonElement element, string path)
    {
        RequireObject(element, path);
        CheckFields(element, path, "delay", "feedback", "damping", "mix");
        // Feedback stops at 0.95, because an echo fed back at full strength would not die away.
        return new EchoSettings
        {
            Delay = Number(element, path, "delay", float.NaN, 0.005f, 2f),
            Feedback = Number(element, path, "feedback", 0.35f, 0f, 0.95f),
            Damping = Number(element, path, "damping", 0.3f, 0f, 0.99f),
            Mix = Number(element, path, "mix", 0.3f, 0f, 1f),
        };
    }

    // A sequence counts in beats of its tempo; its notes are turned into seconds here.
    private NoteSequence ReadSequence(JsonElement element, string path)
    {
        RequireObject(element, path);
        CheckFields(element, path, "instrument", "tempo", "volume", "transpose", "start", "repeat", "notes");
        string instrumentName = Text(element, path, "instrument");
        // ReadRoot has finished all instruments by now, so a sound may use one whatever the order
        // of the two objects in the file.
        if (!instruments.TryGetValue(instrumentName, out Instrument? instrument))
            throw Fail(Join(path, "instrument"), $"no instrument named \"{instrumentName}\" in this file");
        // Tempo is in beats per minute: 120 gives 0.5 seconds a beat, and the default of 60 makes
        // beats and seconds the same.
        float secondsPerBeat = 60f / Number(element, path, "tempo", 60f, 10f, 400f);
        float volume = Number(element, path, "volume", 1f, 0f, 10f);
        float transpose = Number(element, path, "transpose", 0f, -48f, 48f);
        float start = Number(element, path, "start", 0f, 0f, 10000f);
        int copies = 1;
        float copyInterval = 0f;
        if (element.TryGetProperty("repeat", out JsonElement repeat))
        {
            string repeatPath = Join(path, "repeat");
            RequireObject(repeat, repeatPath);
            CheckFields(repeat, repeatPath, "count", "interval");
            // The count is of extra playings: 3 gives four in all, the first included.
            copies += Integer(repeat, repeatPath, "count", int.MinValue, 1, 1000);
            // Measured in beats from one copy's start to the next, not as a gap after the last
            // note, so copies overlap when the pattern is longer.
            copyInterval = Number(repeat, repeatPath, "interval", float.NaN, 0.001f, 10000f);
        }

        if (!element.TryGetProperty("notes", out JsonElement noteList) || noteList.ValueKind != JsonValueKind.Array)
            throw Fail(Join(path, "notes"), "expected a list of [pitch, start, length] or [pitch, start, length, volume] notes");
        var pattern = new List<Note>();
        int index = 0;
        foreach (JsonElement noteElement in noteList.EnumerateArray())
        {
            ReadNote(noteElement, $"{path}.notes[{index}]", transpose, pattern);
            index++;
        }
        if (pattern.Count == 0) throw Fail(Join(path, "notes"), "a sequence needs at least one note");

        // Sized from the pattern, not the JSON list, because a chord has already become several
        // notes there.
        var notes = new List<Note>(pattern.Count * copies);
        for (int copy = 0; copy < copies; copy++)
        {
            foreach (Note note in pattern)
            {
                // With a start of 4, an interval of 8 and a note at beat 1.5, the third playing
                // (copy 2) falls on 4 + 16 + 1.5 = 21.5, or 10.75 seconds at tempo 120.
                float beat = start + copy * copyInterval + note.Start;
                notes.Add(note with { Start = beat * secondsPerBeat, Length = note.Length * secondsPerBeat, Volume = note.Volume * volume });
            }
        }
        return new NoteSequence { Instrument = instrument, Notes = notes };
    }

    // A pitch is a note name, a chord of names split by spaces ("A3 C4 E4"), or a number of Hz.
    private void ReadNote(JsonElement element, string path, float transpose, List<Note> notes)
    {
        // Asking a value that is not an array for its length would throw, so it counts as 0 and
        // meets the same fault as a list of the wrong size.
        int count = element.ValueKind == JsonValueKind.Array ? element.GetArrayLength() : 0;
        if (count is < 3 or > 4) throw Fail(path, "expected [pitch, start, length] or [pitch, start, length, volume]");
        float start = NumberValue(element[1], path + ".start", 0f, 10000f);
        float length = NumberValue(element[2], path + ".length", 0.001f, 10000f);
        float volume = count == 4 ? NumberValue(element[3], path + ".volume", 0f, 10f) : 1f;
        JsonElement pitch = element[0];
        string pitchPath = path + ".pitch";
        if (pitch.ValueKind == JsonValueKind.Number)
        {
            // Twelve semitones double the frequency, so 440 Hz transposed by -12 becomes 220.
            // Named notes get the same shift inside NoteName.
            float frequency = NumberValue(pitch, pitchPath, 1f, HighestFrequency) * MathF.Pow(2f, transpose / 12f);
            notes.Add(new Note(frequency, start, length, volume));
            return;
        }
        if (pitch.ValueKind != JsonValueKind.String) throw Fail(pitchPath, "expected a note name such as \"A4\" or a frequency in Hz");
        string[] names = (pitch.GetString() ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (names.Length == 0) throw Fail(pitchPath, "expected a note name such as \"A4\"");
        // Each name becomes a note of its own with the same start, length and volume, so "A3 C4
        // E4" adds three that sound together.
        foreach (string name in names)
        {
            if (!NoteName.TryFrequency(name, transpose, out float frequency))
                throw Fail(pitchPath, $"\"{name}\" is not a note name such as \"A4\", \"F#3\" or \"Bb2\"");
            notes.Add(new Note(frequency, start, length, volume));
        }
    }

    private List<T> ReadList<T>(JsonElement owner, string key, Func<JsonElement, string, T> read) => ReadList(owner, "", key, read);

    private List<T> ReadList<T>(JsonElement owner, string ownerPath, string key, Func<JsonElement, string, T> read)
    {
        var items = new List<T>();
        // A missing list reads as empty, never null; callers that need an item check the count
        // themselves.
        if (!owner.TryGetProperty(key, out JsonElement list)) return items;
        string path = Join(ownerPath, key);
        if (list.ValueKind != JsonValueKind.Array) throw Fail(path, "expected a list");
        int index = 0;
        foreach (JsonElement item in list.EnumerateArray())
        {
            items.Add(read(item, $"{path}[{index}]"));
            index++;
        }
        return items;
    }

    private T? ReadOptional<T>(JsonElement owner, string key, Func<JsonElement, string, T> read) where T : class =>
        ReadOptional(owner, "", key, read);

    /// <summary>
    /// Null comes only from a missing field. A JSON null counts as present and goes to the reader,
    /// whose RequireObject call refuses it.
    /// </summary>
    private T? ReadOptional<T>(JsonElement owner, string ownerPath, string key, Func<JsonElement, string, T> read) where T : class =>
        owner.TryGetProperty(key, out JsonElement value) ? read(value, Join(ownerPath, key)) : null;

    /// <summary>
    /// Names must match exactly, case included. The element must already be known to be an object,
    /// or walking it would throw something other than a SoundRecipeException. A new field has to be
    /// added to the caller's list as well as read, or files using it are refused.
    /// </summary>
    private void CheckFields(JsonElement element, string path, params string[] known)
    {
        foreach (JsonProperty property in element.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
                throw Fail(Join(path, property.Name), $"unknown field; expected one of {string.Join(", ", known)}");
        }
    }

    private void RequireObject(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Fail(path, "expected an object");
    }

    /// <summary>A number field; a NaN fallback makes the field required.</summary>
    private float Number(JsonElement owner, string path, string key, float fallback, float lowest, float highest)
    {
        if (!owner.TryGetProperty(key, out JsonElement value))
        {
            // The fallback is returned without a range check, so a default must itself be a
            // sensible value.
            if (float.IsNaN(fallback)) throw Fail(Join(path, key), "required");
            return fallback;
        }
        return NumberValue(value, Join(path, key), lowest, highest);
    }

    private float? OptionalNumber(JsonElement owner, string path, string key, float lowest, float highest) =>
        owner.TryGetProperty(key, out JsonElement value) ? NumberValue(value, Join(path, key), lowest, highest) : null;

    private float NumberValue(JsonElement value, string path, float lowest, float highest)
    {
        // The kind comes first because TryGetSingle throws on anything but a number. A number too
        // large for a float, such as 1e50, can come back as infinity, which the last test catches.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float number) || !float.IsFinite(number))
            throw Fail(path, $"expected a number, found {Shown(value)}");
        // Both limits are themselves allowed. They are written in the invariant culture so that
        // the message has a decimal point on every machine.
        if (number < lowest || number > highest)
            throw Fail(path, $"{Shown(value)} is out of range; expected {lowest.ToString(CultureInfo.InvariantCulture)} to {highest.ToString(CultureInfo.InvariantCulture)}");
        return number;
    }

    /// <summary>A whole-number field; int.MinValue as the fallback makes the field required.</summary>
    private int Integer(JsonElement owner, string path, string key, int fallback, int lowest, int highest)
    {
        string fieldPath = Join(path, key);
        if (!owner.TryGetProperty(key, out JsonElement value))
        {
            // This marker must be tested here, since the range check below never sees the
            // fallback.
            if (fallback == int.MinValue) throw Fail(fieldPath, "required");
            return fallback;
        }
        // A fraction such as 2.5, or a number beyond 32 bits, fails here instead of being rounded
        // or cut.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int number))
            throw Fail(fieldPath, $"expected a whole number, found {Shown(value)}");
        if (number < lowest || number > highest)
            throw Fail(fieldPath, $"{number} is out of range; expected {lowest} to {highest}");
        return number;
    }

    private bool Boolean(JsonElement owner, string path, string key, bool fallback)
    {
        if (!owner.TryGetProperty(key, out JsonElement value)) return fallback;
        // Only the JSON literals count; 1 or "true" in quotes is refused.
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(Join(path, key), $"expected true or false, found {Shown(value)}"),
        };
    }

    private string Text(JsonElement owner, string path, string key)
    {
        if (!owner.TryGetProperty(key, out JsonElement value)) throw Fail(Join(path, key), "required");
        if (value.ValueKind != JsonValueKind.String) throw Fail(Join(path, key), $"expected a name, found {Shown(value)}");
        return value.GetString() ?? "";
    }

    /// <summary>An enum named in lower camel case ("whiteNoise", "lowPass"); a null fallback makes it required.</summary>
    private T EnumValue<T>(JsonElement owner, string path, string key, T? fallback) where T : struct, Enum
    {
        string fieldPath = Join(path, key);
        // Built from the enum, so a new member shows up in the messages and is accepted without
        // further change here.
        string choices = string.Join(", ", Enum.GetNames<T>().Select(name => char.ToLowerInvariant(name[0]) + name[1..]));
        if (!owner.TryGetProperty(key, out JsonElement value))
        {
            if (fallback is T chosen) return chosen;
            throw Fail(fieldPath, $"required; one of {choices}");
        }
        // A value that is not a string becomes empty text, which matches no member, so it ends in
        // the fault below with the value shown.
        string text = value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";
        foreach (T candidate in Enum.GetValues<T>())
        {
            // Compared by name and not parsed, because enum parsing would also take numbers such
            // as "1". Case is ignored, so "LowPass" works like "lowPass".
            if (string.Equals(candidate.ToString(), text, StringComparison.OrdinalIgnoreCase)) return candidate;
        }
        throw Fail(fieldPath, $"{Shown(value)} is not one of {choices}");
    }

    private static string Shown(JsonElement value)
    {
        // Cut to 40 characters so that a whole object in the wrong place does not flood the
        // message.
        string raw = value.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    /// <summary>
    /// At the top level the path is empty and the key stands alone; deeper down "layers[0]" and
    /// "clip" give "layers[0].clip".
    /// </summary>
    private static string Join(string path, string key) => path.Length == 0 ? key : $"{path}.{key}";

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write the throw themselves and the
    /// compiler knows that the path ends there.
    /// </summary>
    private SoundRecipeException Fail(string field, string problem) => new(file, subject, field, problem);
}
