using ChainDerby.Engine.Meshes;

namespace ChainDerby.Engine.Tests.Meshes;

public sealed class MeshParametersTests
{
    [Theory]
    [InlineData("carBody", "length", "long", "'length' must be a number, not the string \"long\"")]
    [InlineData("carBody", "vertexCount", 2200.5, "'vertexCount' must be a whole number")]
    [InlineData("carBody", "vertexCount", 1e20, "'vertexCount' must be a whole number")]
    [InlineData("carBody", "vertexCount", 10.0, "'vertexCount' must be between 300 and 20000, not 10")]
    [InlineData("sphere", "segments", 2.0, "'segments' must be between 6 and 256, not 2")]
    [InlineData("tyre", "width", -1.0, "'width' must be between")]
    [InlineData("arrowToken", "direction", "left", "'direction' must be one of \"up\", \"down\", not \"left\"")]
    [InlineData("arrowToken", "direction", true, "'direction' must be a string")]
    [InlineData("glassShards", "index", 12.0, "'index' must be below columns × rows = 12, not 12")]
    [InlineData("chainLink", "thickness", 0.3, "wire thinner than half its width")]
    public void BadArgument_FailsWithAClearMessage(string generator, string argument, object value, string message)
    {
        Assert.True(MeshGenerators.TryGet(generator, out var generate));
        var error = Assert.Throws<FormatException>(() => generate(new MeshParameters(new Dictionary<string, object> { [argument] = value })));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void UnknownArgument_IsLeftUnread_AndUnknownGeneratorIsNotFound()
    {
        var parameters = new MeshParameters(new Dictionary<string, object> { ["length"] = 6.0, ["lenght"] = 6.0 });
        Assert.True(MeshGenerators.TryGet("carBody", out var generate));
        generate(parameters);
        Assert.Equal(["lenght"], parameters.Unread);
        Assert.False(MeshGenerators.TryGet("carbody", out _));
    }
}
