using System.Globalization;
using System.Numerics;
using ChainDerby.Engine.Maths;
using Raylib_cs;

namespace ChainDerby.Desktop.Rendering.Shadows;

/// <summary>
/// The sun's shadows on the floor drawn straight into the picture: every caster (the still
/// arena's walls, pillars, trees and lamps, then each moving car, ball and chain) is flattened onto
/// the floor along the sun's direction and multiplies the floor under it by the share of light
/// that shade keeps. No texture is looked up anywhere, so the cost is the casters' vertices and
/// the shaded pixels alone. The depth test keeps the shadow off whatever stands in front of the
/// floor; the stencil lets each pixel be darkened once however many casters overlap there.
/// Copies of one shadow mesh (tyres, hubs, balls) are drawn in one instanced call.
/// </summary>
internal sealed unsafe class PlanarShadows : IDisposable
{
    /// <summary>Above the floor's painted lines, which lie within a few hundredths of it.</summary>
    public const float Lift = 0.05f;

    private static readonly string VertexSource = string.Create(CultureInfo.InvariantCulture, $$"""
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 shadowShift;
        uniform vec3 viewPosition;
        out float eyeDistance;
        void main()
        {
            vec3 world = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            float height = max(world.y - {{FloorProjection.FloorLevel:0.0##}}, 0.0);
            vec3 onFloor = vec3(world.x + shadowShift.x * height, {{FloorProjection.FloorLevel + Lift:0.0##}}, world.z + shadowShift.y * height);
            eyeDistance = length(viewPosition - onFloor);
            gl_Position = mvp * vec4(onFloor, 1.0);
        }
        """);

    // The haze fades the shade with the floor under it (its colour here is white: no shade).
    private const string FragmentSource = $$"""
        #version 330
        in float eyeDistance;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        {{ShaderLighting.Haze}}
        void main()
        {
            finalColor = vec4(hazed(colDiffuse.rgb, eyeDistance), 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _shadowShift;
    private readonly int _viewPosition;
    private Material _material;

    private PlanarShadows()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(_shader))
        {
            throw new InvalidOperationException("The shadow shader did not compile on this OpenGL driver (see the log above).");
        }
        _shadowShift = Raylib.GetShaderLocation(_shader, "shadowShift");
        _viewPosition = Raylib.GetShaderLocation(_shader, "viewPosition");
        // The blend multiplies: a haze toward white fades the shade out with distance.
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "hazeColour"), Vector3.One, ShaderUniformDataType.Vec3);
        // raylib's instanced draw feeds the transforms to the attribute in the model matrix's slot.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Draw calls and triangles of this frame's pass.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>
    /// The pass for the window's picture; null where its framebuffer has no stencil (overlapping
    /// shadows would darken twice) or the system's OpenGL calls cannot be reached.
    /// </summary>
    public static PlanarShadows? ForWindow() => NativeGl.HasStencil() ? new PlanarShadows() : null;

    /// <summary>
    /// The share of each colour channel of the floor's light that reaches a point in shade, under
    /// a sun of this colour and direction and this ambient light (the lit shaders' own rule: shade
    /// keeps the ambient and <paramref name="shadeSun"/> of the sun).
    /// </summary>
    public static Vector3 ShadeShare(Vector3 lightDirection, Vector3 lightColour, Vector3 ambient, float shadeSun)
    {
        var d = lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        var sun = lightColour * MathF.Max(-d.Y, 0f);
        var full = ambient + sun;
        var shade = ambient + sun * shadeSun;
        return new Vector3(Share(shade.X, full.X), Share(shade.Y, full.Y), Share(shade.Z, full.Z));
    }

    /// <summary>Starts the pass: after the opaque picture, before anything see-through; the stencil must have been cleared with the frame.</summary>
    public void Begin(ViewProjection view, Vector3 lightDirection, Vector3 shadeShare)
    {
        DrawCalls = 0;
        Triangles = 0;
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShaderValue(_shader, _shadowShift, FloorProjection.ShadowShift(lightDirection), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _viewPosition, view.Position, ShaderUniformDataType.Vec3);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Colour(shadeShare.X, shadeShare.Y, shadeShare.Z).ToRaylib();
        Raylib.BeginBlendMode(BlendMode.Multiplied);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        NativeGl.BeginOncePerPixel();
    }

    /// <summary>One mesh's shadows at every transform (raylib's layout), in one call per part.</summary>
    public void Cast(GpuMesh mesh, ReadOnlySpan<Matrix4x4> raylibTransforms)
    {
        mesh.DrawInstanced(_material, raylibTransforms);
        DrawCalls += mesh.PartCount;
        Triangles += mesh.TriangleCount * raylibTransforms.Length;
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        NativeGl.EndOncePerPixel();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        if (_material.Maps != null)
        {
            Raylib.MemFree(_material.Maps);
        }
        Raylib.UnloadShader(_shader);
    }

    private static float Share(float shade, float full) => full > 1e-6f ? Math.Clamp(shade / full, 0f, 1f) : 1f;
}
