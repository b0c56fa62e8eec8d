/*
 * Wraps the HTTP calls that the server tests share: creating a pilot, posting a run, waiting for
 * its verdict and reading a problem answer. CreatePilotAsync and PostAcceptedAsync insist on
 * success and return the parsed body, while PostRunAsync returns the bare response for tests that
 * expect a refusal, usually to be passed on to ProblemAsync. A typical test creates a pilot, posts
 * with its token, and gives the run's id to WaitForVerdictAsync.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Stardrift.Server.Api;

namespace Stardrift.Server.Tests;

/// <summary>What a test does with the server, over HTTP, as a client would.</summary>
public static class ApiClient
{
    /// <summary>
    /// Shared by tests that may run in parallel, so it is raised only through Interlocked.
    /// </summary>
    private static int _names;

    /// <summary>A name no other test of this process uses.</summary>
    public static string UniqueName(string prefix = "Pilot") => prefix + "_" + Interlocked.Increment(ref _names) + "_" + Environment.ProcessId % 1000;

    public static async Task<PilotCreated> CreatePilotAsync(this HttpClient client, string? name = null)
    {
        var response = await client.PostAsJsonAsync("/api/v1/pilots", new { name = name ?? UniqueName() });
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<PilotCreated>())!;
    }

    /// <summary>
    /// Checks nothing about the answer. A null token leaves the Authorization header out, and the
    /// replay bytes travel as Base64 in the JSON.
    /// </summary>
    public static Task<HttpResponseMessage> PostRunAsync(this HttpClient client, string? token, int difficulty, long score, int levels, byte[] replay)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/api/v1/runs")
        {
            Content = JsonContent.Create(new { difficulty, score, levelsCleared = levels, replay }),
        };
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return client.SendAsync(request);
    }

    public static async Task<RunInfo> PostAcceptedAsync(this HttpClient client, string token, int difficulty, long score, int levels, byte[] replay)
    {
        var response = await client.PostRunAsync(token, difficulty, score, levels, replay);
        // The body is read as text only on failure, to put the server's reason in the message.
        if (response.StatusCode != HttpStatusCode.Accepted)
            Assert.Fail($"expected 202, got {(int)response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
        return (await response.Content.ReadFromJsonAsync<RunInfo>())!;
    }

    /// <summary>Asks for the run until a worker has finished with it.</summary>
    public static async Task<RunInfo> WaitForVerdictAsync(this HttpClient client, long runId, int seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var run = (await client.GetFromJsonAsync<RunInfo>($"/api/v1/runs/{runId}"))!;
            if (run.Status is "verified" or "rejected") return run;
            // The time is checked after a fetch, so the run is asked for at least once.
            // Assert.Fail throws, which ends the loop.
            if (DateTime.UtcNow > until) Assert.Fail($"run {runId} is still {run.Status} after {seconds} s");
            await Task.Delay(50);
        }
    }

    /// <summary>The problem body of a 4xx answer: checks it is one, and has no trace of the server's insides.</summary>
    public static async Task<JsonElement> ProblemAsync(this HttpResponseMessage response, HttpStatusCode expected)
    {
        string text = await response.Content.ReadAsStringAsync();
        Assert.True(expected == response.StatusCode, $"expected {(int)expected}, got {(int)response.StatusCode}: {text}");
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        // Lines of a .NET stack trace begin this way.
        Assert.DoesNotContain("   at ", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", text, StringComparison.Ordinal);
        // The document is deliberately not disposed: the returned element reads from it and would
        // stop working.
        var body = JsonDocument.Parse(text).RootElement;
        Assert.Equal((int)expected, body.GetProperty("status").GetInt32());
        return body;
    }

    /// <summary>
    /// Throws if the problem has no detail, which fails the test that asked for it.
    /// </summary>
    public static string Detail(this JsonElement problem) => problem.GetProperty("detail").GetString()!;
}
