namespace ChainDerby.Engine.Scenes;

/// <summary>Checks the keys of a content object: each known, none twice.</summary>
internal static class JsonKeys
{
    /// <summary>Reports unknown and repeated keys; true when there are none.</summary>
    public static bool Check(JsonItem obj, in ValueSite site, IReadOnlyCollection<string> allowed, string what)
    {
        bool ok = true;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in obj.Members)
        {
            var at = site.At(m.Name);
            if (!seen.Add(m.Name))
            {
                at.Scope.Error(m.Line, at.Path, $"\"{m.Name}\" is given twice");
                ok = false;
            }
            else if (!allowed.Contains(m.Name))
            {
                at.Scope.Error(m.Line, at.Path, $"unknown key \"{m.Name}\" in {what}; expected one of {string.Join(", ", allowed)}");
                ok = false;
            }
        }
        return ok;
    }
}
