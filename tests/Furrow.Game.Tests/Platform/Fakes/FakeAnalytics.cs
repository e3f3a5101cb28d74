/*
 * Keeps recorded event names in call order for tests to compare.
 */
using Furrow.Game.Platform;

namespace Furrow.Game.Tests.Platform.Fakes;

public sealed class FakeAnalytics : IAnalytics
{
    public List<string> Events { get; } = new();
    public void Record(string eventName) => Events.Add(eventName);
}
