using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Rendering;

/// <summary>The mesh an object shows. Reading Instance gives the object its own copy on first use.</summary>
public sealed class MeshSlot : Component
{
    private Mesh? _own;

    [SceneField] public Mesh? Asset { get; set; }

    /// <summary>The object's own mesh: the first read swaps in a copy, so shared assets never share dents.</summary>
    public Mesh? Instance
    {
        get
        {
            if (_own is null && Asset is not null)
            {
                _own = Asset.Clone($"{Asset.Name} ({SceneObject.Name})");
                Asset = _own;
            }
            return _own;
        }
        set
        {
            _own = value;
            Asset = value;
        }
    }
}
