/*
 * Signs an operator in with a name and password. A POST passes the attempt limit first, then the
 * credential check, and only then gets a session and a redirect to the requested console page.
 * Refused credentials and successful sign-ins are written to the audit log; attempts stopped by
 * the limit are not recorded here.
 */
using System.Security.Claims;
using Garnish.Server.Http;
using Garnish.Server.Operators;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Garnish.Server.ConsolePages;

/// <summary>The sign-in page: an operator's name and password, attempts limited per address and per name.</summary>
internal sealed class SignInModel(OperatorAccounts operators, AuditLog audit, RequestLimits limits) : PageModel
{
    public string Name { get; private set; } = "";
    public string ReturnUrl { get; private set; } = "";
    public string? Problem { get; private set; }

    public void OnGet(string? returnUrl) => ReturnUrl = SafeReturn(returnUrl);

    public async Task<IActionResult> OnPostAsync(string? name, string? password, string? returnUrl)
    {
        Name = (name ?? "").Trim();
        ReturnUrl = SafeReturn(returnUrl);
        var address = RequestLimits.AddressOf(Request);
        try
        {
            // Counted before the password is verified, so attempts over the limit never reach that
            // check. Only a 429 refusal is handled here; others propagate.
            limits.ConsoleSignIn(Request, Name);
        }
        catch (ApiException refusal) when (refusal.StatusCode == StatusCodes.Status429TooManyRequests)
        {
            Problem = $"Too many sign-in attempts; try again in {Math.Ceiling(refusal.RetryAfter?.TotalSeconds ?? 60)} seconds.";
            Response.StatusCode = StatusCodes.Status429TooManyRequests;
            // The header takes whole seconds, rounded up and at least 1: a wait of 2.3 seconds
            // gives 3. With no known wait it is left out, though the message says 60.
            if (refusal.RetryAfter is { } wait)
                Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return Page();
        }
        // The checks run left to right, so a malformed name or empty password never reaches
        // VerifyAsync. All three failures give the same answer, which does not reveal whether the
        // name exists.
        if (OperatorAccounts.NameProblem(Name) is not null || string.IsNullOrEmpty(password) || !await operators.VerifyAsync(Name, password))
        {
            // The name may have failed validation and be of any length, so at most 64 characters
            // are recorded.
            await audit.RecordAsync(Name.Length <= 64 ? Name : Name[..64], "sign-in refused", "", "wrong name or password", address);
            Problem = "Wrong operator name or password.";
            Response.StatusCode = StatusCodes.Status401Unauthorized;
            return Page();
        }
        // Naming the scheme as authentication type makes the identity count as authenticated. The
        // name claim is what User.Identity.Name returns later, for example when signing out.
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.Name, Name)], ConsoleSetup.Scheme);
        await HttpContext.SignInAsync(ConsoleSetup.Scheme, new ClaimsPrincipal(identity));
        await audit.RecordAsync(Name, "signed in", "", "", address);
        return LocalRedirect(ReturnUrl);
    }

    // Only a console page of this server: an address elsewhere would let a link sign an operator in to somebody else's page.
    private static string SafeReturn(string? returnUrl)
        => returnUrl is { Length: > 0 } url && url.StartsWith(ConsoleSetup.Root + "/", StringComparison.Ordinal) && !url.StartsWith("//", StringComparison.Ordinal) && !url.Contains('\\')
            ? url
            : ConsoleSetup.Root + "/runs";
}
