/*
 * Checks which addresses the desktop opener accepts, and that a refused one makes Open return
 * false and leaves a single log line.
 */
using Lanecraft.Engine;
using Lanecraft.Platform.Social;

namespace Lanecraft.Platform.Tests;

public sealed class DesktopUrlOpenerTests
{
    [Theory]
    [InlineData("https://www.facebook.com/sharer/sharer.php?u=https://lanecraft.example/store/desktop", true)]
    [InlineData("http://lanecraft.example/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("lanecraft.example", false)]
    public void Only_web_addresses_are_handed_to_the_desktop(string url, bool web)
    {
        Assert.Equal(web, DesktopUrlOpener.IsWebAddress(url));
        // Accepted addresses stop here, so running the tests does not launch a browser; Open is
        // called just with those it must refuse.
        if (web) return;
        var log = new Logger();
        var lines = new List<string>();
        log.AddSink((_, text) => lines.Add(text));
        Assert.False(new DesktopUrlOpener(log).Open(url));
        Assert.Equal(["Not a web address, not opened: " + url], lines);
    }
}
