namespace ChainDerby.Engine.Meshes;

/// <summary>
/// Marks a static method taking MeshParameters and returning a Mesh as the generator that scene
/// files call by this name, { "generate": "name", ... }. It is found on the top-level types of the
/// engine and of the assemblies the scenes are read with.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MeshGeneratorAttribute(string name) : Attribute
{
    internal string Name { get; } = name;
}
