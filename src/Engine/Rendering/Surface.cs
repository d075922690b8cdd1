using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Engine.Rendering;

/// <summary>Draws the object's mesh, one material per sub-mesh.</summary>
public sealed class Surface : Component
{
    private Material[] _materials = [];
    private bool[] _owned = [];

    [SceneField] public bool Enabled { get; set; } = true;

    /// <summary>A copy of the material list; assigning replaces the list.</summary>
    [SceneField]
    public Material[] Materials
    {
        get => (Material[])_materials.Clone();
        set
        {
            _materials = (Material[])value.Clone();
            _owned = new bool[_materials.Length];
        }
    }

    public int MaterialCount => _materials.Length;
    public Material? MaterialAt(int slot) => slot < _materials.Length ? _materials[slot] : null;

    /// <summary>Slot 0.</summary>
    public Material? Material
    {
        get => MaterialAt(0);
        set
        {
            if (value is null)
            {
                return;
            }
            if (_materials.Length == 0)
            {
                Materials = [value];
            }
            else
            {
                _materials[0] = value;
                _owned[0] = false;
            }
        }
    }

    /// <summary>The colour of slot 0; writing it gives this renderer its own material instance.</summary>
    public Colour Colour
    {
        get => Material?.Colour ?? Colour.White;
        set => OwnMaterial(0).Colour = value;
    }

    /// <summary>This renderer's own instance of a slot's material, made on first use.</summary>
    internal Material OwnMaterial(int slot)
    {
        if (slot >= _materials.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(slot), $"'{SceneObject.Name}' has {_materials.Length} material slots.");
        }
        if (!_owned[slot])
        {
            _materials[slot] = _materials[slot].Clone();
            _owned[slot] = true;
        }
        return _materials[slot];
    }
}
