using Furrow.Engine;

namespace Furrow.Game.Platform;

/// <summary>Installs the real outside services of the desktop game into <see cref="Services"/>.</summary>
public static class DesktopServices
{
    /// <summary>
    /// Reads the settings (web addresses, advert switch) from the data folder and the environment and puts the
    /// real services in place. Dispose the result when the game ends, so the last analytics events reach the file.
    /// With <paramref name="folderReported"/> the caller has already told the player that the data folder cannot be
    /// used, and the analytics writer does not say it again.
    /// </summary>
    public static IDisposable Install(World world, string dataFolder, Func<string, string?>? environment = null, bool folderReported = false)
    {
        environment ??= Environment.GetEnvironmentVariable;
        // The analytics writer reports from its own thread; the log belongs to the main thread.
        void WarnFromAnyThread(string line) => world.MainThread.Post(w => w.Log.Warn(line));

        if (!folderReported)
        {
            try { Directory.CreateDirectory(dataFolder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { world.Log.Warn($"data folder {dataFolder}: {e.Message}"); }
        }

        GameLinks.Current = GameLinks.Load(dataFolder, environment, world.Log.Warn);
        var analytics = new JsonLinesAnalytics(dataFolder, folderReported ? null : WarnFromAnyThread);
        Services.Ads = new HouseAds(world, AdSettings.Load(dataFolder, environment, world.Log.Warn));
        Services.Analytics = analytics;
        Services.Network = new NetworkReachability();
        Services.Device = new DeviceMemory();
        Services.Web = new BrowserPages(world.Log.Warn);
        return analytics;
    }
}
