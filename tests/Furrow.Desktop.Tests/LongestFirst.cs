using Xunit.Abstractions;
using Xunit.Sdk;

namespace Furrow.Desktop.Tests;

/// <summary>
/// Starts the window tests that play a level or more through first, the longest first, so that the many short
/// ones fill the places beside them instead of leaving one long play running alone at the end.
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    public const string TypeName = "Furrow.Desktop.Tests.LongestFirst";

    private static readonly string[] Long =
    [
        nameof(CareerWindowTests), nameof(FirstHourWindowTests), nameof(PlayWindowTests), nameof(ReplayWindowTests),
        nameof(HarvestWindowTests), nameof(ParkingWindowTests), nameof(BenchSmokeTests), nameof(LegibilityWindowTests),
        nameof(DrivingWindowTests),
    ];

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(Rank).ThenBy(c => c.DisplayName, StringComparer.Ordinal);

    private static int Rank(ITestCollection collection)
    {
        for (var i = 0; i < Long.Length; i++)
            if (System.Text.RegularExpressions.Regex.IsMatch(collection.DisplayName, $@"\.{Long[i]}(\s|$)")) return i;
        return Long.Length;
    }
}
