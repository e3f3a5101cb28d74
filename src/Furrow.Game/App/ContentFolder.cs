namespace Furrow.Game.App;

/// <summary>Finds the game's content folder (scenes, prefabs, materials).</summary>
public static class ContentFolder
{
    /// <summary>
    /// content/ beside the executable, else the first folder above it that holds content/scenes (running
    /// from a build folder of the source tree) or Resources/content/scenes (a macOS app bundle). Throws <see cref="DirectoryNotFoundException"/> when there is none.
    /// </summary>
    public static string Locate() => Locate(AppContext.BaseDirectory)
        ?? throw new DirectoryNotFoundException($"no content/scenes folder beside {AppContext.BaseDirectory} or above it");

    /// <summary>
    /// A content folder named by the player or a test, as a full path. Throws <see cref="DirectoryNotFoundException"/>
    /// when it holds no scenes folder, so a mistyped folder is named rather than booting an empty game.
    /// </summary>
    public static string Given(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder) || folder.Contains('\0'))
            throw new DirectoryNotFoundException("--content needs a folder that holds a scenes folder");
        var full = Path.GetFullPath(folder);
        if (!Directory.Exists(Path.Combine(full, "scenes")))
            throw new DirectoryNotFoundException($"--content {folder}: no scenes folder in it");
        return full;
    }

    public static string? Locate(string startDirectory)
    {
        for (var dir = new DirectoryInfo(startDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(content, "scenes"))) return content;
            // A macOS app bundle keeps it in Contents/Resources, beside the Contents/MacOS the game runs from.
            var bundled = Path.Combine(dir.FullName, "Resources", "content");
            if (Directory.Exists(Path.Combine(bundled, "scenes"))) return bundled;
        }
        return null;
    }
}
