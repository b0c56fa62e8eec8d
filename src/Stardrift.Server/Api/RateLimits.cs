using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;
using Stardrift.Server.Pilots;

namespace Stardrift.Server.Api;

/// <summary>
/// Every request counts against its address; posting a run counts against the pilot too (by token, whatever the
/// address), and creating pilots against the address once more. Over a limit the answer is 429 with Retry-After.
/// </summary>
public static class RateLimits
{
    public const string PostRun = "post-run";
    public const string CreatePilot = "create-pilot";

    public static void Add(IServiceCollection services)
    {
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(http =>
                RateLimitPartition.GetFixedWindowLimiter("address:" + Address(http), _ => Window(Options(http).RequestsPerAddressPerMinute, TimeSpan.FromMinutes(1))));
            limiter.AddPolicy(PostRun, http =>
                RateLimitPartition.GetFixedWindowLimiter("pilot:" + PilotKey(http), _ => Window(Options(http).PostsPerPilotPerMinute, TimeSpan.FromMinutes(1))));
            limiter.AddPolicy(CreatePilot, http =>
                RateLimitPartition.GetFixedWindowLimiter("new-pilot:" + Address(http), _ => Window(Options(http).PilotsPerAddressPerHour, TimeSpan.FromHours(1))));
            limiter.OnRejected = async (context, cancel) =>
            {
                var http = context.HttpContext;
                string wait = "later";
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan retry))
                {
                    int seconds = Math.Max(1, (int)Math.Ceiling(retry.TotalSeconds));
                    http.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                    wait = "in " + seconds + " s";
                }
                var problem = Problems.Make(StatusCodes.Status429TooManyRequests, "rate-limit", "Too many requests",
                    "Too many requests from this pilot or address; try again " + wait + ".");
                await problem.ExecuteAsync(http);
            };
        });
    }

    private static ServerOptions Options(HttpContext http) => http.RequestServices.GetRequiredService<IOptions<ServerOptions>>().Value;

    private static FixedWindowRateLimiterOptions Window(int permits, TimeSpan window) => new()
    {
        PermitLimit = Math.Max(1, permits),
        Window = window,
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    private static string Address(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>The pilot a request claims to be, by the hash of its token (never the token itself); the address without one.</summary>
    private static string PilotKey(HttpContext http)
    {
        byte[]? hash = PilotTokens.Hash(PilotTokens.FromHeader(http.Request.Headers.Authorization));
        return hash == null ? "none:" + Address(http) : Convert.ToHexString(hash, 0, 12);
    }
}
