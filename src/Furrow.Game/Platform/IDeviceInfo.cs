namespace Furrow.Game.Platform;

/// <summary>Facts about the device the game runs on.</summary>
public interface IDeviceInfo
{
    /// <summary>System memory in megabytes; 0 or less when unknown.</summary>
    int SystemMemoryMegabytes { get; }
}
