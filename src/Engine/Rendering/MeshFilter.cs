using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Rendering;

/// <summary>The mesh an object shows. Reading Mesh gives the object its own copy on first use.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _own;

    [SceneField] public Mesh? SharedMesh { get; set; }

    /// <summary>The object's own mesh: the first read swaps in a copy, so shared assets never share dents.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_own is null && SharedMesh is not null)
            {
                _own = SharedMesh.Clone($"{SharedMesh.Name} ({SceneObject.Name})");
                SharedMesh = _own;
            }
            return _own;
        }
        set
        {
            _own = value;
            SharedMesh = value;
        }
    }
}
