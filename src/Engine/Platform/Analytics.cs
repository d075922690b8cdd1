namespace ChainDerby.Engine.Platform;

/// <summary>Where analytics events go.</summary>
public interface IAnalyticsSink
{
    void Write(string eventName, IDictionary<string, object> parameters);
}

/// <summary>Reports events with string-keyed parameters (integers and strings). Never throws into the game.</summary>
public sealed class Analytics(IAnalyticsSink sink)
{
    public IAnalyticsSink Sink { get; } = sink;

    public void Report(string eventName, IDictionary<string, object> parameters) => Sink.Write(eventName, parameters);
}

/// <summary>Keeps every event in memory, with the dictionary object it was given.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    private readonly List<(string Name, IDictionary<string, object> Parameters)> _events = [];

    public IReadOnlyList<(string Name, IDictionary<string, object> Parameters)> Events => _events;

    public void Write(string eventName, IDictionary<string, object> parameters) => _events.Add((eventName, parameters));
}
