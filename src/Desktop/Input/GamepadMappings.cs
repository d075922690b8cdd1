using System.Text;
using ChainDerby.Engine.Platform;
using Raylib_cs;

namespace ChainDerby.Desktop.Input;

/// <summary>
/// The player's own pad mappings: a gamecontrollerdb.txt in the config folder (the community's
/// file of mapping lines, one pad a line) is handed to the window library at start, over the
/// table it has built in, for pads that table does not know.
/// </summary>
internal static class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";

    /// <summary>The community file is about half a megabyte.</summary>
    public const long Limit = 8 << 20;

    /// <summary>Loads the file into the open window's library; says on output how many mappings it held, on warnings why none.</summary>
    public static void Apply(string configFolder, TextWriter output, TextWriter warnings)
    {
        if (Read(configFolder, warnings) is not { } mappings)
        {
            return;
        }
        if (Raylib.SetGamepadMappings(mappings.Text) == 0)
        {
            warnings.WriteLine($"warning: game pad mappings '{mappings.Path}' were refused by the window library; the built-in ones stay");
            return;
        }
        output.WriteLine($"game pad mappings: {mappings.Count} read from {mappings.Path}");
    }

    /// <summary>The file's text and its count of mapping lines, or null (with a warning when it is there but unusable).</summary>
    public static (string Path, string Text, int Count)? Read(string configFolder, TextWriter warnings)
    {
        string path = System.IO.Path.Combine(configFolder, FileName);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            return null;
        }
        string text;
        try
        {
            text = Encoding.UTF8.GetString(BoundedFile.ReadAll(path, Limit));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warnings.WriteLine($"warning: game pad mappings '{path}' {e.Message}; the built-in ones stay");
            return null;
        }
        int count = text.Split('\n').Count(line => line.Trim() is { Length: > 0 } mapping && mapping[0] != '#' && mapping.Count(c => c == ',') >= 2);
        if (count == 0)
        {
            warnings.WriteLine($"warning: game pad mappings '{path}' hold no mapping line (GUID,name,button:...); the built-in ones stay");
            return null;
        }
        return (path, text, count);
    }
}
