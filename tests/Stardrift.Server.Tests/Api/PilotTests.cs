/*
 * Checks creating pilots and signing in over HTTP: the token a new pilot receives, which names are
 * refused and why, and which Authorization headers are turned away. The tests send requests
 * through the shared server's client and, where the answer alone does not prove enough, open the
 * server's store to look at the rows themselves. The abstract class holds the tests, and the two
 * sealed classes at the end run them on SQLite and on Postgres. The tests of a class share one
 * database, so a name that must be accepted has to be new to it.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.EntityFrameworkCore;
using Stardrift.Server.Api;

namespace Stardrift.Server.Tests.Api;

public abstract class PilotTests<TServer>(TServer server) : IClassFixture<TServer> where TServer : ServerFixture
{
    [SkippableFact]
    public async Task A_new_pilot_gets_a_token_once_and_signs_in_with_it_while_only_its_hash_is_stored()
    {
        server.SkipUnlessReady();
        string name = ApiClient.UniqueName("Ace");
        var created = await server.Client.CreatePilotAsync(name);
        Assert.Equal(name, created.Name);
        // BadAuthorizations builds tokens of this same length, so a change here must be made there
        // too.
        Assert.Equal(43, created.Token.Length);

        var signIn = new HttpRequestMessage(HttpMethod.Post, "/api/v1/pilots/sign-in");
        signIn.Headers.Authorization = new AuthenticationHeaderValue("Bearer", created.Token);
        var response = await server.Client.SendAsync(signIn);
        response.EnsureSuccessStatusCode();
        Assert.Equal(new PilotInfo(created.Id, name), await response.Content.ReadFromJsonAsync<PilotInfo>());

        await using var db = server.Store.Open();
        var row = await db.Pilots.SingleAsync(p => p.Id == created.Id);
        Assert.Equal(32, row.TokenHash.Length);
        // Read as text, the stored bytes must not contain the token itself.
        Assert.DoesNotContain(created.Token, System.Text.Encoding.ASCII.GetString(row.TokenHash), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each name is paired with a piece of the reason expected. Where several rules are broken the
    /// pairs also fix which one is reported: the name with the quote has 30 characters, yet it is
    /// refused for the quote and not for its length. The emoji is two UTF-16 units, and the reason
    /// names the first, U+D83D.
    /// </summary>
    public static TheoryData<string, string> BadNames => new()
    {
        { "Tab\tby", "not allowed (U+0009)" },
        { "Bell\u0007", "not allowed (U+0007)" },
        { "Line\nbreak", "not allowed (U+000A)" },
        { "AB", "3 to 20 characters" },
        { new string('x', 21), "3 to 20 characters" },
        { new string('x', 200), "too long" },
        { "Robert'); DROP TABLE pilots;--", "'''" },
        { "<script>alert(1)</script>", "'<'" },
        { "<b>bold</b>", "'<'" },
        { "  ", "needs a name" },
        { " Lead", "begin with a letter" },
        { "Two  spaces", "two spaces" },
        { "Emoji \U0001F680", "not allowed (U+D83D)" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadNames))]
    public async Task A_name_with_control_characters_markup_quotes_or_the_wrong_length_is_refused_saying_why(string name, string why)
    {
        server.SkipUnlessReady();
        // Posted directly, because CreatePilotAsync insists on a 201 answer.
        var response = await server.Client.PostAsJsonAsync("/api/v1/pilots", new { name });
        var problem = await response.ProblemAsync(HttpStatusCode.BadRequest);
        Assert.Contains(why, problem.Detail());
    }

    [SkippableFact]
    public async Task Sql_words_in_a_name_are_only_text_and_a_name_taken_in_another_case_is_refused()
    {
        server.SkipUnlessReady();
        // The words and the space take 18 characters and the number at most two, so the name stays
        // within the limit of 20. A larger range could make it too long.
        string name = "DROP TABLE pilots " + Random.Shared.Next(100);
        var created = await server.Client.CreatePilotAsync(name);
        Assert.Equal(name, created.Name);
        await using (var db = server.Store.Open())
            Assert.Equal(name, (await db.Pilots.SingleAsync(p => p.Id == created.Id)).Name);

        // Lower case makes it a different text but the same name, so the answer is a conflict
        // rather than a second pilot.
        var again = await server.Client.PostAsJsonAsync("/api/v1/pilots", new { name = name.ToLowerInvariant() });
        Assert.Contains("taken", (await again.ProblemAsync(HttpStatusCode.Conflict)).Detail());
    }

    /// <summary>
    /// Null sends no header at all. The last two tokens have the length of a real one: the first is
    /// well formed but belongs to nobody, the second ends in a character that does not fit.
    /// </summary>
    public static TheoryData<string?> BadAuthorizations => new()
    {
        { null },
        { "Bearer " },
        { "Basic dXNlcjpwYXNz" },
        { "Bearer not-a-token" },
        { "Bearer " + new string('A', 43) },
        { "Bearer " + new string('A', 42) + "*" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadAuthorizations))]
    public async Task A_missing_malformed_or_unknown_token_cannot_sign_in_nor_post_a_run(string? authorization)
    {
        server.SkipUnlessReady();
        var signIn = new HttpRequestMessage(HttpMethod.Post, "/api/v1/pilots/sign-in");
        // Claim and replay agree, so only the authorization can be the reason for a refusal. The
        // unusual score lets the query at the end look for this very run.
        var post = new HttpRequestMessage(HttpMethod.Post, "/api/v1/runs")
        {
            Content = JsonContent.Create(new { difficulty = 2, score = 31337, levelsCleared = 0, replay = FakeVerifier.Replay(2, 31337, 0) }),
        };
        if (authorization != null)
        {
            // Added without validation so that malformed values reach the server as they are
            // written above.
            signIn.Headers.TryAddWithoutValidation("Authorization", authorization);
            post.Headers.TryAddWithoutValidation("Authorization", authorization);
        }
        await (await server.Client.SendAsync(signIn)).ProblemAsync(HttpStatusCode.Unauthorized);
        await (await server.Client.SendAsync(post)).ProblemAsync(HttpStatusCode.Unauthorized);
        await using var db = server.Store.Open();
        // The 401 alone would not show that nothing was stored before the refusal.
        Assert.False(await db.Runs.AnyAsync(r => r.ClaimedScore == 31337 && r.Difficulty == 2 && r.ClaimedLevels == 0));
    }

    [SkippableFact]
    public async Task Achievements_of_an_unknown_pilot_are_not_found()
    {
        server.SkipUnlessReady();
        var response = await server.Client.GetAsync("/api/v1/pilots/987654321/achievements");
        await response.ProblemAsync(HttpStatusCode.NotFound);
    }
}

public sealed class PilotTestsOnSqlite(SqliteServer server) : PilotTests<SqliteServer>(server);

public sealed class PilotTestsOnPostgres(PostgresServer server) : PilotTests<PostgresServer>(server);
