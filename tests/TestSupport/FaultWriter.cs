namespace ChainDerby.TestSupport;

/// <summary>
/// Error output that turns every reported fault into an exception, so that a hook failing inside
/// the engine's guard fails the test instead of printing a line nobody reads.
/// </summary>
public sealed class FaultWriter : StringWriter
{
    public override void WriteLine(string? value) => throw new InvalidOperationException($"reported fault: {value}");
}
