using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Game.props;

/// <summary>A glass pane that a wrecking ball shatters into its demolition object.</summary>
public sealed class Glasses : Behaviour
{
    public SceneObject? breakEffect;
    public Surface? mesh;
    public Collider? _collider;

    /// <summary>Balls whose names contain this pass through; an empty text is in every name, so nothing breaks the pane.</summary>
    [SceneField] private string _theName = "";

    protected override void OnStart()
    {
        mesh = Get<Surface>();
        _collider = Get<Collider>();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Tag != GameTags.Ball || other.SceneObject.Name.Contains(_theName, StringComparison.Ordinal))
        {
            return;
        }
        if (mesh is not null)
        {
            mesh.Enabled = false;
        }
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }
        if (breakEffect is not null)
        {
            breakEffect.Active = true;
            breakEffect.Transform.AttachTo(null, keepWorld: true);
        }
    }
}
