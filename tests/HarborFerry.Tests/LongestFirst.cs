using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCollectionOrderer("HarborFerry.Tests.LongestFirst", "HarborFerry.Tests")]

namespace HarborFerry.Tests;

/// <summary>
/// A test class that takes far longer than the rest (game runs in real windows): started before the others,
/// so the whole run is not left waiting for it at the end.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
sealed class RunsLongAttribute : Attribute;

/// <summary>Starts the test classes marked <see cref="RunsLongAttribute"/> first, the rest in xunit's own order.</summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    const string Prefix = "Test collection for ";
    readonly DefaultTestCollectionOrderer _default = new();

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var all = _default.OrderTestCollections(testCollections).ToList();
        return all.Where(RunsLong).Concat(all.Where(c => !RunsLong(c)));
    }

    static bool RunsLong(ITestCollection c) =>
        c.DisplayName.StartsWith(Prefix, StringComparison.Ordinal)
        && typeof(LongestFirst).Assembly.GetType(c.DisplayName[Prefix.Length..])?.GetCustomAttribute<RunsLongAttribute>() != null;
}
