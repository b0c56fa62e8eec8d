/*
 * Checks a request's declared length and content type before parsing its body into an object.
 * Whenever the call returns, exactly one half of the pair is non-null, so callers test the problem
 * first. Other exceptions, such as cancellation, pass through.
 */
using System.Text.Json;

namespace Stardrift.Server.Api;

/// <summary>Reads a JSON body within a size limit, answering a bad or oversized one with a problem rather than an exception.</summary>
public static class JsonBody
{
    public static async Task<(T?, IResult?)> ReadAsync<T>(HttpRequest request, long maxBytes, CancellationToken cancel) where T : class
    {
        // A missing Content-Length is null and compares false, so such a body goes on to the read,
        // where the server's own limit surfaces as the 413 caught below.
        if (request.ContentLength > maxBytes)
            return (null, Problems.TooLarge($"The body is {request.ContentLength} bytes; at most {maxBytes} are taken."));
        if (!request.HasJsonContentType())
            return (null, Problems.Make(StatusCodes.Status415UnsupportedMediaType, "media-type", "JSON expected",
                "Send the body as application/json."));
        try
        {
            var body = await request.ReadFromJsonAsync<T>(cancel);
            // The JSON literal null parses without an exception, yet gives no object.
            if (body == null) return (null, Problems.BadRequest("The body is empty."));
            return (body, null);
        }
        catch (JsonException e)
        {
            return (null, Problems.BadRequest("The body is not the JSON expected" + Where(e) + "."));
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, Problems.TooLarge($"The body is larger than the {maxBytes} bytes taken."));
        }
    }

    private static string Where(JsonException e) => e.Path is { Length: > 0 } path ? " (at " + path + ")" : "";
}
