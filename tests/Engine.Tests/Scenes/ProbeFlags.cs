namespace ChainDerby.Engine.Tests.Scenes;

[Flags]
public enum ProbeFlags
{
    None = 0,
    FreezeX = 1,
    FreezeY = 2,
    FreezeZ = 4,
}
