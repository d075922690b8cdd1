using System.Reflection;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Meshes;

namespace ChainDerby.Engine.Scenes;

/// <summary>
/// Checks all content: the scene list, every scene in it, and every template and material file on
/// its own (so that unused ones are checked too). Prints each error and returns their number.
/// </summary>
public static class ContentChecker
{
    /// <param name="otherProblems">Problems the caller found in files of its own (fonts): printed first and counted in.</param>
    /// <param name="held">Files checked from these bytes instead of the disk's, by content path (a save not yet written).</param>
    public static int Run(string contentRoot, IReadOnlyList<Assembly> componentAssemblies, TextWriter output,
        IReadOnlyList<string>? otherProblems = null, IReadOnlyDictionary<string, byte[]>? held = null)
    {
        return (otherProblems?.Count ?? 0) + Errors(contentRoot, componentAssemblies, output, otherProblems, held).Count;
    }

    /// <summary>As <see cref="Run"/>, giving the errors themselves (the caller's other problems are printed, not returned).</summary>
    public static IReadOnlyList<SceneLoadError> Errors(string contentRoot, IReadOnlyList<Assembly> componentAssemblies, TextWriter output,
        IReadOnlyList<string>? otherProblems = null, IReadOnlyDictionary<string, byte[]>? held = null)
    {
        held ??= new Dictionary<string, byte[]>();
        var types = new ComponentTypes(componentAssemblies);
        var generators = new MeshGenerators(componentAssemblies);
        var errors = new List<SceneLoadError>();
        var seen = new HashSet<(string, int, string, string)>();
        void Collect(LoadSession session)
        {
            // A template used by several scenes reports its own errors once.
            foreach (var e in session.Errors.All)
            {
                if (seen.Add((e.File, e.Line, e.JsonPath, e.Message)))
                {
                    errors.Add(e);
                }
            }
        }

        var listSession = new LoadSession(contentRoot, types, generators) { Held = held };
        var list = SceneList.Read(listSession);
        Collect(listSession);
        int scenes = 0;
        if (list is not null)
        {
            var runtime = new Runtime(new RuntimeOptions { ErrorOutput = output });
            foreach (string name in list.All)
            {
                var session = new LoadSession(contentRoot, types, generators) { Held = held };
                var scene = new Scene(runtime, name, -1);
                try
                {
                    SceneFileSource.BuildInto(session, scene, SceneList.SceneFile(name));
                    if (scene.RootObjects.Count == 0 && list.List.Contains(name) && !session.Errors.All.Any())
                    {
                        errors.Add(new SceneLoadError(SceneList.SceneFile(name), 1, "$", $"the scene is empty, but {SceneList.File} lists it as a level"));
                    }
                }
                finally
                {
                    scene.Unload();
                }
                Collect(session);
                scenes++;
            }
            foreach (string file in Files(contentRoot, "scenes"))
            {
                if (file != SceneList.File && !list.All.Any(n => SceneList.SceneFile(n) == file))
                {
                    errors.Add(new SceneLoadError(file, 1, "$", $"the scene file is not named in {SceneList.File}"));
                }
            }
        }
        var templates = Files(contentRoot, "templates");
        var materials = Files(contentRoot, "materials");
        // One session for them all: a template placed by others is built once, so the check stays linear.
        var templateSession = new LoadSession(contentRoot, types, generators) { Held = held };
        foreach (string file in templates)
        {
            templateSession.Template(file, null, 1, "$");
        }
        Collect(templateSession);
        foreach (string file in materials)
        {
            var session = new LoadSession(contentRoot, types, generators) { Held = held };
            session.MaterialFile(file, null, 1, "$");
            Collect(session);
        }

        foreach (string link in ContentFiles.LinkedFolders(contentRoot))
        {
            errors.Add(new SceneLoadError(link, 1, "$", "a link to a folder: content is read without following folder links, so nothing in it is checked or loaded"));
        }
        otherProblems ??= [];
        foreach (string problem in otherProblems)
        {
            output.WriteLine(problem);
        }
        foreach (var e in errors)
        {
            output.WriteLine(e);
        }
        int count = otherProblems.Count + errors.Count;
        output.WriteLine(count == 0
            ? $"content OK: {scenes} scenes, {templates.Count} templates, {materials.Count} materials"
            : $"content has {count} error{(count == 1 ? "" : "s")}");
        return errors;
    }

    private static List<string> Files(string contentRoot, string folder) => ContentFiles.Under(contentRoot, folder, "*.json");
}
