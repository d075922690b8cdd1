namespace ChainDerby.Desktop.Rendering.Shadows;

/// <summary>How the sun's shadows are drawn; the values are the saved setting's.</summary>
internal enum ShadowQuality
{
    /// <summary>Soft discs under cars, balls and pickups only.</summary>
    Off = 0,

    /// <summary>Every caster's shadow flattened onto the floor and drawn over it: sharp edges, cheap.</summary>
    On = 1,

    /// <summary>Shade maps over the floor looked up by its every pixel: soft edges, dear under software OpenGL.</summary>
    High = 2,
}
