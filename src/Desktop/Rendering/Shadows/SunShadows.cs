using System.Numerics;
using Raylib_cs;

namespace ChainDerby.Desktop.Rendering.Shadows;

/// <summary>
/// The sun's shadows on the floor, as two shade maps over the whole floor: one of the still arena
/// (walls, pillars, trees, lamps), drawn again only when the merged arena or the light changes,
/// and one of what moves (cars, balls, chains, blocks), drawn every frame at each mesh's coarse
/// level. Each caster is flattened onto the floor along the sun's direction. Software OpenGL pays
/// for every texture lookup in every pixel (a depth-compared lookup about twice an 8-bit one),
/// so only the floor looks its shade up: the one surface whose shade is a function of x and z.
/// </summary>
internal sealed class SunShadows : IDisposable
{
    private const string CasterVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform vec2 shadowShift;
        uniform vec3 floorShade;
        out float height;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            height = world.y;
            vec2 onFloor = world.xz + shadowShift * world.y;
            gl_Position = vec4((onFloor - floorShade.xy) / floorShade.z * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    // Whatever lies on the floor (the floor itself, its lines) casts nothing.
    private const string CasterFragment = """
        #version 330
        in float height;
        out vec4 finalColor;
        void main()
        {
            if (height < 0.1)
            {
                discard;
            }
            finalColor = vec4(0.0, 0.0, 0.0, 1.0);
        }
        """;

    private readonly FloorShadeMap _still;

    /// <summary>
    /// Two, taken in turn: drawing into the map the last frame's picture still reads would make
    /// the software rasteriser finish that picture first, and the frame's work could no longer
    /// overlap it.
    /// </summary>
    private readonly FloorShadeMap[] _moving = new FloorShadeMap[2];
    private readonly Shader _casterShader;
    private readonly int _shadowShift;
    private readonly int _floorShade;
    private Material _casterMaterial;
    private int _current;
    private int _stillVersion = -1;
    private Vector3 _stillLight;

    public SunShadows()
    {
        _casterShader = Raylib.LoadShaderFromMemory(CasterVertex, CasterFragment);
        if (!Raylib.IsShaderValid(_casterShader))
        {
            throw new InvalidOperationException("The shadow caster shader did not compile on this OpenGL driver (see the log above).");
        }
        _shadowShift = Raylib.GetShaderLocation(_casterShader, "shadowShift");
        _floorShade = Raylib.GetShaderLocation(_casterShader, "floorShade");
        _casterMaterial = Raylib.LoadMaterialDefault();
        _casterMaterial.Shader = _casterShader;
        const int still = 4096;
        try
        {
            _still = new FloorShadeMap(still);
            _moving[0] = new FloorShadeMap(MovingSize);
            _moving[1] = new FloorShadeMap(MovingSize);
        }
        catch
        {
            Dispose();
            throw;
        }
        // Until an arena is merged all is in full sun.
        foreach (var map in (ReadOnlySpan<FloorShadeMap>)[_still, _moving[0], _moving[1]])
        {
            map.Begin();
            FloorShadeMap.End();
        }
    }

    /// <summary>Texels across the moving map; the still one has two to four times as many.</summary>
    public int MovingSize => 1024;

    /// <summary>Where the maps lie; null until an arena was merged.</summary>
    public FloorProjection? Floor { get; private set; }

    /// <summary>Draw calls and triangles of this frame's shade passes.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>Draws the still map again when the merged arena or the light changed since it was drawn.</summary>
    public void Prepare(StaticBatch batch, Vector3 lightDirection)
    {
        DrawCalls = 0;
        Triangles = 0;
        if (batch.Version == _stillVersion && lightDirection == _stillLight)
        {
            return;
        }
        (_stillVersion, _stillLight) = (batch.Version, lightDirection);
        Floor = batch.Bounds is { } arena ? FloorProjection.Over(arena) : null;
        _still.Begin();
        if (Floor is { } floor)
        {
            SetCasterFrame(floor, lightDirection);
            var groups = batch.Groups;
            for (int i = 0; i < groups.Count; i++)
            {
                Cast(groups[i].Mesh, Matrix4x4.Identity);
            }
        }
        FloorShadeMap.End();
    }

    /// <summary>Starts this frame's map of moving casters (false, and nothing to draw, before an arena is merged).</summary>
    public bool BeginMoving()
    {
        if (Floor is null)
        {
            return false;
        }
        _current ^= 1;
        _moving[_current].Begin();
        return true;
    }

    public void Cast(GpuMesh mesh, Matrix4x4 raylibTransform)
    {
        mesh.Draw(_casterMaterial, raylibTransform);
        DrawCalls += mesh.PartCount;
        Triangles += mesh.TriangleCount;
    }

    public static void EndMoving() => FloorShadeMap.End();

    /// <summary>Puts the maps in the material's second and third texture slots, where the lit shaders look for them; again after each moving pass.</summary>
    public unsafe void Bind(Material material)
    {
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = _still.Texture;
        material.Maps[(int)MaterialMapIndex.Normal].Texture = _moving[_current].Texture;
    }

    public static unsafe void Unbind(Material material)
    {
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        material.Maps[(int)MaterialMapIndex.Normal].Texture = default;
    }

    public unsafe void Dispose()
    {
        _still?.Dispose();
        foreach (var map in _moving)
        {
            map?.Dispose();
        }
        if (_casterMaterial.Maps != null)
        {
            Raylib.MemFree(_casterMaterial.Maps);
        }
        Raylib.UnloadShader(_casterShader);
    }

    private void SetCasterFrame(FloorProjection floor, Vector3 lightDirection)
    {
        Raylib.SetShaderValue(_casterShader, _shadowShift, FloorProjection.ShadowShift(lightDirection), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_casterShader, _floorShade, new Vector3(floor.Origin, floor.Size), ShaderUniformDataType.Vec3);
    }
}
