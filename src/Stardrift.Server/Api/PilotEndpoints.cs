/*
 * Serves pilot creation, sign-in and achievement lists, each call opening its own database
 * context. Creation makes a token, stores only its hash and returns the token in the response.
 * Sign-in hashes the token sent in the header and looks the pilot up by that hash; it writes
 * nothing and opens no session. Achievements are read by pilot id without a token.
 */
using Microsoft.EntityFrameworkCore;
using Stardrift.Server.Data;
using Stardrift.Server.Pilots;

namespace Stardrift.Server.Api;

/// <summary>Creating a pilot, signing in with its token, and its achievements.</summary>
public static class PilotEndpoints
{
    /// <summary>
    /// In bytes: 4096. It feeds both the endpoints' size metadata and the check in JsonBody, so the
    /// two limits move together.
    /// </summary>
    public const int MaxSmallBody = 4 * 1024;

    public static void Map(RouteGroupBuilder api)
    {
        api.MapPost("/pilots", CreateAsync).WithMetadata(new Microsoft.AspNetCore.Mvc.RequestSizeLimitAttribute(MaxSmallBody))
            .RequireRateLimiting(RateLimits.CreatePilot);
        api.MapPost("/pilots/sign-in", SignInAsync).WithMetadata(new Microsoft.AspNetCore.Mvc.RequestSizeLimitAttribute(MaxSmallBody));
        api.MapGet("/pilots/{id:long}/achievements", AchievementsAsync);
    }

    private static async Task<IResult> CreateAsync(HttpRequest request, ScoreStore store, CancellationToken cancel)
    {
        var (body, problem) = await JsonBody.ReadAsync<CreatePilotRequest>(request, MaxSmallBody, cancel);
        if (problem != null) return problem;
        // From here on the validated name is used, not the body's; a null problem guarantees the
        // body is there.
        if (!PilotNames.TryValidate(body!.Name, out string name, out string why)) return Problems.BadRequest(why);

        string token = PilotTokens.NewToken();
        var pilot = new Pilot
        {
            Name = name,
            NameKey = PilotNames.Key(name),
            TokenHash = PilotTokens.Hash(token)!,
            CreatedAt = Clock.Now(),
        };
        await using var db = store.Open();
        // Comparing keys makes names that differ only in case collide. This check answers the
        // ordinary duplicate; the unique index still decides a race.
        if (await db.Pilots.AnyAsync(p => p.NameKey == pilot.NameKey, cancel))
            return Problems.Conflict($"The name '{name}' is taken; choose another.");
        db.Pilots.Add(pilot);
        try
        {
            await db.SaveChangesAsync(cancel);
        }
        catch (DbUpdateException)
        {
            // Two requests for one name at once: the unique index let one through.
            return Problems.Conflict($"The name '{name}' is taken; choose another.");
        }
        // The id was filled in by the save. The plain token leaves here and cannot be read back
        // from the stored hash.
        return Results.Created($"/api/v1/pilots/{pilot.Id}", new PilotCreated(pilot.Id, pilot.Name, token));
    }

    private static async Task<IResult> SignInAsync(HttpContext http, ScoreStore store, CancellationToken cancel)
    {
        await using var db = store.Open();
        var (pilot, problem) = await PilotAuth.RequireAsync(db, http, cancel);
        if (problem != null) return problem;
        return Results.Ok(new PilotInfo(pilot!.Id, pilot.Name));
    }

    private static async Task<IResult> AchievementsAsync(long id, ScoreStore store, CancellationToken cancel)
    {
        await using var db = store.Open();
        // Looked up first so that an unknown id gives 404, while a pilot without achievements gets
        // an empty list.
        var pilot = await db.Pilots.AsNoTracking().FirstOrDefaultAsync(p => p.Id == id, cancel);
        if (pilot == null) return Problems.NotFound($"There is no pilot {id}.");
        // Achievements granted by one run share a single timestamp, so the id breaks the tie and
        // keeps the order stable.
        var rows = await db.Achievements.AsNoTracking().Where(a => a.PilotId == id)
            .OrderBy(a => a.GrantedAt).ThenBy(a => a.AchievementId).ToListAsync(cancel);
        var list = rows.ConvertAll(a => new AchievementInfo(a.AchievementId, a.RunId, Clock.ToTime(a.GrantedAt)));
        return Results.Ok(new PilotAchievements(pilot.Id, pilot.Name, list));
    }
}

/// <summary>Finds the pilot whose token a request carries ("Authorization: Bearer TOKEN").</summary>
public static class PilotAuth
{
    /// <summary>
    /// Returns either the pilot or a problem, never both. The pilot is untracked, so changing it
    /// and saving the context would store nothing.
    /// </summary>
    public static async Task<(Pilot?, IResult?)> RequireAsync(ScoreDb db, HttpContext http, CancellationToken cancel)
    {
        string? header = http.Request.Headers.Authorization;
        if (string.IsNullOrEmpty(header))
            return (null, Problems.Unauthorized("Send the pilot's token as \"Authorization: Bearer TOKEN\"."));
        // A null hash means the header yielded no usable token; it is turned away before any
        // query, with the same answer as an unknown token.
        byte[]? hash = PilotTokens.Hash(PilotTokens.FromHeader(header));
        if (hash == null) return (null, Problems.Unauthorized("The token is not valid."));
        // The database compares the hash bytes here; in memory, == on arrays would compare
        // references.
        var pilot = await db.Pilots.AsNoTracking().FirstOrDefaultAsync(p => p.TokenHash == hash, cancel);
        if (pilot == null || !PilotTokens.Matches(pilot.TokenHash, hash)) return (null, Problems.Unauthorized("The token is not valid."));
        return (pilot, null);
    }
}
