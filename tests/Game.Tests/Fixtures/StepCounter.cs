using ChainDerby.Engine.Core;

namespace ChainDerby.Game.Tests.Fixtures;

/// <summary>Counts physics steps; made first in a fixture scene so it runs before the cars.</summary>
internal sealed class StepCounter : Behaviour
{
    public int Steps;

    protected internal override void OnPhysicsStep() => Steps++;
}
