using System.Reflection;
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Scenes;

/// <summary>Component types by class name across the engine and the given assemblies.</summary>
internal sealed class ComponentTypes
{
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies.Prepend(typeof(Component).Assembly).Distinct())
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsClass && typeof(Component).IsAssignableFrom(type) && !type.IsNested)
                {
                    if (!_byName.TryGetValue(type.Name, out var list))
                    {
                        _byName[type.Name] = list = [];
                    }
                    list.Add(type);
                }
            }
        }
    }

    /// <summary>The type of that name, or null with the reason (unknown, or found in several places).</summary>
    public Type? Find(string name, out string error)
    {
        error = "";
        if (!_byName.TryGetValue(name, out var types))
        {
            error = $"unknown component type \"{name}\"";
            return null;
        }
        if (types.Count > 1)
        {
            error = $"component type \"{name}\" is ambiguous: {string.Join(", ", types.Select(t => t.FullName))}";
            return null;
        }
        return types[0];
    }
}
