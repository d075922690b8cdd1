/*
 * Follows a slash-separated path through the object tree, one segment at a time. Resolve picks the
 * starting point, then goes up for ".." and down by name through Single. Failure gives null with
 * the reason in error, which callers build into their own message; on success error is empty.
 */
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Scenes;

/// <summary>
/// Resolves the object part of a reference: "A/B" from the scene's roots, "./B" or "../B" from
/// the object holding the field. Every step must name exactly one object.
/// </summary>
internal static class ObjectPaths
{
    /// <summary>
    /// The slash is part of the test, so names such as ".x" or "..x" count as ordinary names.
    /// </summary>
    public static bool IsRelative(string path) => path == "." || path == ".." || path.StartsWith("./", StringComparison.Ordinal)
        || path.StartsWith("../", StringComparison.Ordinal);

    public static SceneObject? Resolve(string path, SceneObject owner, Scene? scene, out string error)
    {
        error = "";
        var segments = path.Split('/');
        SceneObject? current;
        int first;
        // From a "Wheel" under "Car", "../Door" starts at the wheel with segment 0, goes up to
        // "Car" and then down to its child "Door".
        if (IsRelative(path))
        {
            current = owner;
            first = 0;
        }
        else if (scene is null)
        {
            error = "inside a template a reference starts with \"@./\" or \"@../\" and stays within the template";
            return null;
        }
        else
        {
            // The first segment is used up here, so the loop starts at 1. If no single root
            // matches, the loop is skipped and this error is returned.
            current = Single(scene.RootObjects, segments[0], "at the scene's top level", out error);
            first = 1;
        }
        for (int i = first; i < segments.Length && current is not null; i++)
        {
            string segment = segments[i];
            // Skipping empty segments makes "A//B" and "A/" mean "A/B" and "A".
            if (segment is "" or ".")
            {
                continue;
            }
            if (segment == "..")
            {
                var parent = current.Transform.Parent?.SceneObject;
                if (parent is null)
                {
                    error = $"\"..\" goes above \"{current.Name}\", which has no parent";
                }
                current = parent;
                continue;
            }
            current = Single(current.Transform.Children.Select(t => t.SceneObject), segment, $"under \"{current.Name}\"", out error);
        }
        return current;
    }

    /// <summary>
    /// Looks through all candidates even after a match, because a duplicate name must fail with its
    /// count rather than pick whichever object comes first. Names are compared case-sensitively.
    /// </summary>
    private static SceneObject? Single(IEnumerable<SceneObject> candidates, string name, string where, out string error)
    {
        error = "";
        SceneObject? found = null;
        int count = 0;
        foreach (var c in candidates)
        {
            if (c.Name == name)
            {
                found ??= c;
                count++;
            }
        }
        if (count == 0)
        {
            error = $"there is no object \"{name}\" {where}";
            return null;
        }
        if (count > 1)
        {
            error = $"{count} objects are named \"{name}\" {where}; a path needs the name to be unique";
            return null;
        }
        return found;
    }
}
