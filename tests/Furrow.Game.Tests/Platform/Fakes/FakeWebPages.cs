/*
 * Logs requested addresses unchecked and reports success, so refusals cannot be tested here.
 */
using Furrow.Game.Platform;

namespace Furrow.Game.Tests.Platform.Fakes;

public sealed class FakeWebPages : IWebPages
{
    public List<string> Opened { get; } = new();

    public bool Open(string address)
    {
        Opened.Add(address);
        return true;
    }
}
