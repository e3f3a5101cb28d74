using System.Text.Json;

namespace Furrow.Game.Platform;

/// <summary>
/// Whether the house adverts show banners and interstitials. On the desktop they are off until the player
/// switches them on in the Display panel; the environment variable FURROW_NO_ADS=1 (or "true"), or a file
/// <c>ads.json</c> in the data folder holding <c>{ "noAds": true }</c>, keeps them off whatever the switch says.
/// The rewarded card is the player's own choice and stays.
/// </summary>
public sealed class AdSettings
{
    public const string FileName = "ads.json";
    public const string EnvironmentVariable = "FURROW_NO_ADS";

    /// <summary>Banners and interstitials show; the player's switch in the Display panel sets it.</summary>
    public bool BannersAndInterstitials { get; set; }

    /// <summary>The environment or the data folder's file turned adverts off: the player's switch cannot turn them on.</summary>
    public bool ForcedOff { get; init; }

    /// <summary>Seconds the rewarded card counts down before it grants its reward.</summary>
    public float RewardedSeconds { get; init; } = 5f;

    public static AdSettings Load(string? dataFolder, Func<string, string?> environment, Action<string>? warn = null)
    {
        var env = environment(EnvironmentVariable)?.Trim();
        if (!string.IsNullOrEmpty(env))
            return new AdSettings { ForcedOff = env == "1" || env.Equals("true", StringComparison.OrdinalIgnoreCase) || env.Equals("yes", StringComparison.OrdinalIgnoreCase) };
        if (dataFolder == null) return new AdSettings();
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (!File.Exists(path)) return new AdSettings();
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var noAds = doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("noAds", out var v) && v.ValueKind == JsonValueKind.True;
            return new AdSettings { ForcedOff = noAds };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"advert settings: {path} could not be read ({e.Message}); the Display panel's switch decides");
            return new AdSettings();
        }
    }
}
