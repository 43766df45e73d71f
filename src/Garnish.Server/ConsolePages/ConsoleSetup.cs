using Garnish.Server.Auth;
using Garnish.Server.Data;
using Garnish.Server.Operators;
using Garnish.Server.Settings;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.Mvc.ApplicationParts;

namespace Garnish.Server.ConsolePages;

/// <summary>The operator console under "/console": server-rendered pages signed in with operator accounts.
/// Sessions live in the database behind an HttpOnly, SameSite=Strict cookie; every form carries an
/// antiforgery token and a nonce of its own; responses forbid scripts, framing and outside pictures.</summary>
internal static class ConsoleSetup
{
    public const string Root = "/console";
    public const string Scheme = "GarnishConsole";
    public const string Policy = "Operator";
    public const string SessionCookie = "garnish_console";
    public const string FormCookie = "garnish_console_form";
    public const string FormTokenField = "formToken";

    private const string SecurityPolicy =
        "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    public static void AddServices(IServiceCollection services, ServerSettings settings, SqlStore store)
    {
        services.AddSingleton<OperatorAccounts>();
        services.AddSingleton<AuditLog>();
        services.AddSingleton<FormNonces>();
        services.AddSingleton<ConsoleTicketStore>();
        // The audit log and operator accounts serve moderation, support and pruning whether or not the pages are served.
        if (!settings.OperatorConsole)
            return;

        // One key ring for every instance on the database, sealed with the shared token signing key.
        services.AddDataProtection().SetApplicationName("Garnish console");
        services.AddOptions<KeyManagementOptions>().Configure<IServiceProvider>((keys, provider) =>
        {
            keys.XmlRepository = new ConsoleKeyRepository(store);
            keys.XmlEncryptor = new KeyRingEncryptor(provider.GetRequiredService<TokenService>());
        });

        services.AddAuthentication().AddCookie(Scheme, cookie =>
        {
            cookie.Cookie.Name = SessionCookie;
            cookie.Cookie.Path = Root;
            cookie.Cookie.HttpOnly = true;
            cookie.Cookie.SameSite = SameSiteMode.Strict;
            cookie.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            cookie.LoginPath = Root + "/signin";
            cookie.LogoutPath = Root + "/signout";
            cookie.AccessDeniedPath = Root + "/signin";
            cookie.ExpireTimeSpan = TimeSpan.FromMinutes(Math.Max(1, settings.ConsoleSessionMinutes));
            cookie.SlidingExpiration = true;
        });
        // Sessions count in the server's own time, as the rows that keep them do.
        services.AddOptions<CookieAuthenticationOptions>(Scheme).Configure<ConsoleTicketStore, TimeProvider>((cookie, sessions, clock) =>
        {
            cookie.SessionStore = sessions;
            cookie.TimeProvider = clock;
        });
        services.AddAuthorization(authorization => authorization.AddPolicy(Policy, policy => policy.AddAuthenticationSchemes(Scheme).RequireAuthenticatedUser()));

        services.AddAntiforgery(antiforgery =>
        {
            antiforgery.Cookie.Name = FormCookie;
            antiforgery.Cookie.Path = Root;
            antiforgery.Cookie.HttpOnly = true;
            antiforgery.Cookie.SameSite = SameSiteMode.Strict;
            antiforgery.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            antiforgery.FormFieldName = FormTokenField;
            antiforgery.HeaderName = null;
        });

        var assembly = typeof(ConsoleSetup).Assembly;
        services.AddRazorPages(pages =>
        {
            pages.RootDirectory = "/ConsolePages";
            pages.Conventions.AuthorizeFolder("/", Policy);
            pages.Conventions.AllowAnonymousToPage("/SignIn");
            pages.Conventions.ConfigureFilter(new ConsoleRefusalFilter());
            pages.Conventions.ConfigureFilter(new FormNonceFilter());
        }).ConfigureApplicationPartManager(parts =>
        {
            // The console is the server's own pages, whichever program hosts the server.
            parts.ApplicationParts.Clear();
            foreach (var part in ApplicationPartFactory.GetApplicationPartFactory(assembly).GetApplicationParts(assembly))
                parts.ApplicationParts.Add(part);
        });
    }

    public static void Map(WebApplication app)
    {
        if (!app.Services.GetRequiredService<ServerSettings>().OperatorConsole)
            return;
        app.UseWhen(context => context.Request.Path.StartsWithSegments(Root), console => console.Use(async (context, next) =>
        {
            var headers = context.Response.Headers;
            headers.ContentSecurityPolicy = SecurityPolicy;
            headers.XContentTypeOptions = "nosniff";
            headers.XFrameOptions = "DENY";
            headers["Referrer-Policy"] = "no-referrer";
            // As the antiforgery tokens want it: pages with forms are never cached.
            headers.CacheControl = "no-cache, no-store";
            headers.Pragma = "no-cache";
            await next(context);
        }));
        app.UseAuthentication();
        app.UseAuthorization();
        app.MapRazorPages();
        app.MapGet(Root + "/console.css", () => Results.Text(ConsoleStyle.Sheet, "text/css"));
    }
}
