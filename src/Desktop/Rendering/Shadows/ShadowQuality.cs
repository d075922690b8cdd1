namespace ChainDerby.Desktop.Rendering.Shadows;

/// <summary>How the sun's shadows are drawn; the values are the saved setting's.</summary>
internal enum ShadowQuality
{
    /// <summary>Soft discs under cars, balls and pickups only.</summary>
    Off = 0,
    On = 1,

    /// <summary>Finer maps and a wider, softer filter.</summary>
    High = 2,
}
