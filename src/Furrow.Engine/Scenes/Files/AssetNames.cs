namespace Furrow.Engine.Scenes.Files;

/// <summary>
/// The names a front end can show or play: the pictures of interface images, the sound clips and the
/// material patterns. Content names them by text; with these known, a misspelt name is refused at load
/// instead of being drawn as a grey box or left silent.
/// </summary>
public sealed class AssetNames(IEnumerable<string> sprites, IEnumerable<string> clips, IEnumerable<string> patterns)
{
    public IReadOnlySet<string> Sprites { get; } = new HashSet<string>(sprites, StringComparer.Ordinal);

    public IReadOnlySet<string> Clips { get; } = new HashSet<string>(clips, StringComparer.Ordinal);

    public IReadOnlySet<string> Patterns { get; } = new HashSet<string>(patterns, StringComparer.Ordinal);
}
