using Raylib_cs;
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.RaylibWindow;

/// <summary>
/// The drawing effects a material can name, compiled once, with the material's named floats
/// handed to the shader as uniforms of the same names before each draw.
/// </summary>
internal sealed class MaterialShaders : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The fossil pictures' effect: "_Glow" above 1 brightens the picture towards white.</summary>
    private const string LearnShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Glow;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float glow = max(_Glow, 1.0) - 1.0;
            finalColor = vec4(mix(t.rgb, vec3(1.0), clamp(glow * 0.8, 0.0, 0.4)), t.a);
        }
        """;

    private static readonly Dictionary<string, string> Sources = new(StringComparer.Ordinal) { ["LearnShader"] = LearnShader };

    private readonly Dictionary<string, Shader?> _compiled = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, string), int> _locations = new();

    /// <summary>Starts drawing with the material's effect; false (draw plainly) for an effect we do not have.</summary>
    public bool Begin(Material material)
    {
        if (!_compiled.TryGetValue(material.Shader, out var shader))
        {
            shader = Compile(material.Shader);
            _compiled[material.Shader] = shader;
        }
        if (shader is not { } sh) return false;
        Raylib.BeginShaderMode(sh);
        foreach (var (name, value) in material.Floats)
        {
            if (!_locations.TryGetValue((material.Shader, name), out int loc))
                _locations[(material.Shader, name)] = loc = Raylib.GetShaderLocation(sh, name);
            if (loc >= 0) Raylib.SetShaderValue(sh, loc, value, ShaderUniformDataType.Float);
        }
        return true;
    }

    /// <summary>Compiles every effect now, drawing with each once (the caller draws and flushes nothing else meanwhile).</summary>
    public void CompileAll(Action draw)
    {
        foreach (var name in Sources.Keys)
        {
            if (!_compiled.TryGetValue(name, out var shader)) _compiled[name] = shader = Compile(name);
            if (shader is not { } sh) continue;
            Raylib.BeginShaderMode(sh);
            draw();
            Raylib.EndShaderMode();
        }
    }

    private static Shader? Compile(string name)
    {
        if (!Sources.TryGetValue(name, out var fragment)) return null;
        try
        {
            var shader = Raylib.LoadShaderFromMemory(Vertex, fragment);
            if (Raylib.IsShaderValid(shader)) return shader;
        }
        catch (Exception ex) { Log.Warning($"drawing effect '{name}' failed to compile: {ex.Message}"); return null; }
        Log.Warning($"drawing effect '{name}' is not available; drawing plainly");
        return null;
    }

    public void Dispose()
    {
        foreach (var s in _compiled.Values)
            if (s is { } sh) Raylib.UnloadShader(sh);
        _compiled.Clear();
    }
}
