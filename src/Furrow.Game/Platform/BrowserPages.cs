using System.Diagnostics;

namespace Furrow.Game.Platform;

/// <summary>
/// Opens web pages in the player's browser through the desktop's opener (xdg-open, open, explorer), started
/// directly with the address as its single argument: no shell ever sees the address. Only absolute http and
/// https addresses are opened.
/// </summary>
public sealed class BrowserPages : IWebPages
{
    private readonly Func<ProcessStartInfo, bool> _launch;
    private readonly Action<string>? _warn;

    /// <param name="launch">Starts the opener; tests pass a recorder. The default starts the process and lets it go.</param>
    public BrowserPages(Action<string>? warn = null, Func<ProcessStartInfo, bool>? launch = null)
    {
        _warn = warn;
        _launch = launch ?? StartDetached;
    }

    /// <summary>The absolute http or https address, normalised; null for anything else.</summary>
    public static Uri? Accept(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        var text = address.Trim();
        foreach (var ch in text)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri;
    }

    /// <summary>The opener of this desktop, started with the address as its only argument.</summary>
    public static ProcessStartInfo OpenerFor(Uri uri)
    {
        var program = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    public bool Open(string address)
    {
        var uri = Accept(address);
        if (uri == null)
        {
            _warn?.Invoke($"web page refused: '{address}' is not an http or https address");
            return false;
        }
        try
        {
            return _launch(OpenerFor(uri));
        }
        catch (Exception e)
        {
            _warn?.Invoke($"web page {uri.AbsoluteUri} could not be opened: {e.Message}");
            return false;
        }
    }

    private static bool StartDetached(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }
}
