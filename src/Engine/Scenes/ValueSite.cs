using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Scenes;

/// <summary>
/// Where a value is read: its file, its JSON path, and the object holding the field, from which
/// "@./" references start (null in materials, which refer to no objects).
/// </summary>
internal readonly record struct ValueSite(FileScope Scope, SceneObject? Owner, string Path)
{
    public ValueSite At(int index) => this with { Path = FileScope.Index(Path, index) };
    public ValueSite At(string key) => this with { Path = FileScope.Key(Path, key) };

    public void Error(JsonItem item, string message) => Scope.Error(item.Line, Path, message);

    /// <summary>Reports "expected ..., found ..." and returns false, for use in returns.</summary>
    public bool Expected(JsonItem item, string expected)
    {
        Error(item, $"expected {expected}, found {item.Describe()}");
        return false;
    }
}
