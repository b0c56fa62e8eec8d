/*
 * Builds problem-details answers for requests the server turns down. The named helpers each fix a
 * status, a type slug and a title, and pass the caller's detail on to Make, which hands all four
 * to Results.Problem. RateLimits calls Make directly for its 429 answer.
 */
namespace Stardrift.Server.Api;

/// <summary>The server's 4xx answers: a problem body with a title and one sentence of detail, never an exception.</summary>
public static class Problems
{
    public const string Base = "https://stardrift.invalid/problems/";

    public static IResult BadRequest(string detail) => Make(StatusCodes.Status400BadRequest, "bad-request", "The request is not valid", detail);

    public static IResult Unauthorized(string detail) => Make(StatusCodes.Status401Unauthorized, "unauthorized", "Sign-in needed", detail);

    public static IResult NotFound(string detail) => Make(StatusCodes.Status404NotFound, "not-found", "Not found", detail);

    public static IResult Conflict(string detail) => Make(StatusCodes.Status409Conflict, "conflict", "Already taken", detail);

    public static IResult TooLarge(string detail) => Make(StatusCodes.Status413PayloadTooLarge, "too-large", "The request is too large", detail);

    /// <summary>
    /// Shares status 422 with OtherVersion, so a client has to tell the two apart by the type, not
    /// the status.
    /// </summary>
    public static IResult BadReplay(string detail) => Make(StatusCodes.Status422UnprocessableEntity, "bad-replay", "The replay cannot be read", detail);

    public static IResult OtherVersion(string detail) => Make(StatusCodes.Status422UnprocessableEntity, "other-version", "The replay is from another game version", detail);

    /// <summary>
    /// The slug is appended to Base as it stands, so "conflict" gives a type ending in
    /// "problems/conflict".
    /// </summary>
    public static IResult Make(int status, string type, string title, string detail) =>
        Results.Problem(detail: detail, statusCode: status, title: title, type: Base + type);
}
