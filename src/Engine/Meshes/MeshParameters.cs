/*
 * Holds the named arguments of one generator call and turns them into typed values. The public
 * readers end in Get, which notes the name as read and looks it up; a type switch then converts
 * the value, takes the default when the name is absent, or throws FormatException. The ranged
 * overloads check the result of the plain ones. Unread compares the given names with the noted
 * ones, so it is meaningful only after the generator has run.
 */
using System.Numerics;

namespace ChainDerby.Engine.Meshes;

/// <summary>
/// The arguments of a mesh generator call in a scene file. Generators read what they need with a
/// default; the loader reports every argument no generator read as unknown.
/// </summary>
public sealed class MeshParameters
{
    private readonly IReadOnlyDictionary<string, object> _values;
    private readonly HashSet<string> _read = [];

    /// <param name="values">Numbers as double, vectors as Vector3, booleans, strings.</param>
    public MeshParameters(IReadOnlyDictionary<string, object> values) => _values = values;

    /// <summary>
    /// Makes a new instance on each access, because reading changes _read and a shared one would
    /// carry names over between calls.
    /// </summary>
    internal static MeshParameters Empty => new(new Dictionary<string, object>());

    public float Float(string name, float defaultValue) =>
        Get(name) switch
        {
            double d => (float)d,
            float f => f,
            int i => i,
            null => defaultValue,
            var other => throw new FormatException($"'{name}' must be a number, not {Describe(other)}."),
        };

    /// <summary>
    /// Whole doubles pass, so 3.0 gives 3, while 2.5, NaN and values outside the int range fail the
    /// guard and reach the throwing arm.
    /// </summary>
    public int Int(string name, int defaultValue) =>
        Get(name) switch
        {
            double d when d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue => (int)d,
            int i => i,
            null => defaultValue,
            var other => throw new FormatException($"'{name}' must be a whole number, not {Describe(other)}."),
        };

    public float Float(string name, float defaultValue, float min, float max)
    {
        float value = Float(name, defaultValue);
        // The default is checked too, so it must lie within the limits, which are inclusive.
        // Written this way round, the test also rejects NaN, for which both comparisons are false.
        return value >= min && value <= max ? value : throw new FormatException($"'{name}' must be between {min} and {max}, not {value}.");
    }

    public int Int(string name, int defaultValue, int min, int max)
    {
        int value = Int(name, defaultValue);
        return value >= min && value <= max ? value : throw new FormatException($"'{name}' must be between {min} and {max}, not {value}.");
    }

    public Vector3 Vector(string name, Vector3 defaultValue, float min, float max)
    {
        var value = Vector(name, defaultValue);
        return value.X >= min && value.Y >= min && value.Z >= min && value.X <= max && value.Y <= max && value.Z <= max
            ? value
            : throw new FormatException($"Each part of '{name}' must be between {min} and {max}, not {value}.");
    }

    public string Choice(string name, string defaultValue, params string[] choices)
    {
        string value = String(name, defaultValue);
        // The match is exact and case-sensitive, and the default must itself be among the choices.
        return choices.Contains(value) ? value : throw new FormatException($"'{name}' must be one of {string.Join(", ", choices.Select(c => $"\"{c}\""))}, not \"{value}\".");
    }

    internal Vector3 Vector(string name, Vector3 defaultValue) =>
        Get(name) switch
        {
            Vector3 v => v,
            null => defaultValue,
            var other => throw new FormatException($"'{name}' must be a vector [x, y, z], not {Describe(other)}."),
        };

    internal string String(string name, string defaultValue) =>
        Get(name) switch
        {
            string s => s,
            null => defaultValue,
            var other => throw new FormatException($"'{name}' must be a string, not {Describe(other)}."),
        };

    /// <summary>Arguments given but never read by the generator.</summary>
    internal IEnumerable<string> Unread => _values.Keys.Where(k => !_read.Contains(k));

    private object? Get(string name)
    {
        // Noted before the look-up and even when the name is absent; a value of the wrong type
        // therefore also counts as read.
        _read.Add(name);
        return _values.GetValueOrDefault(name);
    }

    private static string Describe(object value) => value switch
    {
        string s => $"the string \"{s}\"",
        _ => value.ToString() ?? value.GetType().Name,
    };
}
