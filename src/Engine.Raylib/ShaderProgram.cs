/*
 * Wraps one compiled raylib shader together with a default material that draws through it. Load
 * builds each source text from the embedded resources, compiles the pair and refuses raylib's
 * fallback shader, so an instance holds a program that compiled. The Set overloads go through
 * Location, which caches name lookups, and skip uniforms the shader lacks. Dispose releases the
 * GPU program and the material's map array.
 */
using System.Numerics;
using System.Reflection;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Nightward.Engine.Raylib;

/// <summary>A compiled pair of our GLSL files, with a material to draw meshes through and its uniform places by name.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    /// <summary>
    /// Misses are stored too, as −1, so a name the shader lacks costs one driver query rather than
    /// one per Set.
    /// </summary>
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    private Material material;

    private ShaderProgram(string label, Shader shader)
    {
        Label = label;
        Shader = shader;
        material = LoadMaterialDefault();
        material.Shader = shader;
    }

    public string Label { get; }
    public Shader Shader { get; }
    /// <summary>
    /// Material is a struct, so it is returned by ref: a caller assigning to its fields changes
    /// this program's material and not a copy.
    /// </summary>
    public ref Material Material => ref material;

    /// <summary>Compiles the two embedded files; a shader that does not compile stops the game with its name.</summary>
    public static ShaderProgram Load(string vertexFile, string fragmentFile, string? define = null)
    {
        string label = define == null ? $"{vertexFile} + {fragmentFile}" : $"{vertexFile} + {fragmentFile} ({define})";
        Shader shader = LoadShaderFromMemory(Source(vertexFile, define), Source(fragmentFile, define));
        // On a failed compile raylib hands back its default shader, which passes the validity
        // check, so the id is compared as well.
        if (!IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The shader {label} did not compile; the graphics driver's log above says why.");
        return new ShaderProgram(label, shader);
    }

    /// <summary>The file's text, with "#define NAME" after its version line when asked.</summary>
    private static string Source(string file, string? define)
    {
        string text = Source(file);
        if (define == null) return text;
        int lineEnd = text.IndexOf('\n');
        // GLSL wants #version ahead of other directives, so the define goes second: "#version
        // 330\nvoid…" becomes "#version 330\n#define NAME\nvoid…".
        return text[..(lineEnd + 1)] + $"#define {define}\n" + text[(lineEnd + 1)..];
    }

    private static string Source(string file)
    {
        using Stream? stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("shaders/" + file)
            ?? throw new InvalidOperationException($"The shader file '{file}' is not built into the desktop backend.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The uniform's place, or −1 when the shader does not use it.</summary>
    public int Location(string name)
    {
        if (locations.TryGetValue(name, out int location)) return location;
        location = GetShaderLocation(Shader, name);
        locations[name] = location;
        return location;
    }

    public void Set(string name, float value)
    {
        int location = Location(name);
        if (location >= 0) SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The argument's C# type picks the uniform type: Set(name, 1) uploads an Int and Set(name, 1f)
    /// a Float, so it must match the GLSL declaration.
    /// </summary>
    public void Set(string name, int value)
    {
        int location = Location(name);
        if (location >= 0) SetShaderValue(Shader, location, value, ShaderUniformDataType.Int);
    }

    public void Set(string name, Vector3 value)
    {
        int location = Location(name);
        if (location >= 0) SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
    }

    public void Set(string name, Vector4 value)
    {
        int location = Location(name);
        if (location >= 0) SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// The count must not exceed the span's length. With a count of 0 nothing is uploaded and the
    /// uniform array keeps its earlier values.
    /// </summary>
    public void Set(string name, Span<Vector4> values, int count)
    {
        int location = Location(name);
        if (location >= 0 && count > 0) SetShaderValueV(Shader, location, values, ShaderUniformDataType.Vec4, count);
    }

    /// <summary>A row-vector matrix of ours, crossed over to the library's convention.</summary>
    public void Set(string name, in Matrix4x4 rowVectorMatrix)
    {
        int location = Location(name);
        if (location >= 0) SetShaderValueMatrix(Shader, location, RaylibMatrices.ToRaylib(rowVectorMatrix));
    }

    public void Dispose()
    {
        UnloadShader(Shader);
        // LoadMaterialDefault allocated this array, so it is freed here; textures put into the
        // maps are not unloaded with it.
        MemFree(material.Maps);
    }
}
