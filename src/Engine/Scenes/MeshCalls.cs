/*
 * Turns a mesh generator call in a content file into a mesh, or into errors at the lines
 * concerned. TryGenerate checks the call's shape and generator name, looks its canonical text up
 * among the meshes already made, and on a miss converts the arguments, runs the generator and
 * stores the result. The state it changes is that one table, which may be handed in and shared
 * with other loads.
 */
using System.Collections.Concurrent;
using System.Numerics;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Scenes;

/// <summary>
/// Mesh generator calls, { "generate": "box", "size": [1, 2, 1] }. Equal calls share one mesh, so
/// the renderer can share its upload: within one load, and across the loads of one scene source
/// when it keeps the meshes made (a retry then rebuilds its scene without remaking them). Sharing
/// is sound because nothing writes to a scene's asset meshes: a dent writes to its object's copy.
/// </summary>
internal sealed class MeshCalls(MeshGenerators generators, ConcurrentDictionary<string, Mesh>? made = null)
{
    public const string Form = "a mesh generator call { \"generate\": \"name\", ... }";

    /// <summary>
    /// Keyed by canonical text, so layout and key order do not matter: size [1.0, 2, 1] finds the
    /// mesh made for [1, 2, 1]. A failed call is not stored, so it reports its errors again
    /// wherever it is repeated.
    /// </summary>
    private readonly ConcurrentDictionary<string, Mesh> _made = made ?? new();

    public bool TryGenerate(JsonItem item, in ValueSite site, out Mesh? mesh)
    {
        mesh = null;
        if (item.Kind != JsonItemKind.Object || item.Member("generate") is not { } name)
        {
            return site.Expected(item, Form);
        }
        if (!name.Value.IsString || !generators.Names.Contains(name.Value.Text))
        {
            return site.At("generate").Expected(name.Value, $"the name of a mesh generator ({string.Join(", ", generators.Names)})");
        }
        if (generators.Find(name.Value.Text, out string unusable) is not { } generator)
        {
            site.At("generate").Error(name.Value, unusable);
            return false;
        }
        string key = item.Canonical();
        if (_made.TryGetValue(key, out mesh))
        {
            return true;
        }
        var arguments = new Dictionary<string, object>();
        // Kept so that an argument the generator turns out not to read can be reported at its own
        // line.
        var lines = new Dictionary<string, JsonMember>();
        bool ok = true;
        foreach (var m in item.Members)
        {
            if (m.Name == "generate")
            {
                continue;
            }
            lines[m.Name] = m;
            object? value = Argument(m.Value);
            if (value is null)
            {
                ok = site.At(m.Name).Expected(m.Value, $"{JsonItem.FloatForm}, a vector [x, y, z] of them, true or false, or a string");
            }
            else if (!arguments.TryAdd(m.Name, value))
            {
                site.Scope.Error(m.Line, site.At(m.Name).Path, $"\"{m.Name}\" is given twice");
                ok = false;
            }
        }
        // The loop goes on past a bad argument so that one load reports them all; the generator is
        // not run on a partial set.
        if (!ok)
        {
            return false;
        }
        var parameters = new MeshParameters(arguments);
        try
        {
            mesh = generator(parameters);
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            site.Error(item, $"mesh generator \"{name.Value.Text}\": {e.Message}");
            return false;
        }
        foreach (string unread in parameters.Unread)
        {
            var m = lines[unread];
            site.Scope.Error(m.Line, site.At(unread).Path, $"unknown argument \"{unread}\" for mesh generator \"{name.Value.Text}\"");
            ok = false;
        }
        if (ok)
        {
            // Another load may have stored an equal call meanwhile; GetOrAdd then returns that
            // mesh and this one is dropped, so both share one instance.
            mesh = _made.GetOrAdd(key, mesh);
        }
        return ok;
    }

    /// <summary>
    /// Null means the value cannot be an argument: 1e39, [1, 2], null or a nested object.
    /// </summary>
    private static object? Argument(JsonItem value) => value.Kind switch
    {
        JsonItemKind.Number when value.IsFloat => value.Number,
        JsonItemKind.String => value.Text,
        JsonItemKind.True => true,
        JsonItemKind.False => false,
        JsonItemKind.Array when value.Items.Count == 3 && value.Items.All(i => i.IsFloat) =>
            new Vector3((float)value.Items[0].Number, (float)value.Items[1].Number, (float)value.Items[2].Number),
        _ => null,
    };
}
