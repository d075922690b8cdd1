/*
 * Converts one JSON item into an object of a requested type, driven by a single switch over that
 * type. Scalars, vectors and enums are decoded here, while meshes, button actions, materials,
 * templates and references go to helpers reached through the load session. Lists recurse into the
 * same entry point, so an element follows the same rules as a lone field. Failure is signalled by
 * false rather than an exception, with errors reported through the value site, which carries the
 * JSON path. Callers must test the returned flag, because null can be a valid result.
 */
using System.Collections;
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Engine.Scenes;

/// <summary>Turns a JSON value into a value of a field's type, reporting what was expected when it cannot.</summary>
internal sealed class ValueReader(LoadSession session)
{
    /// <summary>
    /// Matched by ordinal comparison and then cut off: "template:templates/x.json" asks the session
    /// for "templates/x.json".
    /// </summary>
    public const string TemplatePrefix = "template:";
    public const string MaterialPrefix = "material:";

    /// <summary>
    /// On false, value is meaningless and may even be non-null, since several cases assign it
    /// before checking the item. Many cases return "check || site.Expected(...)": Expected reports
    /// and returns false, so the error is written only when the check fails.
    /// </summary>
    public bool TryRead(JsonItem item, Type type, in ValueSite site, out object? value)
    {
        value = null;
        // Must precede the switch: the reference and asset cases below expect a string or an
        // object. For other types null falls through and is handled like any other item.
        if (item.Kind == JsonItemKind.Null && AcceptsNull(type))
        {
            return true;
        }
        switch (type)
        {
            case Type when type == typeof(string):
                value = item.Text;
                return item.IsString || site.Expected(item, "a string");
            case Type when type == typeof(bool):
                value = item.Kind == JsonItemKind.True;
                return item.IsBool || site.Expected(item, "true or false");
            case Type when type == typeof(float):
                value = (float)item.Number;
                return IsFloat(item, site);
            // Doubles pass the same IsFloat test as floats, so the wider type does not widen what
            // a file may contain.
            case Type when type == typeof(double):
                value = item.Number;
                return IsFloat(item, site);
            case Type when type == typeof(int):
                // The bounds are checked before the cast, so 3000000000 gives null and an error
                // instead of a wrapped int.
                value = WholeNumber(item, int.MinValue, int.MaxValue) is { } i ? (int)i : null;
                return value is not null || site.Expected(item, "a whole number");
            case Type when type == typeof(long):
                value = WholeNumber(item, long.MinValue, long.MaxValue);
                return value is not null || site.Expected(item, "a whole number");
            case { IsEnum: true }:
                return TryReadEnum(item, type, site, out value);
            case Type when type == typeof(Vector2):
                value = Floats(item, 2, site, "a vector [x, y]") is { } v2 ? new Vector2(v2[0], v2[1]) : null;
                return value is not null;
            case Type when type == typeof(Vector3):
                value = Floats(item, 3, site, "a vector [x, y, z]") is { } v3 ? new Vector3(v3[0], v3[1], v3[2]) : null;
                return value is not null;
            case Type when type == typeof(Vector4):
                value = Floats(item, 4, site, "a vector [x, y, z, w]") is { } v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : null;
                return value is not null;
            // Takes three angles, not four quaternion components; a list of four numbers is
            // rejected by the count check in Floats.
            case Type when type == typeof(Quaternion):
                value = Floats(item, 3, site, "Euler angles [x, y, z] in degrees") is { } e ? Rotation.FromAngles(e[0], e[1], e[2]) : null;
                return value is not null;
            case Type when type == typeof(Colour):
                value = item.IsString && Colour.TryParseHex(item.Text, out var colour) ? colour : null;
                return value is not null || site.Expected(item, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
            case Type when type == typeof(Material):
                return TryReadMaterial(item, site, out value);
            case Type when type == typeof(Mesh):
            {
                bool ok = session.Meshes.TryGenerate(item, site, out var mesh);
                value = mesh;
                return ok;
            }
            // Has to stand before the plain SceneObject and Transform cases, which would otherwise
            // take the prefixed string and treat it as a reference.
            case Type when (type == typeof(SceneObject) || type == typeof(Transform))
                           && item.IsString && item.Text.StartsWith(TemplatePrefix, StringComparison.Ordinal):
            {
                // A template may be held by its root object or by the root's transform.
                var root = session.Template(item.Text[TemplatePrefix.Length..], site.Scope, item.Line, site.Path);
                value = type == typeof(Transform) ? root?.Transform : root;
                return root is not null;
            }
            // Only strings starting with '@' reach the resolver; other items are reported here, so
            // that the message can mention templates as well as references.
            case Type when type == typeof(SceneObject):
                return item.IsString && item.Text.StartsWith('@')
                    ? session.References.TryResolve(item, type, site, out value)
                    : site.Expected(item, $"{References.Form} or a template \"template:templates/x.json\"");
            case Type when type == typeof(Transform) || typeof(Component).IsAssignableFrom(type):
                return session.References.TryResolve(item, type, site, out value);
            case Type when type == typeof(ButtonAction):
            {
                bool ok = session.ButtonActions.TryRead(item, site, out var action);
                value = action;
                return ok;
            }
            // Only one-dimensional arrays are read; an array of higher rank ends in the default
            // case and its error.
            case { IsArray: true } when type.GetArrayRank() == 1:
                return TryReadList(item, type.GetElementType()!, site, out value, asArray: true);
            case { IsGenericType: true } when type.GetGenericTypeDefinition() == typeof(List<>):
                return TryReadList(item, type.GetGenericArguments()[0], site, out value, asArray: false);
            default:
                site.Error(item, $"fields of type {type.Name} cannot be set from content files");
                return false;
        }
    }

    /// <summary>Assets and references may be left empty with null; values, strings and lists may not.</summary>
    private static bool AcceptsNull(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || type == typeof(Material) || type == typeof(Mesh)
        || typeof(Component).IsAssignableFrom(type);

    /// <summary>
    /// Accepts two forms: a prefixed string naming a material file, or an object describing the
    /// material in place. Null was already accepted by TryRead.
    /// </summary>
    private bool TryReadMaterial(JsonItem item, in ValueSite site, out object? value)
    {
        value = null;
        if (item.IsString && item.Text.StartsWith(MaterialPrefix, StringComparison.Ordinal))
        {
            value = session.MaterialFile(item.Text[MaterialPrefix.Length..], site.Scope, item.Line, site.Path);
            return value is not null;
        }
        if (item.Kind == JsonItemKind.Object)
        {
            value = session.Materials.Read(item, site, "material");
            return value is not null;
        }
        return site.Expected(item, $"a material {MaterialReader.Form} or \"material:materials/x.json\"");
    }

    /// <summary>
    /// Builds a List of the element type by reflection, then copies it to an array if asked, since
    /// elementType is known only at run time.
    /// </summary>
    private bool TryReadList(JsonItem item, Type elementType, in ValueSite site, out object? value, bool asArray)
    {
        value = null;
        if (item.Kind != JsonItemKind.Array)
        {
            return site.Expected(item, "a list [ ... ]");
        }
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        bool ok = true;
        for (int i = 0; i < item.Items.Count; i++)
        {
            // A bad element does not stop the loop, so one load reports the errors of all
            // elements; the list is then discarded whole. A null element is kept where its type
            // accepts null.
            if (TryRead(item.Items[i], elementType, site.At(i), out var element))
            {
                list.Add(element);
            }
            else
            {
                ok = false;
            }
        }
        if (!ok)
        {
            return false;
        }
        if (asArray)
        {
            var array = Array.CreateInstance(elementType, list.Count);
            list.CopyTo(array, 0);
            value = array;
        }
        else
        {
            value = list;
        }
        return true;
    }

    /// <summary>
    /// Names must match exactly, including case. For a flags enum "A, B" is split, trimmed and each
    /// part checked; for other enums the whole text must be one name, so "A, B" fails. An empty
    /// part, as in "A,", fails too.
    /// </summary>
    private static bool TryReadEnum(JsonItem item, Type type, in ValueSite site, out object? value)
    {
        value = null;
        var names = Enum.GetNames(type);
        bool flags = type.IsDefined(typeof(FlagsAttribute), inherit: false);
        string expected = flags
            ? $"names of {type.Name} joined by commas ({string.Join(", ", names)})"
            : $"one of {string.Join(", ", names)}";
        if (!item.IsString)
        {
            return site.Expected(item, expected);
        }
        var parts = flags ? item.Text.Split(',', StringSplitOptions.TrimEntries) : [item.Text];
        if (!parts.All(names.Contains))
        {
            return site.Expected(item, expected);
        }
        // Enum.Parse also takes numbers; the names were checked above, so only names get here.
        value = Enum.Parse(type, string.Join(", ", parts));
        return true;
    }

    /// <summary>
    /// Accepts 3.0 as 3, but gives null for 3.5, whose floor differs. It reports nothing; the
    /// caller does.
    /// </summary>
    private static long? WholeNumber(JsonItem item, long min, long max) =>
        item.Kind == JsonItemKind.Number && item.Number == Math.Floor(item.Number) && item.Number >= min && item.Number <= max
            ? (long)item.Number
            : null;

    /// <summary>
    /// Separates two errors: an item that is no number, and a number that fails the item's own
    /// float test.
    /// </summary>
    private static bool IsFloat(JsonItem item, in ValueSite site) =>
        item.Kind != JsonItemKind.Number ? site.Expected(item, "a number") : item.IsFloat || site.Expected(item, JsonItem.FloatForm);

    /// <summary>The list's numbers, or null with an error naming the list or the number out of range.</summary>
    private static float[]? Floats(JsonItem item, int count, in ValueSite site, string form)
    {
        // A wrong shape is reported once, at the list; [1, 2] for a Vector3 stops here. Only then
        // are numbers checked singly, each at its own index, ending at the first failure.
        if (item.Kind != JsonItemKind.Array || item.Items.Count != count || item.Items.Any(i => i.Kind != JsonItemKind.Number))
        {
            site.Expected(item, form);
            return null;
        }
        for (int i = 0; i < count; i++)
        {
            if (!IsFloat(item.Items[i], site.At(i)))
            {
                return null;
            }
        }
        return [.. item.Items.Select(i => (float)i.Number)];
    }
}
