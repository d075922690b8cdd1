using ChainDerby.Engine.Core;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Scenes;

/// <summary>
/// What clean loads of one scene source made from its files: each file's bytes and parsed tree, the
/// templates and the material files. A later load takes them instead of reading, parsing and building
/// again, once every file they came from still holds the same bytes; one changed, missing or
/// unreadable file drops them all, so an edit is read afresh and its errors are reported as ever.
/// Templates are only read (copied by Spawn); a material is shared like them, so one written to
/// in play drops them all too, and the next load makes its materials afresh from the files.
/// A scene file is kept as checked only by a clean load of its scene. Never changed once made: a
/// load takes a snapshot and a clean load makes the next one.
/// </summary>
internal sealed class KeptContent
{
    public static readonly KeptContent None = new([], [], [], [], []);

    private readonly Dictionary<string, KeptFile> _files;

    // Scene files parsed ahead of their load: that load still checks the scene it builds.
    private readonly HashSet<string> _notChecked;
    private readonly Dictionary<string, SceneObject> _templates;
    private readonly Dictionary<string, Material> _materials;

    // Every material the kept content holds, with a copy of it as made.
    private readonly List<(Material Kept, Material AsMade)> _madeMaterials;

    private KeptContent(Dictionary<string, KeptFile> files, HashSet<string> notChecked, Dictionary<string, SceneObject> templates,
        Dictionary<string, Material> materials, List<(Material, Material)> madeMaterials)
    {
        _files = files;
        _notChecked = notChecked;
        _templates = templates;
        _materials = materials;
        _madeMaterials = madeMaterials;
    }

    public KeptFile? File(string path) => _files.GetValueOrDefault(path);

    /// <summary>False for a scene file parsed ahead, whose scene no load has checked yet.</summary>
    public bool Checked(string path) => !_notChecked.Contains(path);

    public SceneObject? Template(string path) => _templates.GetValueOrDefault(path);

    public Material? Material(string path) => _materials.GetValueOrDefault(path);

    /// <summary>This, when every file still holds the bytes it was read with and no material was written to; otherwise nothing kept.</summary>
    public KeptContent IfUnchanged(string contentRoot)
    {
        foreach (var (kept, asMade) in _madeMaterials)
        {
            if (!kept.SameAs(asMade))
            {
                return None;
            }
        }
        foreach (var (path, file) in _files)
        {
            if (!file.Unchanged(ContentPath.Full(contentRoot, path)))
            {
                return None;
            }
        }
        return this;
    }

    /// <summary>This and what a load without errors read and made; an unchecked file was read for a load to come.</summary>
    public KeptContent With(IReadOnlyDictionary<string, KeptFile> files, IReadOnlyDictionary<string, SceneObject?> templates,
        IReadOnlyDictionary<string, Material?> materials, string? uncheckedFile = null)
    {
        if (files.Count == 0 && templates.Count == 0 && materials.Count == 0)
        {
            return this;
        }
        var keptFiles = new Dictionary<string, KeptFile>(_files, StringComparer.Ordinal);
        var notChecked = new HashSet<string>(_notChecked, StringComparer.Ordinal);
        foreach (var (path, file) in files)
        {
            keptFiles[path] = file;
            notChecked.Remove(path);
        }
        if (uncheckedFile is not null)
        {
            notChecked.Add(uncheckedFile);
        }
        var madeMaterials = new List<(Material, Material)>(_madeMaterials);
        var seen = new HashSet<Material>(_madeMaterials.Select(m => m.Kept), ReferenceEqualityComparer.Instance);
        foreach (var material in materials.Values.Concat(templates.Values.SelectMany(MaterialsIn)))
        {
            if (material is not null && seen.Add(material))
            {
                madeMaterials.Add((material, material.Clone()));
            }
        }
        return new KeptContent(keptFiles, notChecked, Merge(_templates, templates), Merge(_materials, materials), madeMaterials);
    }

    private static Dictionary<string, T> Merge<T>(Dictionary<string, T> kept, IReadOnlyDictionary<string, T?> made) where T : class
    {
        var merged = new Dictionary<string, T>(kept, StringComparer.Ordinal);
        foreach (var (path, value) in made)
        {
            if (value is not null)
            {
                merged[path] = value;
            }
        }
        return merged;
    }

    /// <summary>The materials in a template's scene fields, inline ones and files' alike.</summary>
    private static IEnumerable<Material> MaterialsIn(SceneObject? template)
    {
        if (template is null)
        {
            yield break;
        }
        foreach (var component in template.Components)
        {
            foreach (var field in SceneField.For(component.GetType()))
            {
                if (field.Type == typeof(Material) && field.GetValue(component) is Material material)
                {
                    yield return material;
                }
                else if (field.Type == typeof(Material[]) && field.GetValue(component) is Material[] list)
                {
                    foreach (var item in list)
                    {
                        yield return item;
                    }
                }
            }
        }
        for (int i = 0; i < template.Transform.ChildCount; i++)
        {
            foreach (var material in MaterialsIn(template.Transform.Child(i).SceneObject))
            {
                yield return material;
            }
        }
    }
}
