using System.Numerics;
using Raylib_cs;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// Directional light plus ambient on per-vertex normals, a soft highlight and distance haze
/// (<see cref="ShaderLighting"/>), per pixel, in GLSL 330 (compiles under Mesa's software OpenGL).
/// raylib fills mvp, matModel, matNormal and colDiffuse; the light and the per-draw emission are ours.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = $$"""
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        {{ShaderLighting.Light}}
        {{ShaderLighting.Haze}}
        void main()
        {
            vec3 colour = lightPaint(colDiffuse.rgb, normalize(fragNormal), fragPosition);
            finalColor = vec4(hazed(colour, length(viewPosition - fragPosition)), colDiffuse.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColour;
    private readonly int _ambient;
    private readonly int _viewPosition;
    private readonly int _hazeColour;
    private readonly int _emission;
    private float _currentEmission = float.NaN;

    public LitShader()
        : this(VertexSource, FragmentSource, "lit")
    {
    }

    /// <summary>Other sources with the same uniforms (<see cref="FlatShading"/>).</summary>
    public LitShader(string vertexSource, string fragmentSource, string name)
    {
        Shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException($"The {name} shader did not compile on this OpenGL driver (see the log above).");
        }
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColour = Raylib.GetShaderLocation(Shader, "lightColour");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _hazeColour = Raylib.GetShaderLocation(Shader, "hazeColour");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
    }

    public Shader Shader { get; }

    public void SetFrame(Vector3 lightDirection, Vector3 lightColour, Vector3 ambient, Vector3 viewPosition, Vector3 hazeColour)
    {
        Raylib.SetShaderValue(Shader, _lightDirection, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColour, lightColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _hazeColour, hazeColour, ShaderUniformDataType.Vec3);
    }

    public void SetEmission(float emission)
    {
        if (emission != _currentEmission)
        {
            _currentEmission = emission;
            Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Float);
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
