namespace ChainDerby.Desktop.Rendering.Shadows;

/// <summary>
/// The GLSL the lit and flat shaders share for the sun's shadows on the floor: a point low on the
/// floor and facing up looks its x and z up in the floor's two shade maps (the still arena's and
/// this frame's moving casters'); a point in shade keeps its ambient light and a little of the
/// sun. Without <c>SUN_SHADOWS</c> defined everything is in full sun.
/// </summary>
internal static class SunShadowGlsl
{
    /// <summary>The first lines of a shader for a quality: its version and what it defines.</summary>
    public static string Header(ShadowQuality quality) => "#version 330\n#define SHADE_SUN 0.3\n" + quality switch
    {
        ShadowQuality.Off => "",
        ShadowQuality.On => "#define SUN_SHADOWS\n",
        _ => "#define SUN_SHADOWS\n#define SOFTER_SHADOWS\n",
    };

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
        #ifdef SOFTER_SHADOWS
            vec2 d = vec2(movingTexel * 0.75, -movingTexel * 0.75);
            float moving = 0.25 * (texture(movingShade, fragFloorMap + d.xx).r + texture(movingShade, fragFloorMap + d.yy).r
                + texture(movingShade, fragFloorMap + d.xy).r + texture(movingShade, fragFloorMap + d.yx).r);
            return min(texture(stillShade, fragFloorMap).r, moving);
        #else
            float moving = texture(movingShade, fragFloorMap).r;
            return min(texture(stillShade, fragFloorMap).r, moving);
        #endif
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
