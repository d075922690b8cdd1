using System.Reflection;

namespace ChainDerby.Engine.Core;

/// <summary>Marks a non-public field, or a property, that scene files may set and copies carry.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneFieldAttribute : Attribute;

/// <summary>The behaviour needs a component of this type on its object; it is added when missing.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class RequiresComponentAttribute(Type type) : Attribute
{
    internal Type Type { get; } = type;

    internal static IEnumerable<Type> RequiredBy(Type componentType)
    {
        foreach (var attribute in componentType.GetCustomAttributes<RequiresComponentAttribute>(inherit: true))
        {
            yield return attribute.Type;
        }
    }
}
