using System.Reflection;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Meshes;

/// <summary>Builds a mesh from its scene-file arguments.</summary>
internal delegate Mesh MeshGenerator(MeshParameters parameters);

/// <summary>
/// The mesh generators scene files can call by name, e.g. { "generate": "box", "size": [1, 2, 1] }:
/// the methods marked [MeshGenerator] in the engine and the given assemblies, the same assemblies
/// that the component types come from.
/// </summary>
internal sealed class MeshGenerators
{
    private readonly Dictionary<string, List<MethodInfo>> _byName = new(StringComparer.Ordinal);

    public MeshGenerators(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies.Prepend(typeof(MeshGenerators).Assembly).Distinct())
        {
            foreach (var type in assembly.GetTypes())
            {
                if (!type.IsNested)
                {
                    Collect(type);
                }
            }
        }
        Names = [.. _byName.Keys.Order(StringComparer.Ordinal)];
    }

    /// <summary>Every name a generator is marked with, in ordinal order.</summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>The generator of that name, or null with the reason (unknown, found in several places, or not a generator's method).</summary>
    public MeshGenerator? Find(string name, out string error)
    {
        error = "";
        if (!_byName.TryGetValue(name, out var methods))
        {
            error = $"unknown mesh generator \"{name}\"";
            return null;
        }
        if (methods.Count > 1)
        {
            error = $"mesh generator \"{name}\" is ambiguous: {string.Join(", ", methods.Select(Describe).Order(StringComparer.Ordinal))}";
            return null;
        }
        var method = methods[0];
        var parameters = method.GetParameters();
        if (!method.IsStatic || method.ReturnType != typeof(Mesh) || parameters.Length != 1 || parameters[0].ParameterType != typeof(MeshParameters))
        {
            error = $"mesh generator \"{name}\" ({Describe(method)}) must be a static method taking MeshParameters and returning Mesh";
            return null;
        }
        return method.CreateDelegate<MeshGenerator>();
    }

    private void Collect(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(all))
        {
            if (method.GetCustomAttribute<MeshGeneratorAttribute>() is { } marked)
            {
                if (!_byName.TryGetValue(marked.Name, out var list))
                {
                    _byName[marked.Name] = list = [];
                }
                list.Add(method);
            }
        }
    }

    private static string Describe(MethodInfo method) => $"{method.DeclaringType!.FullName}.{method.Name}";
}
