namespace ChainDerby.Engine.Platform;

/// <summary>Reports events with string-keyed parameters (integers and strings). Never throws into the game.</summary>
public sealed class Analytics(IAnalyticsSink sink)
{
    internal IAnalyticsSink Sink { get; } = sink;

    public void Report(string eventName, IDictionary<string, object> parameters) => Sink.Write(eventName, parameters);
}
