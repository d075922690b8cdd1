namespace ChainDerby.Engine.Physics;

/// <summary>
/// A pair of bodies that stopped touching, for the grace in which touching again is the same
/// contact: when it parted, and how far apart their centres have drawn since.
/// </summary>
internal struct Parting(double time, BodyEntry? a, BodyEntry? b)
{
    public double Time { get; } = time;

    /// <summary>Null for a pair parted by a shape rebuilt in place: only the time counts for it.</summary>
    public BodyEntry? A { get; } = a;

    public BodyEntry? B { get; } = b;

    public float StartDistance { get; } = Distance(a, b);

    /// <summary>The most the centres have drawn apart since the pair parted.</summary>
    public float Widened { get; private set; }

    /// <summary>Measures the pair again; a body gone from the world since leaves the figure as it was.</summary>
    public void Track()
    {
        if (A is { Body.IsValid: true } && B is { Body.IsValid: true })
        {
            Widened = MathF.Max(Widened, Distance(A, B) - StartDistance);
        }
    }

    private static float Distance(BodyEntry? a, BodyEntry? b) =>
        a is { Body.IsValid: true } && b is { Body.IsValid: true } ? (a.Body.Position - b.Body.Position).Length() : 0f;
}
