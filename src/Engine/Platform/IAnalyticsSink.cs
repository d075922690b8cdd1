namespace ChainDerby.Engine.Platform;

/// <summary>Where analytics events go. Implementations never throw into the game.</summary>
public interface IAnalyticsSink
{
    void Write(string eventName, IDictionary<string, object> parameters);
}
