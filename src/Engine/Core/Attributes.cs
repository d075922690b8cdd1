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

/// <summary>
/// The least value a scene may give this number, or each part of this vector; with exclusive, the
/// value must lie above it. A file that goes below is a content error.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MinimumAttribute(double least, bool exclusive = false) : Attribute
{
    internal double Least { get; } = least;
    internal bool Exclusive { get; } = exclusive;
}

/// <summary>An object holds at most one component of this type (a second is a content error).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class OnePerObjectAttribute : Attribute;

/// <summary>A scene holds at most one component of this type (a second is a content error).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class OnePerSceneAttribute : Attribute;

/// <summary>A reference a scene must set: the component cannot work without it (a missing one is a content error).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredInSceneAttribute : Attribute;

/// <summary>
/// An object whose children are waypoints driven in a loop: a content error when a waypoint lies
/// inside the footprint of a solid collider tagged obstacleTag, or when two waypoints in turn (the
/// last and the first too) are no more than minimumGap apart.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class WaypointLoopAttribute(string obstacleTag, float minimumGap) : Attribute
{
    internal string ObstacleTag { get; } = obstacleTag;
    internal float MinimumGap { get; } = minimumGap;
}
