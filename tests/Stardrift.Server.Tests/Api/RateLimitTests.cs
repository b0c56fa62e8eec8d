/*
 * Checks that the server answers 429 once an address has created too many pilots or a pilot has
 * posted too many runs, with limits set low enough for a few requests to reach them. The steps
 * build on each other: three pilots use up the address's allowance, and their tokens then serve
 * for the posts. A second test on this fixture would find that allowance already spent.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Json;

namespace Stardrift.Server.Tests.Api;

/// <summary>A server with small limits: three new pilots an hour per address, two posts a minute per pilot.</summary>
public sealed class SqliteServerWithSmallLimits : SqliteServer
{
    protected override IEnumerable<KeyValuePair<string, string>> Settings() => base.Settings().Concat(
    [
        new("Server:PilotsPerAddressPerHour", "3"),
        new("Server:PostsPerPilotPerMinute", "2"),
    ]);
}

public sealed class RateLimitTests(SqliteServerWithSmallLimits server) : IClassFixture<SqliteServerWithSmallLimits>
{
    [Fact]
    public async Task Over_its_limit_an_address_or_a_pilot_is_told_to_wait_while_other_pilots_go_on()
    {
        var pilots = new List<Server.Api.PilotCreated>();
        for (int i = 0; i < 3; i++) pilots.Add(await server.Client.CreatePilotAsync());
        var refused = await server.Client.PostAsJsonAsync("/api/v1/pilots", new { name = ApiClient.UniqueName() });
        Assert.Contains("Too many requests", (await refused.ProblemAsync(HttpStatusCode.TooManyRequests)).Detail());
        // The header must be a whole number of seconds; a date would fail to parse.
        Assert.True(int.Parse(refused.Headers.GetValues("Retry-After").Single(), CultureInfo.InvariantCulture) > 0);

        byte[] replay = FakeVerifier.Replay(1, 50, 0);
        for (int i = 0; i < 2; i++) await server.Client.PostAcceptedAsync(pilots[0].Token, 1, 50, 0, replay);
        var third = await server.Client.PostRunAsync(pilots[0].Token, 1, 50, 0, replay);
        await third.ProblemAsync(HttpStatusCode.TooManyRequests);
        // This pilot posts from the same address as the refused one, which shows that posts are
        // counted per pilot.
        await server.Client.PostAcceptedAsync(pilots[1].Token, 1, 50, 0, replay);
    }
}
