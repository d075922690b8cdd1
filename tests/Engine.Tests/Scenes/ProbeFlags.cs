/*
 * Each lock is its own bit, so LockX with LockZ is 5.
 */
namespace ChainDerby.Engine.Tests.Scenes;

[Flags]
public enum ProbeFlags
{
    None = 0,
    LockX = 1,
    LockY = 2,
    LockZ = 4,
}
