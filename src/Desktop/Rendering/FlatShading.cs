using ChainDerby.Desktop.Rendering.Shadows;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// The lit shader's light worked out once per vertex, for surfaces whose every triangle is flat
/// (its three normals equal): there the light is the same at every pixel, so only its soft
/// highlight, which follows the eye, is sampled per vertex instead of per pixel. The distance
/// haze stays exact: the eye vector interpolates without error, so the pixel only takes its
/// length (a wall face 386 long would haze its near end by its far corners otherwise).
/// Vertex colours, where a mesh has them, multiply the material's colour (white where it has
/// none). The floor's shade is looked up per pixel, between the colours in full sun and in shade,
/// both worked out per vertex. The same light and haze as the lit shader (<see cref="ShaderLighting"/>),
/// the same uniforms.
/// </summary>
internal static class FlatShading
{
    public const string VertexSource = $$"""
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        out vec3 fragColour;
        out vec3 fragShade;
        out vec3 fragToEye;
        {{ShaderLighting.Light}}
        {{SunShadowGlsl.Vertex}}
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColour = lightPaint(colDiffuse.rgb * vertexColor.rgb, n, position, 1.0);
            fragShade = lightPaint(colDiffuse.rgb * vertexColor.rgb, n, position, SHADE_SUN);
            passSunShadow(position, n);
            fragToEye = viewPosition - position;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FragmentSource = $$"""
        in vec3 fragColour;
        in vec3 fragShade;
        in vec3 fragToEye;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        {{ShaderLighting.Haze}}
        {{SunShadowGlsl.Fragment}}
        void main()
        {
            vec3 colour = fragColour;
            // Faces the sun does not reach are the same in sun and shade: no lookup.
            if (fragColour != fragShade)
            {
                colour = mix(fragShade, fragColour, sunVisibility());
            }
            finalColor = vec4(hazed(colour, length(fragToEye)), colDiffuse.a);
        }
        """;
}
