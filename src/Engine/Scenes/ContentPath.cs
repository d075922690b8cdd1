namespace ChainDerby.Engine.Scenes;

/// <summary>Paths of content files, relative to the content folder with forward slashes.</summary>
public static class ContentPath
{
    /// <summary>True for "templates/x.json"-style paths that stay inside the content folder.</summary>
    public static bool IsValid(string path) =>
        path.EndsWith(".json", StringComparison.Ordinal)
        && !path.StartsWith('/') && !path.Contains('\\') && !path.Contains(':')
        && path.Split('/').All(s => s is not ("" or "." or ".."));

    public static string Describe(string path) =>
        $"\"{path}\" is not a content path (expected a relative path such as \"templates/ball.json\", inside the content folder)";

    public static string Full(string contentRoot, string path) => Path.Combine(contentRoot, path.Replace('/', Path.DirectorySeparatorChar));

    public static string Relative(string contentRoot, string fullPath) =>
        Path.GetRelativePath(contentRoot, fullPath).Replace(Path.DirectorySeparatorChar, '/');
}
