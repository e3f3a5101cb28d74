/*
 * Reports a settable network state, reachable until a test changes it.
 */
using Furrow.Game.Platform;

namespace Furrow.Game.Tests.Platform.Fakes;

public sealed class FakeNetwork : INetworkStatus
{
    public bool IsReachable { get; set; } = true;
}
