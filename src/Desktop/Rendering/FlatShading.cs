using ChainDerby.Desktop.Rendering.Shadows;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// The lit shader's light worked out once per vertex, for surfaces whose every triangle is flat
/// (its three normals equal): there the light is the same at every pixel, so only its soft
/// highlight, which follows the eye, is sampled per vertex instead of per pixel. The distance
/// haze stays exact: the eye vector interpolates without error, so the pixel only takes its
/// length (a wall face 386 long would haze its near end by its far corners otherwise).
/// Vertex colours, where a mesh has them, multiply the material's colour (white where it has
/// none). The sun's shadow is looked up per pixel, between the colour in full sun and in shade,
/// both worked out per vertex. Same uniforms as the lit shader.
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
        uniform vec3 lightDirection;
        uniform vec3 lightColour;
        uniform vec3 ambient;
        uniform vec3 viewPosition;
        uniform float emission;
        out vec3 fragColour;
        out vec3 fragShade;
        out vec3 fragToEye;
        {{LitShader.Shoulder}}
        {{SunShadowGlsl.Vertex}}
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 base = colDiffuse.rgb * vertexColor.rgb;
            vec3 toLight = -lightDirection;
            float diffuse = max(dot(n, toLight), 0.0);
            float wrap = max(dot(n, -toLight), 0.0) * 0.15;
            vec3 toEye = normalize(viewPosition - position);
            float highlight = pow(max(dot(n, normalize(toLight + toEye)), 0.0), 40.0) * 0.18 * diffuse;
            vec3 lit = base * (ambient + lightColour * (diffuse + wrap)) + lightColour * highlight;
            vec3 shade = base * (ambient + lightColour * wrap);
            fragColour = mix(shoulder(lit), base, clamp(emission, 0.0, 1.0));
            fragShade = mix(shoulder(shade), base, clamp(emission, 0.0, 1.0));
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
        uniform vec3 hazeColour;
        out vec4 finalColor;
        {{SunShadowGlsl.Fragment}}
        void main()
        {
            vec3 colour = fragColour;
            if (fragColour != fragShade)
            {
                colour = mix(fragShade, fragColour, sunLight());
            }
            float haze = clamp((length(fragToEye) - 180.0) / 900.0, 0.0, 0.45);
            finalColor = vec4(mix(colour, hazeColour, haze), colDiffuse.a);
        }
        """;
}
