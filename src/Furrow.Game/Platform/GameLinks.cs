using System.Text.Json;

namespace Furrow.Game.Platform;

/// <summary>
/// The web addresses the menu opens. Each has a default; a file <c>links.json</c> in the data folder
/// (keys "store", "maker", "otherGame", "privacy") overrides it, and the environment variables
/// FURROW_LINK_STORE, FURROW_LINK_MAKER, FURROW_LINK_OTHER_GAME and FURROW_LINK_PRIVACY override both.
/// </summary>
public sealed class GameLinks
{
    public const string FileName = "links.json";

    /// <summary>This game's store page ("rate us").</summary>
    public string StorePage { get; init; } = "https://furrow-game.example/store/furrow";

    /// <summary>The maker's page that lists its other games ("more games").</summary>
    public string MakerPage { get; init; } = "https://furrow-game.example/store/maker";

    /// <summary>Another game's store page (the menu's advert button).</summary>
    public string OtherGamePage { get; init; } = "https://furrow-game.example/store/orchard";

    public string PrivacyPolicy { get; init; } = "https://furrow-game.example/privacy";

    /// <summary>The addresses in use; the start-up installs the loaded ones.</summary>
    public static GameLinks Current { get; set; } = new();

    /// <summary>
    /// Reads the overrides. A damaged or unreadable file is reported through <paramref name="warn"/> and
    /// ignored; a missing file is normal.
    /// </summary>
    public static GameLinks Load(string? dataFolder, Func<string, string?> environment, Action<string>? warn = null)
    {
        var defaults = new GameLinks();
        string? store = null, maker = null, other = null, privacy = null;
        if (dataFolder != null)
        {
            var path = Path.Combine(dataFolder, FileName);
            try
            {
                if (File.Exists(path))
                {
                    using var doc = JsonDocument.Parse(File.ReadAllText(path));
                    if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
                    store = Text(doc.RootElement, "store");
                    maker = Text(doc.RootElement, "maker");
                    other = Text(doc.RootElement, "otherGame");
                    privacy = Text(doc.RootElement, "privacy");
                }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                warn?.Invoke($"web addresses: {path} could not be read ({e.Message}); using the defaults");
            }
        }
        return new GameLinks
        {
            StorePage = Pick(environment("FURROW_LINK_STORE"), store, defaults.StorePage),
            MakerPage = Pick(environment("FURROW_LINK_MAKER"), maker, defaults.MakerPage),
            OtherGamePage = Pick(environment("FURROW_LINK_OTHER_GAME"), other, defaults.OtherGamePage),
            PrivacyPolicy = Pick(environment("FURROW_LINK_PRIVACY"), privacy, defaults.PrivacyPolicy),
        };
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static string Pick(string? fromEnvironment, string? fromFile, string fallback) =>
        !string.IsNullOrWhiteSpace(fromEnvironment) ? fromEnvironment.Trim()
        : !string.IsNullOrWhiteSpace(fromFile) ? fromFile.Trim()
        : fallback;
}
