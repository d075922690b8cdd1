/*
 * Turns the parsed tree of one scene or template file into objects, in a walk and a finishing
 * pass. ReadEntry goes down the entries, creating or placing an object for each, setting its pose,
 * adding its components and queueing their field values; Finish then converts and sets the queued
 * values and applies defaults. A placed template comes from the session, which builds it with a
 * builder of its own, so its fields are already set when it is copied here. The queue, the object
 * count and the rules belong to one file, so a builder serves a single BuildScene or BuildTemplate
 * call. Mistakes are reported through the scope and the walk carries on where it can.
 */
using System.Numerics;
using System.Reflection;
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Scenes;

/// <summary>
/// Builds the objects of one file: first every object and component (placed templates copied in),
/// then every field, so that references resolve against the whole file.
/// </summary>
internal sealed class ObjectBuilder(LoadSession session, FileScope scope)
{
    private const string EntryForm = "an object { \"name\": ..., \"components\": [...] } or a placed template { \"template\": \"templates/x.json\", ... }";

    private static readonly string[] ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children"];
    /// <summary>
    /// "set" is known only here, so on an object without "template" it is reported as an unknown
    /// key.
    /// </summary>
    private static readonly string[] PlacedKeys = ["template", "name", "tag", "active", "position", "rotation", "scale", "set", "components", "children"];

    /// <summary>
    /// Applied in the order queued, so a later value for the same field wins.
    /// </summary>
    private readonly List<PendingField> _pending = [];
    /// <summary>
    /// Objects made for this file's own entries; of a placed template only the copy's root is
    /// listed, not the objects below it.
    /// </summary>
    private readonly List<SceneObject> _made = [];
    /// <summary>
    /// Components that came in because another one required them and that the file has not listed
    /// yet; listing one takes it out of the set.
    /// </summary>
    private readonly HashSet<Component> _addedByRequirement = [];
    private readonly SceneRules _rules = new();

    // Objects this file has made so far, its templates' copies counted whole.
    private int _objects;

    /// <summary>True once the file has grown past <see cref="LoadSession.MaxObjects"/> (and said so).</summary>
    public bool TooLarge => _objects > LoadSession.MaxObjects;

    /// <summary>A scene file: a list of root objects, built into the scope's scene.</summary>
    public void BuildScene(JsonItem root)
    {
        if (root.Kind != JsonItemKind.Array)
        {
            new ValueSite(scope, null, "$").Expected(root, "a list of root objects [ ... ]");
            return;
        }
        for (int i = 0; i < root.Items.Count; i++)
        {
            ReadEntry(root.Items[i], null, FileScope.Index("$", i));
        }
        // Only now does the last root exist, so a field in the first root can refer to it.
        Finish();
        // A scene file is kept only after a clean build of it, and then checked again while it and everything it uses are unchanged.
        if (scope.Scene is { } scene && !session.AllFromKeptContent)
        {
            _rules.CheckScene(scene);
        }
    }

    /// <summary>A template file: one root object, built as a detached tree.</summary>
    public SceneObject? BuildTemplate(JsonItem root)
    {
        var obj = ReadEntry(root, null, "$");
        // Runs even when the root entry failed. A returned object does not mean there were no
        // errors: those are in the session's list.
        Finish();
        return obj;
    }

    /// <summary>
    /// Returns null when no object could be made; the entry's components and children are then not
    /// read, so mistakes inside them show up only once the entry itself is right.
    /// </summary>
    private SceneObject? ReadEntry(JsonItem item, SceneObject? parent, string path)
    {
        var site = new ValueSite(scope, null, path);
        if (item.Kind != JsonItemKind.Object)
        {
            site.Expected(item, EntryForm);
            return null;
        }
        var template = item.Member("template");
        // The result is ignored on purpose: a wrong key is reported, but the entry is still built
        // so that its other mistakes are found in the same load.
        JsonKeys.Check(item, site, template is null ? ObjectKeys : PlacedKeys, template is null ? "an object" : "a placed template");
        var obj = template is { } t ? Place(item, t, parent, site) : Create(item, parent, site);
        if (obj is null)
        {
            return null;
        }
        // The owner can be set only once the object exists; it travels with the sites made from
        // here on into the queued fields.
        site = site with { Owner = obj };
        if (scope.Scene is not null)
        {
            session.Origins[obj] = path;
        }
        _rules.Written(obj, item, site);
        // For a placed template this comes after the copy took the template's pose, so the keys
        // given here win and absent ones leave the template's values.
        ReadPose(item, obj, site);
        if (item.Member("components") is { } components)
        {
            ForEachItem(components.Value, site.At("components"), "a list of components [ { \"type\": ... } ]",
                (c, s) => ReadComponent(c, obj, s));
        }
        if (item.Member("children") is { } children)
        {
            // Only the path is handed down, such as "$[0].children[2]"; the child's entry makes a
            // site with its own owner.
            ForEachItem(children.Value, site.At("children"), "a list of child objects [ ... ]",
                (c, s) => ReadEntry(c, obj, s.Path));
        }
        // Last, so that overrides can also reach the components and children just added, and are
        // queued after their fields. The template value is known to be a string here, because
        // Place returned an object.
        if (template is { } placed && item.Member("set") is { } set)
        {
            ReadOverrides(set.Value, obj, placed.Value.Text, site.At("set"));
        }
        return obj;
    }

    /// <summary>
    /// The name and the object limit are checked before anything is made, so a refused entry leaves
    /// nothing behind in the scene.
    /// </summary>
    private SceneObject? Create(JsonItem item, SceneObject? parent, in ValueSite site)
    {
        if (item.Member("name") is not { } name || !name.Value.IsString)
        {
            site.Error(item, "an object needs a \"name\" string");
            return null;
        }
        if (!Counted(1, item, site))
        {
            return null;
        }
        // A bad name is reported, yet the object is made with it, so its contents are still
        // checked.
        CheckName(name.Value, site.At("name"));
        SceneObject obj;
        if (scope.Scene is { } scene)
        {
            obj = scene.CreateObject(name.Value.Text, parent?.Transform);
        }
        else
        {
            obj = new SceneObject(name.Value.Text);
            obj.Transform.AttachTo(parent?.Transform, keepWorld: false);
        }
        _made.Add(obj);
        return obj;
    }

    /// <summary>
    /// Copies the template instead of using it, since the session hands the same instance to each
    /// place that names it.
    /// </summary>
    private SceneObject? Place(JsonItem item, JsonMember template, SceneObject? parent, in ValueSite site)
    {
        if (!template.Value.IsString)
        {
            site.At("template").Expected(template.Value, "a template path \"templates/x.json\"");
            return null;
        }
        // Null when the template could not be built; the session has reported why, so nothing is
        // added here.
        var original = session.Template(template.Value.Text, scope, template.Line, site.At("template").Path);
        // The whole tree is counted before copying, so an oversized one costs no memory: with
        // 19,990 objects made, a template of 15 is refused.
        if (original is null || !Counted(ObjectsIn(original.Transform), item, site))
        {
            return null;
        }
        SceneObject copy;
        if (scope.Scene is { } scene)
        {
            // Not live yet: the copy's hooks wait for the scene to go live, like every other object.
            copy = scene.Spawn(original, Vector3.Zero, Quaternion.Identity, parent?.Transform);
        }
        else
        {
            copy = ObjectCopier.Copy(original, scene: null, static () => 0);
            copy.Transform.AttachTo(parent?.Transform, keepWorld: false);
        }
        var t = original.Transform;
        // The copy was spawned at zero with no rotation, so the template root's own position and
        // rotation are put back; ReadPose may then replace them.
        copy.Transform.LocalPosition = t.LocalPosition;
        copy.Transform.LocalRotation = t.LocalRotation;
        if (item.Member("name") is { } name)
        {
            if (name.Value.IsString)
            {
                CheckName(name.Value, site.At("name"));
                copy.Name = name.Value.Text;
            }
            else
            {
                site.At("name").Expected(name.Value, "a string");
            }
        }
        _made.Add(copy);
        return copy;
    }

    /// <summary>
    /// Nullable types tell an absent key from a written one: "active": false gives false and is
    /// applied, no "active" gives null and the object keeps what it has.
    /// </summary>
    private void ReadPose(JsonItem item, SceneObject obj, in ValueSite site)
    {
        if (Read<string>(item, "tag", site) is { } tag)
        {
            obj.Tag = tag;
        }
        if (Read<bool?>(item, "active", site) is { } active)
        {
            obj.Active = active;
        }
        if (Read<Vector3?>(item, "position", site) is { } position)
        {
            obj.Transform.LocalPosition = position;
        }
        if (Read<Quaternion?>(item, "rotation", site) is { } rotation)
        {
            obj.Transform.LocalRotation = rotation;
        }
        if (Read<Vector3?>(item, "scale", site) is { } scale)
        {
            obj.Transform.LocalScale = scale;
        }
    }

    /// <summary>
    /// Gives null both for an absent key and for a value the reader rejects, so callers leave the
    /// property alone in either case. The value reader wants the plain type, hence bool for bool?.
    /// </summary>
    private T? Read<T>(JsonItem item, string key, in ValueSite site)
    {
        if (item.Member(key) is not { } m)
        {
            return default;
        }
        var type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return session.Values.TryRead(m.Value, type, site.At(key), out var value) ? (T?)value : default;
    }

    private void ReadComponent(JsonItem item, SceneObject obj, in ValueSite site)
    {
        if (item.Kind != JsonItemKind.Object || item.Member("type") is not { } typeName || !typeName.Value.IsString)
        {
            site.Expected(item, "a component { \"type\": \"TypeName\", field: value, ... }");
            return;
        }
        var type = session.Types.Find(typeName.Value.Text, out string error);
        // Checked up front because the component is created through its constructor without
        // arguments.
        if (type is not null && (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null))
        {
            error = $"{type.Name} cannot be added to an object (it is abstract or has no constructor without arguments)";
            type = null;
        }
        if (type is null)
        {
            site.At("type").Error(typeName.Value, error);
            return;
        }
        // Asked before adding, with the components that came in by requirement, since Add may take
        // one of those over instead of making a second.
        if (SceneRules.SecondOnObject(obj, type, _addedByRequirement) is { } second)
        {
            site.At("type").Error(typeName.Value, second);
            return;
        }
        Component component;
        try
        {
            component = Add(obj, type);
        }
        catch (Exception e) when (e is TargetInvocationException or InvalidOperationException)
        {
            // Reflection wraps what a constructor throws, so the inner message is the useful one.
            // The component's fields are skipped, having no target.
            site.At("type").Error(typeName.Value, $"{type.Name} could not be added: {(e.InnerException ?? e).Message}");
            return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in item.Members)
        {
            if (m.Name == "type")
            {
                continue;
            }
            var at = site.At(m.Name);
            // The first value stands; a repeat is reported and not queued.
            if (!seen.Add(m.Name))
            {
                scope.Error(m.Line, at.Path, $"\"{m.Name}\" is given twice");
            }
            else if (FindField(type, m, at) is { } field)
            {
                // Not read yet: the value may refer to an object further down the file.
                _pending.Add(new PendingField(component, field, m.Value, at));
            }
        }
    }

    /// <summary>
    /// Adds a component; one that an earlier component required (and so added) is taken instead, so
    /// a file that lists both does not get two.
    /// </summary>
    private Component Add(SceneObject obj, Type type)
    {
        foreach (var c in obj.Components)
        {
            // The type is compared first, so the mark is removed only from a match. Once removed,
            // the component counts as listed and is not handed out again.
            if (c.GetType() == type && _addedByRequirement.Remove(c))
            {
                return c;
            }
        }
        // The difference before and after shows what the call brought along: if the type requires
        // a second one that was missing, that second component is marked here and a later entry
        // for it gets the same instance.
        var before = obj.Components.ToHashSet();
        var component = obj.Add(type);
        foreach (var c in obj.Components)
        {
            if (c != component && !before.Contains(c))
            {
                _addedByRequirement.Add(c);
            }
        }
        return component;
    }

    /// <summary>
    /// Null after reporting the name at the key's line, so callers only have to skip the field.
    /// </summary>
    private SceneField? FindField(Type type, JsonMember m, in ValueSite site)
    {
        var field = SceneField.Find(type, m.Name);
        if (field is null)
        {
            var known = SceneField.For(type).Select(f => f.Name).ToList();
            scope.Error(m.Line, site.Path, known.Count == 0
                ? $"unknown field \"{m.Name}\": {type.Name} has no fields a scene can set"
                : $"unknown field \"{m.Name}\" of {type.Name}; expected one of {string.Join(", ", known)}");
        }
        return field;
    }

    /// <summary>"set": { "Path/In/Template:Type.field": value }, an empty path naming the template's root.</summary>
    private void ReadOverrides(JsonItem set, SceneObject root, string templateFile, in ValueSite site)
    {
        if (set.Kind != JsonItemKind.Object)
        {
            site.Expected(set, "overrides { \"Path/In/Template:Type.field\": value }");
            return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in set.Members)
        {
            var at = site.At(m.Name);
            int colon = m.Name.IndexOf(':');
            // The dot is sought from the colon on, so names in the path may hold dots:
            // "Body/Door.L:Hinge.limit" has its colon at 11 and dot at 17, giving path
            // "Body/Door.L", type "Hinge" and field "limit". Without a colon, dot is -1 too, and
            // one test covers both mistakes.
            int dot = colon < 0 ? -1 : m.Name.IndexOf('.', colon);
            if (!seen.Add(m.Name))
            {
                scope.Error(m.Line, at.Path, $"\"{m.Name}\" is given twice");
                continue;
            }
            if (dot < 0)
            {
                scope.Error(m.Line, at.Path, $"\"{m.Name}\": expected a key \"Path/In/Template:Type.field\" (an empty path is the template's root)");
                continue;
            }
            string path = m.Name[..colon], typeName = m.Name[(colon + 1)..dot], fieldName = m.Name[(dot + 1)..];
            string error = "";
            // The "./" makes the path start at the placed copy, so an override cannot name an
            // object by a scene's absolute path.
            var target = path.Length == 0 ? root : ObjectPaths.Resolve("./" + path, root, null, out error);
            if (target is null)
            {
                scope.Error(m.Line, at.Path, $"\"{m.Name}\": {error} in template {templateFile}");
                continue;
            }
            var type = session.Types.Find(typeName, out error);
            var component = type is null ? null : target.Get(type);
            if (component is null)
            {
                scope.Error(m.Line, at.Path, type is null
                    ? $"\"{m.Name}\": {error}"
                    : $"\"{m.Name}\": \"{target.Name}\" has no {typeName} in template {templateFile}");
                continue;
            }
            // Fields are looked up on the type the component really has. The member is rebuilt
            // with the bare field name, so an error names the field and not the whole key.
            if (FindField(component.GetType(), new JsonMember(fieldName, m.Line, m.Value), at) is { } field)
            {
                // The owner becomes the overridden object, so a relative reference in the value
                // starts there and not at the template's root.
                _pending.Add(new PendingField(component, field, m.Value, at with { Owner = target }));
            }
        }
    }

    /// <summary>
    /// Must run after the whole walk. A value that fails is reported and skipped, leaving the field
    /// as it was, and the rest are still set.
    /// </summary>
    private void Finish()
    {
        foreach (var p in _pending)
        {
            if (!session.Values.TryRead(p.Value, p.Field.Type, p.Site, out var value))
            {
                continue;
            }
            if (SceneRules.BelowMinimum(p.Field, value) is { } below)
            {
                p.Site.Error(p.Value, $"{below}, found {p.Value.Describe()}");
                continue;
            }
            try
            {
                p.Field.SetValue(p.Target, value);
            }
            catch (Exception e)
            {
                // A setter may throw anything, and all of it becomes an error at the value's line;
                // the reflection wrapper is removed to show the real message.
                var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
                p.Site.Error(p.Value, $"{p.Target.GetType().Name}.{p.Field.Name} refused the value: {cause.Message}");
            }
        }
        _pending.Clear();
        // After the fields, so defaults see the values the file gave, and on objects whose values
        // failed as well.
        foreach (var obj in _made)
        {
            foreach (var c in obj.Components)
            {
                FieldDefaults.Apply(c);
            }
        }
    }

    /// <summary>
    /// Takes count more objects into this file's total, or reports the file as too large: templates
    /// placing templates twice over grow a scene exponentially, past any memory, well inside the depth limit.
    /// </summary>
    private bool Counted(int count, JsonItem item, in ValueSite site)
    {
        // Added as long, so a huge count cannot overflow into a small or negative sum.
        if (_objects + (long)count <= LoadSession.MaxObjects)
        {
            _objects += count;
            return true;
        }
        if (_objects <= LoadSession.MaxObjects)
        {
            // Said once, where it happens.
            site.Error(item, $"the file grows past {LoadSession.MaxObjects} objects here (with the copies of the templates it places); nothing past this is made");
            // One past the limit makes TooLarge true, refuses even a single further object and
            // keeps the message from being repeated.
            _objects = LoadSession.MaxObjects + 1;
        }
        return false;
    }

    /// <summary>
    /// The root counts too: a root with two children, one of which has a child, gives 4.
    /// </summary>
    private static int ObjectsIn(Transform root)
    {
        int count = 1;
        for (int i = 0; i < root.ChildCount; i++)
        {
            count += ObjectsIn(root.Child(i));
        }
        return count;
    }

    /// <summary>
    /// Only reports; the caller goes on to use the name.
    /// </summary>
    private static void CheckName(JsonItem name, in ValueSite site)
    {
        if (name.Text.Length == 0 || name.Text.Contains('/') || name.Text.Contains(':'))
        {
            site.Error(name, $"\"{name.Text}\" cannot be a name: names are not empty and hold no '/' or ':' (references use them)");
        }
    }

    /// <summary>
    /// An empty list does nothing, and a bad item does not stop the ones after it. The site goes to
    /// the callback by value, because a lambda cannot capture an "in" parameter.
    /// </summary>
    private static void ForEachItem(JsonItem list, in ValueSite site, string expected, Action<JsonItem, ValueSite> read)
    {
        if (list.Kind != JsonItemKind.Array)
        {
            site.Expected(list, expected);
            return;
        }
        for (int i = 0; i < list.Items.Count; i++)
        {
            read(list.Items[i], site.At(i));
        }
    }
}
