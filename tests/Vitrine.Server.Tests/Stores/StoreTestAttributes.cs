using Xunit.Abstractions;
using Xunit.Sdk;

namespace Vitrine.Server.Tests;

/// <summary>Marks a test class whose tests run on the PostgreSQL store: skipped, saying why, without one.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class PostgresStoreAttribute : Attribute;

/// <summary>A fact of a class that may run on the PostgreSQL store.</summary>
[XunitTestCaseDiscoverer("Vitrine.Server.Tests.StoreFactDiscoverer", "Vitrine.Server.Tests")]
public sealed class StoreFactAttribute : FactAttribute;

/// <summary>A theory of a class that may run on the PostgreSQL store.</summary>
[XunitTestCaseDiscoverer("Vitrine.Server.Tests.StoreTheoryDiscoverer", "Vitrine.Server.Tests")]
public sealed class StoreTheoryAttribute : TheoryAttribute;

public sealed class StoreFactDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    private readonly IMessageSink sink = sink;

    public override IEnumerable<IXunitTestCase> Discover(
        ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        StoreSkip.Skipped(sink, discoveryOptions, testMethod) ?? base.Discover(discoveryOptions, testMethod, factAttribute);
}

public sealed class StoreTheoryDiscoverer(IMessageSink sink) : TheoryDiscoverer(sink)
{
    private readonly IMessageSink sink = sink;

    public override IEnumerable<IXunitTestCase> Discover(
        ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute) =>
        StoreSkip.Skipped(sink, discoveryOptions, testMethod) ?? base.Discover(discoveryOptions, testMethod, theoryAttribute);
}

internal static class StoreSkip
{
    /// <summary>One skipped case saying why, for a test of a PostgreSQL class when there is no PostgreSQL; else null.</summary>
    public static IEnumerable<IXunitTestCase>? Skipped(IMessageSink sink, ITestFrameworkDiscoveryOptions options, ITestMethod method) =>
        method.TestClass.Class.GetCustomAttributes(typeof(PostgresStoreAttribute)).Any() && TestPostgres.WhyNot is { } why
            ? [new XunitSkippedDataRowTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method, why)]
            : null;
}
