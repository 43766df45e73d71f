using System.Threading.RateLimiting;
using Garnish.Server.Settings;

namespace Garnish.Server.Http;

/// <summary>
/// The request limits of the settings, each a partitioned rate limiter: anonymous sign-ups and account
/// requests per address, sign-ins per account, voting results per user (fixed windows), and listener streams
/// per user (a concurrency limit). A request beyond its limit is refused with 429 and Retry-After.
/// The address is the connection's: behind a proxy every request comes from the proxy, unless the proxy is
/// one of the trusted ones, whose X-Forwarded-For names the client.
/// </summary>
internal sealed class RequestLimits : IDisposable
{
    // A stream refused for being one too many says when to try again; others come free as streams end.
    private static readonly TimeSpan StreamRetry = TimeSpan.FromSeconds(10);

    private readonly PartitionedRateLimiter<string> signUps;
    private readonly PartitionedRateLimiter<string> signInsByAddress;
    private readonly PartitionedRateLimiter<string> signInsByAccount;
    private readonly PartitionedRateLimiter<string> votes;
    private readonly PartitionedRateLimiter<string> streams;
    private readonly PartitionedRateLimiter<string> consoleSignInsByAddress;
    private readonly PartitionedRateLimiter<string> consoleSignInsByOperator;

    public RequestLimits(ServerSettings settings)
    {
        signUps = Window(settings.SignUpsPerAddressPerHour, TimeSpan.FromHours(1));
        signInsByAddress = Window(settings.SignInsPerAddressPerMinute, TimeSpan.FromMinutes(1));
        signInsByAccount = Window(settings.SignInsPerAccountPerMinute, TimeSpan.FromMinutes(1));
        votes = Window(settings.VotesPerUserPerMinute, TimeSpan.FromMinutes(1));
        consoleSignInsByAddress = Window(settings.ConsoleSignInsPerAddressPerMinute, TimeSpan.FromMinutes(1));
        consoleSignInsByOperator = Window(settings.ConsoleSignInsPerOperatorPerMinute, TimeSpan.FromMinutes(1));
        streams = PartitionedRateLimiter.Create<string, string>(user => RateLimitPartition.GetConcurrencyLimiter(user,
            _ => new ConcurrencyLimiterOptions { PermitLimit = Math.Max(1, settings.StreamsPerUser), QueueLimit = 0 }));
    }

    public void SignUp(HttpRequest request) => Take(signUps, AddressOf(request), "too many sign-ups from this address");

    /// <summary>An account request: creating an account, signing in, checking a code.</summary>
    public void SignIn(HttpRequest request) => Take(signInsByAddress, AddressOf(request), "too many account requests from this address");

    public void SignInTo(string account) => Take(signInsByAccount, account, "too many sign-ins to this account");

    public void Vote(string userId) => Take(votes, userId, "too many voting results");

    /// <summary>A console sign-in attempt, counted by address and by the operator name tried.</summary>
    public void ConsoleSignIn(HttpRequest request, string operatorName)
    {
        Take(consoleSignInsByAddress, AddressOf(request), "too many sign-in attempts from this address");
        Take(consoleSignInsByOperator, operatorName, "too many sign-in attempts to this operator");
    }

    /// <summary>A place for one more stream of <paramref name="userId"/>; disposing the lease frees it.</summary>
    public RateLimitLease Stream(string userId)
    {
        var lease = streams.AttemptAcquire(userId);
        if (lease.IsAcquired)
            return lease;
        lease.Dispose();
        throw ApiException.TooMany("too many listener streams open", StreamRetry);
    }

    public void Dispose()
    {
        signUps.Dispose();
        signInsByAddress.Dispose();
        signInsByAccount.Dispose();
        votes.Dispose();
        streams.Dispose();
        consoleSignInsByAddress.Dispose();
        consoleSignInsByOperator.Dispose();
    }

    private static PartitionedRateLimiter<string> Window(int permits, TimeSpan window)
        => PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = Math.Max(1, permits), Window = window, QueueLimit = 0 }));

    private static void Take(PartitionedRateLimiter<string> limiter, string key, string refusal)
    {
        using var lease = limiter.AttemptAcquire(key);
        if (!lease.IsAcquired)
            throw ApiException.TooMany(refusal, lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter : TimeSpan.FromSeconds(1));
    }

    public static string AddressOf(HttpRequest request) => request.HttpContext.Connection.RemoteIpAddress?.ToString() ?? "";
}
