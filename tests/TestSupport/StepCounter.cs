using ChainDerby.Engine.Core;

namespace ChainDerby.TestSupport;

/// <summary>Counts physics steps; made first in a fixture scene so it runs before the cars.</summary>
public sealed class StepCounter : Behaviour
{
    public int Steps;

    protected internal override void OnPhysicsStep() => Steps++;
}
