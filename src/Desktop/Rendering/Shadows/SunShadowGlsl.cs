namespace ChainDerby.Desktop.Rendering.Shadows;

/// <summary>
/// The GLSL the lit and flat shaders share for the sun's shadows on the floor: a point low on the
/// floor and facing up looks its x and z up in the floor's two shade maps (the still arena's and
/// this frame's moving casters'); a point in shade keeps its ambient light and a little of the
/// sun. Without <c>SUN_SHADOWS</c> defined everything is in full sun (the
/// shadows are then drawn over the picture, <see cref="PlanarShadows"/>, or are discs).
/// </summary>
internal static class SunShadowGlsl
{
    /// <summary>The share of the sun's direct light a point in shade still gets, as skylight would give it.</summary>
    public const float ShadeSun = 0.3f;

    /// <summary>The first lines of a shader: its version and what it defines.</summary>
    public static string Header(bool shadeMaps) =>
        FormattableString.Invariant($"#version 330\n#define SHADE_SUN {ShadeSun}\n") + (shadeMaps ? "#define SUN_SHADOWS\n" : "");

    public const string Vertex = """
        #ifdef SUN_SHADOWS
        // x, z of the maps' corner and their width.
        uniform vec3 floorShade;
        out vec2 fragFloorMap;
        out float fragOnFloor;
        void passSunShadow(vec3 position, vec3 normal)
        {
            fragFloorMap = (position.xz - floorShade.xy) / floorShade.z;
            fragOnFloor = normal.y > 0.9 && position.y < 0.3 ? 1.0 : 0.0;
        }
        #else
        void passSunShadow(vec3 position, vec3 normal) {}
        #endif
        """;

    public const string Fragment = """
        #ifdef SUN_SHADOWS
        in vec2 fragFloorMap;
        in float fragOnFloor;
        uniform sampler2D stillShade;
        uniform sampler2D movingShade;
        uniform float movingTexel;
        // How much of the sun reaches this point, 0 to 1.
        float sunVisibility()
        {
            if (fragOnFloor < 0.5)
            {
                return 1.0;
            }
            // Four taps soften the moving casters' edges.
            vec2 d = vec2(movingTexel * 0.75, -movingTexel * 0.75);
            float moving = 0.25 * (texture(movingShade, fragFloorMap + d.xx).r + texture(movingShade, fragFloorMap + d.yy).r
                + texture(movingShade, fragFloorMap + d.xy).r + texture(movingShade, fragFloorMap + d.yx).r);
            return min(texture(stillShade, fragFloorMap).r, moving);
        }
        #else
        float sunVisibility() { return 1.0; }
        #endif
        // The share of the sun's direct light a point gets: shade keeps a little, as skylight would.
        float sunLight()
        {
            return mix(SHADE_SUN, 1.0, sunVisibility());
        }
        """;
}
