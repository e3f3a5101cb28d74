namespace Furrow.Game.Tests;

/// <summary>The checkout the tests were built from, for files the tests keep beside the code.</summary>
internal static class Repository
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Furrow.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no Furrow.slnx above {AppContext.BaseDirectory}");
    }
}
