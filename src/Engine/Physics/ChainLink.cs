using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Physics;

/// <summary>Marks a link object a chain built, so that a copy of the chain reuses its links.</summary>
internal sealed class ChainLink : Component;
