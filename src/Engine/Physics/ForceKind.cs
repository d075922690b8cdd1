namespace ChainDerby.Engine.Physics;

/// <summary>How AddForce reads its vector.</summary>
public enum ForceKind
{
    /// <summary>A force in newtons, acting over the next physics step (dv = F·dt/m).</summary>
    Force,

    /// <summary>An acceleration acting over the next physics step, whatever the mass (dv = a·dt).</summary>
    Acceleration,

    /// <summary>A change of momentum at once (dv = J/m).</summary>
    Impulse,

    /// <summary>A change of velocity at once, whatever the mass.</summary>
    SpeedChange,
}
