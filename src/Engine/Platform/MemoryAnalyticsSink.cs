namespace ChainDerby.Engine.Platform;

/// <summary>Keeps every event in memory, with the dictionary object it was given.</summary>
internal sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    private readonly List<(string Name, IDictionary<string, object> Parameters)> _events = [];

    public IReadOnlyList<(string Name, IDictionary<string, object> Parameters)> Events => _events;

    public void Write(string eventName, IDictionary<string, object> parameters) => _events.Add((eventName, parameters));
}
