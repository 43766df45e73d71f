/*
 * Checks which links UrlOpener accepts: http, https and mailto pass, while other schemes, plain
 * paths and empty text are refused with a warning. The recording opener lists what it let through.
 */
using Garnish.Engine.Services;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Tests.Services;

public class UrlOpenerTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://127.0.0.1:8080/help?q=1", true)]
    [InlineData("mailto:support@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_links_are_opened(string url, bool accepted)
    {
        var opener = UrlOpener.Recording();

        Assert.Equal(accepted, opener.Open(url));
        // A refused link must also leave the list empty, beyond returning false.
        Assert.Equal(accepted ? [url] : [], opener.Opened);
        if (!accepted)
            Assert.True(Log.Contains(LogLevel.Warning, $"OpenURL refused '{url}'"));
    }
}
