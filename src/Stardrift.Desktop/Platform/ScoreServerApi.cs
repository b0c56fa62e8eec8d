/*
 * Sends requests to the score server and turns each outcome into a ServerAnswer the caller can
 * branch on. The public methods only choose verb, path, token and body; SendAsync does the
 * exchange, and ProblemDetailAsync finds the reason when the status is not a success. No state is
 * kept between calls beyond the HttpClient passed in, which ServerGameServices creates, configures
 * and disposes. Cancelling through the caller's token is the exception to answering by value: it
 * surfaces as an OperationCanceledException.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Stardrift.Desktop.Platform;

/// <summary>What the score server answered: the value, or why there is none and whether asking again later may help.</summary>
public readonly record struct ServerAnswer<T>(T? Value, HttpStatusCode? Status, string Problem)
{
    /// <summary>
    /// Judged by Problem alone, so a failure must carry a non-empty sentence and a success exactly
    /// "", never null.
    /// </summary>
    public bool Ok => Problem.Length == 0;

    /// <summary>The server was not reached, was busy or failed: the same request may work later.</summary>
    public bool Retry => Status is null or HttpStatusCode.TooManyRequests || (int?)Status >= 500;
}

/// <summary>
/// Token is nullable because an answer may lack it; ServerGameServices accepts a newly created
/// pilot only with a non-empty one.
/// </summary>
public sealed record ServerPilot(long Id, string Name, string? Token);

/// <summary>
/// ServerGameServices.Settle treats "verified" and "rejected" as final; with any other Status the
/// run stays listed as being verified.
/// </summary>
public sealed record ServerRun(long Id, string Status, long ClaimedScore, long? Score, string? Reason);

public sealed record ServerBoardRow(long Rank, long PilotId, string Pilot, long Score, int LevelsCleared, long RunId);

/// <summary>
/// A null Rank makes the board screen say that the pilot has no verified run.
/// </summary>
public sealed record ServerBoard(long Total, long? Rank, IReadOnlyList<ServerBoardRow> Rows);

public sealed record ServerAchievement(string Id);

public sealed record ServerAchievements(IReadOnlyList<ServerAchievement> Achievements);

/// <summary>A run waiting to be posted: what is claimed, the replay file, and the post's own id so that a resend is taken once.</summary>
public sealed record RunPost(Guid PostId, int Difficulty, long Score, int LevelsCleared, byte[] Replay);

/// <summary>
/// The score server's HTTP API, as the game uses it. Every call answers; none throws for a network fault, a refusal
/// or a body it cannot read (the answer says what went wrong in one sentence, with nothing of the token in it).
/// </summary>
public sealed class ScoreServerApi
{
    /// <summary>
    /// Web defaults write camelCase and match names without regard to case. The records' parameter
    /// names are therefore part of the wire format: rename one and its value silently arrives as
    /// null or zero.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
    private readonly HttpClient _http;

    public ScoreServerApi(HttpClient http) => _http = http;

    /// <summary>
    /// Request paths are relative, so the base must end in "/": "/scores/" gives
    /// "/scores/api/v1/runs", while "/scores" would lose its last segment.
    /// </summary>
    public Uri BaseAddress => _http.BaseAddress!;

    public Task<ServerAnswer<ServerPilot>> CreatePilotAsync(string name, CancellationToken cancel) =>
        SendAsync<ServerPilot>(HttpMethod.Post, "api/v1/pilots", null, new { name }, cancel);

    public Task<ServerAnswer<ServerPilot>> SignInAsync(string token, CancellationToken cancel) =>
        SendAsync<ServerPilot>(HttpMethod.Post, "api/v1/pilots/sign-in", token, null, cancel);

    /// <summary>
    /// Replay, a byte array, travels as a base64 string, about a third larger than the file: 300 KB
    /// becomes 400 KB.
    /// </summary>
    public Task<ServerAnswer<ServerRun>> PostRunAsync(string token, RunPost run, CancellationToken cancel) =>
        SendAsync<ServerRun>(HttpMethod.Post, "api/v1/runs", token,
            new { difficulty = run.Difficulty, score = run.Score, levelsCleared = run.LevelsCleared, replay = run.Replay, postId = run.PostId }, cancel);

    public Task<ServerAnswer<ServerRun>> RunAsync(long id, CancellationToken cancel) =>
        SendAsync<ServerRun>(HttpMethod.Get, $"api/v1/runs/{id}", null, null, cancel);

    public Task<ServerAnswer<ServerBoard>> TopAsync(int difficulty, int top, CancellationToken cancel) =>
        SendAsync<ServerBoard>(HttpMethod.Get, $"api/v1/boards/{difficulty}?top={top}", null, null, cancel);

    public Task<ServerAnswer<ServerBoard>> AroundAsync(int difficulty, long pilotId, int span, CancellationToken cancel) =>
        SendAsync<ServerBoard>(HttpMethod.Get, $"api/v1/boards/{difficulty}/around/{pilotId}?span={span}", null, null, cancel);

    public Task<ServerAnswer<ServerAchievements>> AchievementsAsync(long pilotId, CancellationToken cancel) =>
        SendAsync<ServerAchievements>(HttpMethod.Get, $"api/v1/pilots/{pilotId}/achievements", null, null, cancel);

    private async Task<ServerAnswer<T>> SendAsync<T>(HttpMethod method, string path, string? token, object? body, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body != null) request.Content = JsonContent.Create(body, options: Json);
        HttpResponseMessage response;
        try
        {
            // The default completion option buffers the whole body here, so a connection lost
            // midway also lands in the catch below.
            response = await _http.SendAsync(request, cancel).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            return new(default, null, "the score server cannot be reached (" + e.Message + ")");
        }
        catch (TaskCanceledException) when (!cancel.IsCancellationRequested)
        {
            // HttpClient reports its own timeout as a cancellation too; the filter lets only that
            // become an answer, with a null Status so that Retry is true.
            return new(default, null, "the score server did not answer in time");
        }
        using (response)
        {
            try
            {
                if (response.IsSuccessStatusCode)
                {
                    var value = await response.Content.ReadFromJsonAsync<T>(Json, cancel).ConfigureAwait(false);
                    // A body of JSON null ends here; one with no bytes at all throws JsonException
                    // instead.
                    return value == null ? new(default, response.StatusCode, "the score server sent an empty answer") : new(value, response.StatusCode, "");
                }
                string detail = await ProblemDetailAsync(response, cancel).ConfigureAwait(false);
                return new(default, response.StatusCode, $"the score server refused ({(int)response.StatusCode}): {detail}");
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or HttpRequestException)
            {
                // The real status is kept, so an unreadable 200 is neither Ok nor Retry.
                return new(default, response.StatusCode, "the score server's answer cannot be read");
            }
        }
    }

    private static async Task<string> ProblemDetailAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        try
        {
            using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false));
            // TryGetProperty throws on anything but an object, hence the kind check first.
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("detail", out var d) && d.ValueKind == JsonValueKind.String)
            {
                string text = d.GetString()!;
                return text.Length > 200 ? text[..200] : text;
            }
        }
        catch (JsonException)
        {
        }
        // Reached when the body is not JSON, such as an HTML error page, or has no text in
        // "detail".
        return response.ReasonPhrase ?? "no reason given";
    }
}
