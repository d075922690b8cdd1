namespace ChainDerby.Engine.Platform;

/// <summary>What a path names on disk.</summary>
internal enum EntryKind
{
    Missing,
    Regular,
    Directory,
    Link,

    /// <summary>A pipe, socket or device: opening one can block for good.</summary>
    Special,
}
