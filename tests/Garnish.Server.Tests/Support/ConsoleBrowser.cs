using Microsoft.Playwright;

namespace Garnish.Server.Tests.Support;

/// <summary>Headless Chromium driven through Playwright, one new empty profile per page's context, so an
/// operator's cookies are theirs alone. As root Chromium runs without its sandbox, which it refuses otherwise.</summary>
public sealed class ConsoleBrowser : IAsyncDisposable
{
    private readonly IPlaywright playwright;
    private readonly IBrowser browser;

    private ConsoleBrowser(IPlaywright playwright, IBrowser browser)
    {
        this.playwright = playwright;
        this.browser = browser;
    }

    public static async Task<ConsoleBrowser> StartAsync()
    {
        var playwright = await Playwright.CreateAsync();
        var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Chromium.Path ?? throw new InvalidOperationException(Chromium.SkipReason),
            Headless = true,
            ChromiumSandbox = !IsRoot,
            Args = ["--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync"],
        });
        return new ConsoleBrowser(playwright, browser);
    }

    /// <summary>A page in a context of its own (no cookies yet), 1280 pixels wide.</summary>
    public async Task<IPage> NewPageAsync()
    {
        var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 900 } });
        return await context.NewPageAsync();
    }

    /// <summary>Cookies read from one context, as another is given them.</summary>
    public static IEnumerable<Cookie> Copies(IEnumerable<BrowserContextCookiesResult> cookies)
        => cookies.Select(c => new Cookie
        {
            Name = c.Name, Value = c.Value, Domain = c.Domain, Path = c.Path, Expires = c.Expires, HttpOnly = c.HttpOnly, Secure = c.Secure, SameSite = c.SameSite,
        });

    public async ValueTask DisposeAsync()
    {
        await browser.CloseAsync();
        playwright.Dispose();
    }

    private static bool IsRoot => Environment.IsPrivilegedProcess;
}
