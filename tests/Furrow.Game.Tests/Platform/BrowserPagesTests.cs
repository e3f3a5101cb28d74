/*
 * Drives BrowserPages.Open through two injected callbacks, one collecting warnings and one
 * standing in for the process launch, so no browser starts. An accepted address must yield one
 * start request and a true result. A refused one must yield false, one warning and no start
 * request.
 */
using System.Diagnostics;
using Furrow.Game.Platform;

namespace Furrow.Game.Tests.Platform;

public class BrowserPagesTests
{
    [Theory]
    [InlineData("https://furrow-game.example/privacy", "https://furrow-game.example/privacy")]
    [InlineData("  http://a.example/x?y=1&z=2 ", "http://a.example/x?y=1&z=2")]
    [InlineData("HTTPS://A.example/$(reboot)", "https://a.example/$(reboot)")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://a.example/", null)]
    [InlineData("/relative/page", null)]
    [InlineData("https://a.example/x; rm -rf ~", null)]
    [InlineData("https://a.example/x\n--new-window", null)]
    [InlineData("--help", null)]
    [InlineData("", null)]
    public void Open_StartsTheOpenerWithTheAddressAsItsOneArgument_OnlyForHttpAndHttps(string address, string? opened)
    {
        // The launch callback keeps the start info and answers true, so the exact command can be
        // checked afterwards.
        var started = new List<ProcessStartInfo>();
        var warnings = new List<string>();
        var pages = new BrowserPages(warnings.Add, info => { started.Add(info); return true; });

        var result = pages.Open(address);

        Assert.Equal(opened != null, result);
        if (opened == null)
        {
            Assert.Empty(started);
            Assert.Single(warnings);
            return;
        }
        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        // The trimmed address travels as a single list entry without a shell, so "$(reboot)" stays
        // plain text; Arguments must stay empty because .NET refuses to start a process with both
        // set.
        Assert.Equal([opened], info.ArgumentList);
        Assert.Equal("", info.Arguments);
        Assert.Contains(info.FileName, new[] { "xdg-open", "open", "explorer" });
    }

    [Fact]
    public void MissingOpener_IsReported_NotThrown()
    {
        var warnings = new List<string>();
        // Process.Start throws Win32Exception when the executable is missing; Open must turn that
        // into false plus a warning carrying its message.
        var pages = new BrowserPages(warnings.Add, _ => throw new System.ComponentModel.Win32Exception("no such file"));
        Assert.False(pages.Open("https://a.example/"));
        Assert.Contains("no such file", Assert.Single(warnings));
    }
}
