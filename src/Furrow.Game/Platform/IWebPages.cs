namespace Furrow.Game.Platform;

/// <summary>Opens web pages in the player's browser.</summary>
public interface IWebPages
{
    /// <summary>Opens an http or https address; anything else is refused. Returns whether it was opened.</summary>
    bool Open(string address);
}
