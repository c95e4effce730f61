/*
 * Loads a faulty scene from an extra content folder and checks that the load stops with a
 * ContentException saying where the fault is. Both tests write Faulty.json into the folder's
 * scenes directory, build a harness on that folder and load "Faulty" by name. The first takes
 * scenes that can be read as text but hold a wrong value, name or reference; the second takes
 * bytes that are not valid text at all.
 */
using Nightward.Engine.Content;
using Nightward.Tests.Data;

namespace Nightward.Tests.Content;

/// <summary>Content that would load into something broken stops the load, naming the file, the object and the field.</summary>
public sealed class RefusedContentTests : IDisposable
{
    private readonly TemporaryFolder extra = new();

    public void Dispose() => extra.Dispose();


    /// <summary>
    /// Each row gives a label, the scene text, the place the message must name and part of the
    /// problem. The number 1e400 is past the range of a double, while 1e39 fits a double but not a
    /// float, whose limit is about 3.4e38. In the last row the JSON escape stands for a real
    /// control character, which the message must show as a visible backslash and 0.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults() => new()
    {
        { "a number past infinity", """{ "objects": [ { "name": "Crate", "position": [0, 1e400, 0] } ] }""", "object 'Crate', field 'position'", "too large" },
        { "a float past its range", """{ "objects": [ { "name": "Crate", "components": [ { "type": "SphereCollider", "radius": 1e39 } ] } ] }""", "object 'Crate', field 'SphereCollider.radius'", "too large" },
        { "a negative radius", """{ "objects": [ { "name": "Crate", "components": [ { "type": "SphereCollider", "radius": -0.5 } ] } ] }""", "object 'Crate', field 'SphereCollider.radius'", "must not be negative" },
        { "a negative size", """{ "objects": [ { "name": "Wall", "components": [ { "type": "BoxCollider", "size": [1, -2, 1] } ] } ] }""", "object 'Wall', field 'BoxCollider.size'", "must not be negative" },
        { "a field twice in a component", """{ "objects": [ { "name": "Crate", "components": [ { "type": "SphereCollider", "radius": 0.5, "radius": 2 } ] } ] }""", "object 'Crate', field 'SphereCollider.radius'", "given twice" },
        { "a setting twice in an object", """{ "objects": [ { "name": "Crate", "position": [0, 0, 0], "position": [1, 0, 0] } ] }""", "object 'Crate', field 'position'", "given twice" },
        { "a reference to one of two of a name", """{ "objects": [ { "name": "Door" }, { "name": "Door" }, { "name": "Key", "components": [ { "type": "Key", "door": { "ref": "Door" } } ] } ] }""", "object 'Key', field 'Key.door'", "could mean any of 2 objects" },
        { "a class name with a control byte", """{ "objects": [ { "name": "Crate", "components": [ { "type": "Sphere\u0000Collider" } ] } ] }""", "object 'Crate', field 'Sphere\\0Collider'", "unknown component 'Sphere\\0Collider'" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_load_stops_naming_the_file_object_and_field(string fault, string scene, string where, string problem)
    {
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(extra.Combine("scenes")).FullName, "Faulty.json"), scene);
        using var game = new GameHarness(extraContentFolders: [extra.Path]);

        var error = Assert.Throws<ContentException>(() => game.Load("Faulty"));

        // The label is used only in the failure text, to tell which row went wrong.
        Assert.True(error.Message.Contains($"Faulty.json: {where}: ") && error.Message.Contains(problem), $"{fault}: {error.Message}");
        // Names from the file are repeated in the message, so this checks that no raw control
        // character gets through with them.
        Assert.DoesNotContain(error.Message, character => char.IsControl(character));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_that_is_not_utf8_stops_the_load_naming_the_byte(bool byteOrderMark)
    {
        // The accented letter takes two bytes in UTF-8, 0xC3 and 0xA9, which gives the test a byte
        // to spoil.
        byte[] text = [.. byteOrderMark ? "\uFEFF"u8.ToArray() : [], .. "{ \"objects\": [ { \"name\": \"Caf\u00e9\" } ] }"u8.ToArray()];
        // Finds the first byte of the accented letter: 29 without a byte order mark and 32 with
        // one, as the mark takes three bytes.
        int at = Array.IndexOf(text, (byte)0xC3);
        // The byte 0xFF cannot occur in valid UTF-8.
        text[at] = 0xFF;
        File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(extra.Combine("scenes")).FullName, "Faulty.json"), text);
        using var game = new GameHarness(extraContentFolders: [extra.Path]);

        var error = Assert.Throws<ContentException>(() => game.Load("Faulty"));

        // The position counts from the start of the file, so the three bytes of a byte order mark
        // are included.
        Assert.EndsWith($"Faulty.json: not valid UTF-8 text at byte {at}", error.Message);
    }
}
