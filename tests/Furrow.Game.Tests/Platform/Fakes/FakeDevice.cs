/*
 * Reports a settable memory size, 8192 MB unless a test changes it.
 */
using Furrow.Game.Platform;

namespace Furrow.Game.Tests.Platform.Fakes;

public sealed class FakeDevice : IDeviceInfo
{
    public int SystemMemoryMegabytes { get; set; } = 8192;
}
