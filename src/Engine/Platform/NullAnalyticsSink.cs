namespace ChainDerby.Engine.Platform;

/// <summary>Drops every event (analytics turned off).</summary>
public sealed class NullAnalyticsSink : IAnalyticsSink
{
    public void Write(string eventName, IDictionary<string, object> parameters)
    {
    }
}
