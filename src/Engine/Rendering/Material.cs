using ChainDerby.Engine.Maths;

namespace ChainDerby.Engine.Rendering;

/// <summary>How a surface looks: a flat colour under the scene's light.</summary>
public sealed class Material
{
    public string Name { get; set; } = "material";
    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Drawn with alpha blending (glass).</summary>
    public bool Transparent { get; set; }

    /// <summary>Glows regardless of light, 0..1 (fire, signs).</summary>
    public float Emission { get; set; }

    internal Material Clone() => new() { Name = Name, Colour = Colour, Transparent = Transparent, Emission = Emission };

    internal bool SameAs(Material other) =>
        Name == other.Name && Colour == other.Colour && Transparent == other.Transparent && Emission == other.Emission;

    public override string ToString() => Name;
}
