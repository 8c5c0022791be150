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
        ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute) =>
        StoreSkip.Reason(method) is { } why
            ? [StoreSkip.Case(sink, options, method, why)]
            : base.Discover(options, method, attribute);
}

public sealed class StoreTheoryDiscoverer(IMessageSink sink) : TheoryDiscoverer(sink)
{
    private readonly IMessageSink sink = sink;

    public override IEnumerable<IXunitTestCase> Discover(
        ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute) =>
        StoreSkip.Reason(method) is { } why
            ? [StoreSkip.Case(sink, options, method, why)]
            : base.Discover(options, method, attribute);
}

internal static class StoreSkip
{
    public static string? Reason(ITestMethod method) =>
        method.TestClass.Class.GetCustomAttributes(typeof(PostgresStoreAttribute)).Any() ? TestPostgres.WhyNot : null;

    public static IXunitTestCase Case(IMessageSink sink, ITestFrameworkDiscoveryOptions options, ITestMethod method, string why) =>
        new XunitSkippedDataRowTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method, why);
}
