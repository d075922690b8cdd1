using Xunit.Sdk;

namespace ChainDerby.TestSupport;

/// <summary>
/// Marks a test class (or one test) that plays for many seconds: it carries the trait
/// Category=Slow, so that <c>dotnet test --filter Category!=Slow</c> leaves it out of a quick run.
/// </summary>
[TraitDiscoverer("ChainDerby.TestSupport." + nameof(SlowTestDiscoverer), "ChainDerby.TestSupport")]
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method)]
public sealed class SlowTestAttribute : Attribute, ITraitAttribute;
