/*
 * Checks what mesh generators do with the arguments they are given. Bad values must be refused
 * with a message naming the argument, whereas a misspelt name raises no error and is only reported
 * as unread.
 */
using ChainDerby.Engine.Meshes;

namespace ChainDerby.Engine.Tests.Meshes;

public sealed class MeshParametersTests
{
    private static readonly MeshGenerators Engine = new([]);

    /// <summary>
    /// 1e20 has no fraction but lies far beyond the integer range, so it gets the same message as
    /// 24.5.
    /// </summary>
    [Theory]
    [InlineData("sphere", "diameter", "wide", "'diameter' must be a number, not the string \"wide\"")]
    [InlineData("sphere", "segments", 24.5, "'segments' must be a whole number")]
    [InlineData("sphere", "segments", 1e20, "'segments' must be a whole number")]
    [InlineData("sphere", "segments", 2.0, "'segments' must be between 6 and 256, not 2")]
    [InlineData("box", "size", 2.0, "'size' must be a vector [x, y, z], not 2")]
    public void BadArgument_FailsWithAClearMessage(string generator, string argument, object value, string message) =>
        Engine.AssertRefused(generator, argument, value, message);

    [Fact]
    public void UnknownArgument_IsLeftUnread_AndUnknownGeneratorIsNotFound()
    {
        var parameters = new MeshParameters(new Dictionary<string, object> { ["diameter"] = 6.0, ["diametre"] = 6.0 });
        // The generator has to run first, because Unread lists what it did not ask for.
        Engine.Find("sphere", out _)!(parameters);
        Assert.Equal(["diametre"], parameters.Unread);
        // Names are matched by case, so "Sphere" does not find "sphere".
        Assert.Null(Engine.Find("Sphere", out string error));
        Assert.Equal("unknown mesh generator \"Sphere\"", error);
    }
}
