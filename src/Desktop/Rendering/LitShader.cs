using System.Numerics;
using ChainDerby.Desktop.Rendering.Shadows;
using Raylib_cs;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// Directional light plus ambient on per-vertex normals, a soft highlight and distance haze
/// (<see cref="ShaderLighting"/>), per pixel, in GLSL 330 (compiles under Mesa's software OpenGL).
/// raylib fills mvp, matModel, matNormal and colDiffuse; the light, the per-draw emission and the
/// floor's shade maps are ours (the maps ride on the material's second and third texture slots,
/// which raylib binds for each draw).
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = $$"""
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        {{SunShadowGlsl.Vertex}}
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            passSunShadow(fragPosition, fragNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The same for many copies in one call: each copy's model matrix is an attribute, mvp holds
    /// the view and projection only, and the normals turn with the model matrix (copies scale
    /// their three axes alike; see <see cref="MeshInstances.ScalesEvenly"/>).
    /// </summary>
    private const string InstancedVertexSource = $$"""
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        {{SunShadowGlsl.Vertex}}
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            passSunShadow(fragPosition, fragNormal);
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = $$"""
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        {{ShaderLighting.Light}}
        {{ShaderLighting.Haze}}
        {{SunShadowGlsl.Fragment}}
        void main()
        {
            vec3 colour = lightPaint(colDiffuse.rgb, normalize(fragNormal), fragPosition, sunLight());
            finalColor = vec4(hazed(colour, length(viewPosition - fragPosition)), colDiffuse.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColour;
    private readonly int _ambient;
    private readonly int _viewPosition;
    private readonly int _hazeColour;
    private readonly int _emission;
    private readonly int _floorShade;
    private readonly int _movingTexel;
    /// <summary>
    /// NaN equals nothing, so the first SetEmission uploads whatever value it is given.
    /// </summary>
    private float _currentEmission = float.NaN;

    public LitShader(bool shadeMaps)
        : this(VertexSource, FragmentSource, "lit", shadeMaps)
    {
    }

    /// <summary>The lit shader for <see cref="GpuMesh.DrawInstanced"/>.</summary>
    public static unsafe LitShader Instanced(bool shadeMaps)
    {
        var lit = new LitShader(InstancedVertexSource, FragmentSource, "instanced lit", shadeMaps);
        // raylib's instanced draw feeds the transforms to the attribute in the model matrix's slot.
        lit.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(lit.Shader, "instanceTransform");
        return lit;
    }

    /// <summary>Other sources with the same uniforms (<see cref="FlatShading"/>), with or without the floor's shade maps.</summary>
    public LitShader(string vertexSource, string fragmentSource, string name, bool shadeMaps)
    {
        ShadeMaps = shadeMaps;
        string header = SunShadowGlsl.Header(shadeMaps);
        Shader = Raylib.LoadShaderFromMemory(header + vertexSource, header + fragmentSource);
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
        _floorShade = Raylib.GetShaderLocation(Shader, "floorShade");
        _movingTexel = Raylib.GetShaderLocation(Shader, "movingTexel");
        unsafe
        {
            // DrawMesh points the sampler of texture slot i at the location in slot MapAlbedo + i.
            Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(Shader, "stillShade");
            Shader.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(Shader, "movingShade");
        }
    }

    public Shader Shader { get; }

    /// <summary>Whether the floor looks its shade up in the sun's shade maps.</summary>
    public bool ShadeMaps { get; }

    /// <summary>
    /// lightDirection is the way the light travels, in unit length: the shader negates it but does
    /// not normalise it.
    /// </summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColour, Vector3 ambient, Vector3 viewPosition, Vector3 hazeColour)
    {
        Raylib.SetShaderValue(Shader, _lightDirection, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColour, lightColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _hazeColour, hazeColour, ShaderUniformDataType.Vec3);
    }

    /// <summary>Where the floor's shade maps lie, and the moving map's size in texels.</summary>
    public void SetSun(FloorProjection floor, int movingSize)
    {
        if (!ShadeMaps)
        {
            return;
        }
        Raylib.SetShaderValue(Shader, _floorShade, new Vector3(floor.Origin, floor.Size), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _movingTexel, 1f / movingSize, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The cached value holds only while emission is written through here; setting the uniform
    /// elsewhere would leave later calls skipping a needed upload.
    /// </summary>
    public void SetEmission(float emission)
    {
        if (emission != _currentEmission)
        {
            _currentEmission = emission;
            Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Float);
        }
    }

    /// <summary>
    /// Materials holding this shader must not be drawn with afterwards.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
