namespace ChainDerby.Game.deform;

/// <summary>Kind of a debug shape; it picks the colour.</summary>
public enum MG_GizmoType
{
    None = 0,
    Bounds = 1,
    Chunk = 2,
}
