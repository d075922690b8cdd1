using Xunit.Abstractions;
using Xunit.Sdk;

namespace ChainDerby.TestSupport;

/// <summary>Gives the tests marked <see cref="SlowTestAttribute"/> their trait.</summary>
public sealed class SlowTestDiscoverer : ITraitDiscoverer
{
    public const string Category = "Category";
    public const string Slow = "Slow";

    public IEnumerable<KeyValuePair<string, string>> GetTraits(IAttributeInfo traitAttribute) => [new(Category, Slow)];
}
