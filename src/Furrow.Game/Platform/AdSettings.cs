using System.Text.Json;

namespace Furrow.Game.Platform;

/// <summary>
/// Whether the house adverts show banners and interstitials. They are on by default; the environment
/// variable FURROW_NO_ADS=1 (or "true"), or a file <c>ads.json</c> in the data folder holding
/// <c>{ "noAds": true }</c>, turns them off. The rewarded card is the player's own choice and stays.
/// </summary>
public sealed class AdSettings
{
    public const string FileName = "ads.json";
    public const string EnvironmentVariable = "FURROW_NO_ADS";

    /// <summary>Banners and interstitials show; the player's switch in the Display panel sets it too.</summary>
    public bool BannersAndInterstitials { get; set; } = true;

    /// <summary>Seconds the rewarded card counts down before it grants its reward.</summary>
    public float RewardedSeconds { get; init; } = 5f;

    public static AdSettings Load(string? dataFolder, Func<string, string?> environment, Action<string>? warn = null)
    {
        var env = environment(EnvironmentVariable)?.Trim();
        if (!string.IsNullOrEmpty(env))
            return new AdSettings { BannersAndInterstitials = !(env == "1" || env.Equals("true", StringComparison.OrdinalIgnoreCase) || env.Equals("yes", StringComparison.OrdinalIgnoreCase)) };
        if (dataFolder == null) return new AdSettings();
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (!File.Exists(path)) return new AdSettings();
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var noAds = doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("noAds", out var v) && v.ValueKind == JsonValueKind.True;
            return new AdSettings { BannersAndInterstitials = !noAds };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"advert settings: {path} could not be read ({e.Message}); adverts stay on");
            return new AdSettings();
        }
    }
}
