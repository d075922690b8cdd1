/*
 * Turns a reference string from a content file into the object, transform or component that a
 * field needs. TryResolve splits the text, FindObject follows the path and FindComponent looks up
 * a named type on the object found. Whichever method meets a problem reports it at the site, so a
 * caller that gets null or false should stop without adding an error.
 */
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Scenes;

/// <summary>
/// Object references in content: "@Path/To/Object" gives the object, its transform or its component
/// of the field's type; "@Path:Type" names the component type.
/// </summary>
internal sealed class References(ComponentTypes types)
{
    public const string Form = "a reference \"@Path/To/Object\" or \"@Path/To/Object:Type\"";

    public bool TryResolve(JsonItem item, Type fieldType, in ValueSite site, out object? value)
    {
        value = null;
        if (!item.IsString || !item.Text.StartsWith('@'))
        {
            return site.Expected(item, Form);
        }
        string body = item.Text[1..];
        int colon = body.LastIndexOf(':');
        string path = colon >= 0 ? body[..colon] : body;
        string? typeName = colon >= 0 ? body[(colon + 1)..] : null;
        var target = FindObject(item, path, site);
        if (target is null)
        {
            return false;
        }
        if (typeName is null)
        {
            value = fieldType == typeof(SceneObject) ? target
                : fieldType == typeof(Transform) ? target.Transform
                : target.Get(fieldType);
            if (value is null)
            {
                site.Error(item, $"\"{item.Text}\": \"{target.Name}\" has no {fieldType.Name}");
            }
            return value is not null;
        }
        var component = FindComponent(item, target, typeName, site);
        if (component is null)
        {
            return false;
        }
        // The type name comes from the file and need not suit the field, so the mismatch is
        // reported here, before anything tries to assign the component.
        if (!fieldType.IsInstanceOfType(component))
        {
            site.Error(item, $"\"{item.Text}\" is a {component.GetType().Name}, but the field holds a {fieldType.Name}");
            return false;
        }
        value = component;
        return true;
    }

    /// <summary>
    /// Needs a site with an owner, even for a path from the scene's roots. While a template is
    /// built the scope has no scene, so only relative paths resolve.
    /// </summary>
    public SceneObject? FindObject(JsonItem item, string path, in ValueSite site)
    {
        if (site.Owner is null)
        {
            site.Error(item, $"\"{item.Text}\": only components of objects can refer to objects");
            return null;
        }
        var target = ObjectPaths.Resolve(path, site.Owner, site.Scope.Scene, out string error);
        if (target is null)
        {
            site.Error(item, $"\"{item.Text}\" refers to nothing: {error}");
        }
        return target;
    }

    public Component? FindComponent(JsonItem item, SceneObject target, string typeName, in ValueSite site)
    {
        var type = types.Find(typeName, out string error);
        if (type is null)
        {
            site.Error(item, $"\"{item.Text}\": {error}");
            return null;
        }
        var component = target.Get(type);
        if (component is null)
        {
            site.Error(item, $"\"{item.Text}\" refers to nothing: \"{target.Name}\" has no {typeName}");
        }
        return component;
    }
}
