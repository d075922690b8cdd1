using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Scenes;

/// <summary>A field value read once every object of the file exists, so references can point anywhere in it.</summary>
internal readonly record struct PendingField(Component Target, SceneField Field, JsonItem Value, ValueSite Site);
