namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// The light and the distance haze, in GLSL 330, written once for both shaders: the lit shader
/// applies them per pixel, <see cref="FlatShading"/> the light per vertex and the haze per pixel.
/// The uniforms are set once a frame (<see cref="LitShader.SetFrame"/>), the emission per draw.
/// </summary>
internal static class ShaderLighting
{
    public const string Light = """
        uniform vec3 lightDirection;
        uniform vec3 lightColour;
        uniform vec3 ambient;
        uniform vec3 viewPosition;
        uniform float emission;

        // Bright light on light paint rolls off instead of clipping to flat white.
        vec3 shoulder(vec3 c)
        {
            vec3 over = max(c - 0.75, 0.0);
            return min(c, 0.75) + 0.25 * (1.0 - exp(-over / 0.25));
        }

        // The sun and the ambient on paint facing n at a point, with a soft highlight that follows
        // the eye; sun is the share of the sun's direct light that reaches it (less in shadow);
        // emission fades it to the paint's own colour.
        vec3 lightPaint(vec3 paint, vec3 n, vec3 position, float sun)
        {
            vec3 toLight = -lightDirection;
            float diffuse = max(dot(n, toLight), 0.0);
            // Light from below the horizon still shapes the undersides a little.
            float wrap = max(dot(n, -toLight), 0.0) * 0.15;
            vec3 toEye = normalize(viewPosition - position);
            float highlight = pow(max(dot(n, normalize(toLight + toEye)), 0.0), 40.0) * 0.18 * diffuse * sun;
            vec3 lit = paint * (ambient + lightColour * (diffuse * sun + wrap)) + lightColour * highlight;
            return mix(shoulder(lit), paint, clamp(emission, 0.0, 1.0));
        }
        """;

    public const string Haze = """
        uniform vec3 hazeColour;

        // Beyond 180 units the colour fades toward the horizon's, by at most 45%.
        vec3 hazed(vec3 colour, float distance)
        {
            float haze = clamp((distance - 180.0) / 900.0, 0.0, 0.45);
            return mix(colour, hazeColour, haze);
        }
        """;
}
