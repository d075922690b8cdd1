/*
 * Builds a material by matching each key of a JSON object to a settable property found by
 * reflection and having the ValueReader convert the value to that property's type. One fault makes
 * the result null, yet the remaining members are still read.
 */
using System.Reflection;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Scenes;

/// <summary>
/// Materials, inline or as a file's root: { "colour": "#RRGGBB", "transparent": true, ... } with the
/// material's settable properties in camelCase.
/// </summary>
internal sealed class MaterialReader(ValueReader values)
{
    public const string Form = "{ \"colour\": \"#RRGGBB\" }";

    /// <summary>
    /// Only the first letter is lowered, so a property LikeThis is reached by the key likeThis.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, PropertyInfo> Properties = typeof(Material)
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.CanRead && p.CanWrite)
        .ToDictionary(p => char.ToLowerInvariant(p.Name[0]) + p.Name[1..]);

    public Material? Read(JsonItem item, in ValueSite site, string defaultName)
    {
        if (item.Kind != JsonItemKind.Object)
        {
            site.Expected(item, $"a material {Form}");
            return null;
        }
        bool ok = JsonKeys.Check(item, site, [.. Properties.Keys], "a material");
        var material = new Material { Name = defaultName };
        foreach (var m in item.Members)
        {
            if (Properties.TryGetValue(m.Name, out var property)
                && values.TryRead(m.Value, property.PropertyType, site.At(m.Name), out var value))
            {
                property.SetValue(material, value);
            }
            else
            {
                // An unknown key also lands here, already reported by the key check above.
                ok = false;
            }
        }
        return ok ? material : null;
    }
}
