using ChainDerby.Engine.Maths;

namespace ChainDerby.Game.deform;

/// <summary>Vertices sorted together by position, so that an impact visits only the chunks it can reach.</summary>
public sealed class DeformChunk
{
    public List<int> vertexIndexes = [];

    /// <summary>In the mesh's local space.</summary>
    public Bounds chunkBounds;
}
