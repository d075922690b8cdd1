/*
 * Finds by reflection which members of a component type scene data may set, and reads or writes
 * them on an instance. Discover filters the members of a type and its bases and wraps each in a
 * SceneField; For keeps that list per type, so the reflection cost is paid on first use. Find
 * searches the same list by name.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace ChainDerby.Engine.Core;

/// <summary>A member that scene files set and copies carry: a public field or a [SceneField] member.</summary>
internal sealed class SceneField
{
    /// <summary>
    /// Each constructor sets one of these two and leaves the other null; GetValue and SetValue
    /// branch on that.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    // Read once: every load asks for them on every field it sets or checks.
    private readonly Attribute[] _attributes;

    private SceneField(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        _attributes = System.Attribute.GetCustomAttributes(field, inherit: true);
    }

    private SceneField(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        _attributes = System.Attribute.GetCustomAttributes(property, inherit: true);
    }

    public string Name { get; }
    public Type Type { get; }

    /// <summary>An attribute on the member, or null.</summary>
    public T? Attribute<T>() where T : Attribute
    {
        foreach (var attribute in _attributes)
        {
            if (attribute is T found)
            {
                return found;
            }
        }
        return null;
    }

    public object? GetValue(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void SetValue(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }

    private static readonly ConcurrentDictionary<Type, IReadOnlyList<SceneField>> Cache = new();

    /// <summary>The scene fields of a component type, base classes first, in declaration order.</summary>
    public static IReadOnlyList<SceneField> For(Type type) => Cache.GetOrAdd(type, Discover);

    /// <summary>
    /// Names match exactly, case included. If a derived class hides a base field of the same name,
    /// the base one is returned, because For lists base classes first.
    /// </summary>
    public static SceneField? Find(Type type, string name)
    {
        foreach (var f in For(type))
        {
            if (f.Name == name)
            {
                return f;
            }
        }
        return null;
    }

    private static IReadOnlyList<SceneField> Discover(Type type)
    {
        var chain = new List<Type>();
        // Stops below Component, so its own members are not listed. Inserting at the front turns
        // the derived-to-base walk into base-first order.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }
        var fields = new List<SceneField>();
        // DeclaredOnly makes each class report just its own members; without it, inherited ones
        // would appear again at each level.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            // GetMembers promises no order. Field tokens sort below property tokens, so a class's
            // fields come before its properties.
            foreach (var member in t.GetMembers(flags).OrderBy(m => m.MetadataToken))
            {
                bool marked = member.IsDefined(typeof(SceneFieldAttribute), inherit: false);
                switch (member)
                {
                    // Readonly and const fields cannot be scene data, and non-public ones need the
                    // attribute. Backing fields of auto-properties are compiler-generated and
                    // skipped.
                    case FieldInfo f when !f.IsInitOnly && !f.IsLiteral && (f.IsPublic || marked)
                                          && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)):
                        fields.Add(new SceneField(f));
                        break;
                    // Even a public property needs the attribute; one without a getter or setter,
                    // or with an index, is left out silently.
                    case PropertyInfo p when marked && p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0:
                        fields.Add(new SceneField(p));
                        break;
                }
            }
        }
        return fields;
    }
}
