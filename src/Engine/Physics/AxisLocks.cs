namespace ChainDerby.Engine.Physics;

/// <summary>Axes a body may not move along or turn about, in world axes.</summary>
[Flags]
public enum AxisLocks
{
    None = 0,
    PositionX = 1,
    PositionY = 2,
    PositionZ = 4,
    RotationX = 8,
    RotationY = 16,
    RotationZ = 32,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    All = Position | Rotation,
}
