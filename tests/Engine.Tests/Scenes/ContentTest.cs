namespace ChainDerby.Engine.Tests.Scenes;

/// <summary>A test with its own temporary content folder, removed afterwards.</summary>
public abstract class ContentTest : IDisposable
{
    internal ContentFolder Content { get; } = new();

    public void Dispose()
    {
        Content.Dispose();
        GC.SuppressFinalize(this);
    }
}
