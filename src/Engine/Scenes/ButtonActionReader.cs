/*
 * Turns the JSON of a click action into a ButtonAction, choosing the form by the key present:
 * "call" is handed to TryReadCall, while "object" is handled in TryRead itself. Both resolve their
 * targets through the same References and report problems at the ValueSite they are given. Callers
 * should go by the returned bool, not by whether action is set.
 */
using System.Reflection;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Engine.Scenes;

/// <summary>
/// Click actions: { "call": "@Path:Type.Method" } calls a public operation without arguments;
/// { "object": "@Path", "active": false } shows or hides an object.
/// </summary>
internal sealed class ButtonActionReader(References references)
{
    public const string Form = "{ \"call\": \"@Path:Type.Method\" } or { \"object\": \"@Path\", \"active\": true or false }";

    private static readonly string[] CallKeys = ["call"];
    private static readonly string[] ObjectActiveKeys = ["object", "active"];

    public bool TryRead(JsonItem item, in ValueSite site, out ButtonAction? action)
    {
        action = null;
        if (item.Kind != JsonItemKind.Object)
        {
            return site.Expected(item, $"a click action {Form}");
        }
        if (item.Member("call") is { } call)
        {
            // The single & runs both sides, so wrong keys do not hide a bad call target. If only
            // the key check fails, the result is false although action has been set.
            return JsonKeys.Check(item, site, CallKeys, "a call action") & TryReadCall(call.Value, site.At("call"), out action);
        }
        if (item.Member("object") is { } target)
        {
            // The result is kept for later, so that the target and "active" are still checked when
            // the keys are wrong.
            bool keys = JsonKeys.Check(item, site, ObjectActiveKeys, "an object-active action");
            var obj = references.TryResolve(target.Value, typeof(Core.SceneObject), site.At("object"), out var found) ? found : null;
            if (item.Member("active") is not { } active)
            {
                site.Error(item, "an object-active action needs \"active\": true or false");
                return false;
            }
            if (!active.Value.IsBool)
            {
                return site.At("active").Expected(active.Value, "true or false");
            }
            if (!keys || obj is null)
            {
                return false;
            }
            action = ButtonAction.SetObjectActive((Core.SceneObject)obj, active.Value.Kind == JsonItemKind.True);
            return true;
        }
        return site.Expected(item, $"a click action {Form}");
    }

    private bool TryReadCall(JsonItem item, in ValueSite site, out ButtonAction? action)
    {
        action = null;
        string text = item.Text;
        int colon = text.LastIndexOf(':');
        int dot = colon < 0 ? -1 : text.IndexOf('.', colon);
        if (!item.IsString || !text.StartsWith('@') || dot < 0 || dot == text.Length - 1)
        {
            return site.Expected(item, "\"@Path:Type.Method\"");
        }
        string method = text[(dot + 1)..];
        var target = references.FindObject(item, text[1..colon], site);
        var component = target is null ? null : references.FindComponent(item, target, text[(colon + 1)..dot], site);
        if (component is null)
        {
            return false;
        }
        // Type.EmptyTypes selects the overload without parameters. The lookup uses the component's
        // runtime type, so inherited public methods count too.
        if (component.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is null)
        {
            site.Error(item, $"\"{text}\": {component.GetType().Name} has no public operation {method}() without arguments");
            return false;
        }
        action = ButtonAction.Call(component, method);
        return true;
    }
}
