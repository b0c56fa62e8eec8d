using Microsoft.EntityFrameworkCore;
using Stardrift.Server.Api;

namespace Stardrift.Server.Data;

/// <summary>
/// Reads a difficulty's board: every pilot's best verified run, best score first; of two equal scores the one posted
/// earlier ranks first, then the lower run id. Each read walks the board's index from its top.
/// </summary>
public static class BoardQueries
{
    public static async Task<BoardPage> TopAsync(ScoreDb db, int difficulty, int count, CancellationToken cancel)
    {
        long total = await db.BoardEntries.LongCountAsync(e => e.Difficulty == difficulty, cancel).ConfigureAwait(false);
        var rows = await PageAsync(db, difficulty, 0, count, cancel).ConfigureAwait(false);
        return new BoardPage(Difficulties.Name(difficulty), total, rows);
    }

    /// <summary>The pilot's row with up to <paramref name="span"/> rows above and below it.</summary>
    public static async Task<BoardAround> AroundAsync(ScoreDb db, int difficulty, long pilotId, int span, CancellationToken cancel)
    {
        long total = await db.BoardEntries.LongCountAsync(e => e.Difficulty == difficulty, cancel).ConfigureAwait(false);
        long? rank = await RankAsync(db, difficulty, pilotId, cancel).ConfigureAwait(false);
        if (rank == null) return new BoardAround(Difficulties.Name(difficulty), total, null, []);
        long first = Math.Max(0, rank.Value - 1 - span);
        var rows = await PageAsync(db, difficulty, first, (int)(rank.Value - first) + span, cancel).ConfigureAwait(false);
        return new BoardAround(Difficulties.Name(difficulty), total, rank, rows);
    }

    /// <summary>The pilot's place on the board (1 is the best), or null when the pilot has no verified run there.</summary>
    public static async Task<long?> RankAsync(ScoreDb db, int difficulty, long pilotId, CancellationToken cancel)
    {
        var own = await db.BoardEntries.AsNoTracking()
            .Where(e => e.Difficulty == difficulty && e.PilotId == pilotId)
            .Select(e => new { e.Score, e.AchievedAt, e.RunId })
            .FirstOrDefaultAsync(cancel).ConfigureAwait(false);
        if (own == null) return null;
        long ahead = await db.BoardEntries.LongCountAsync(e => e.Difficulty == difficulty
            && (e.Score > own.Score
                || (e.Score == own.Score && (e.AchievedAt < own.AchievedAt
                    || (e.AchievedAt == own.AchievedAt && e.RunId < own.RunId)))), cancel).ConfigureAwait(false);
        return ahead + 1;
    }

    private static async Task<List<BoardRow>> PageAsync(ScoreDb db, int difficulty, long first, int count, CancellationToken cancel)
    {
        var page = await db.BoardEntries.AsNoTracking()
            .Where(e => e.Difficulty == difficulty)
            .OrderByDescending(e => e.Score).ThenBy(e => e.AchievedAt).ThenBy(e => e.RunId)
            .Skip((int)Math.Min(first, int.MaxValue)).Take(count)
            .Join(db.Pilots, e => e.PilotId, p => p.Id,
                (e, p) => new { e.PilotId, p.Name, e.Score, e.LevelsCleared, e.RunId, e.AchievedAt })
            .ToListAsync(cancel).ConfigureAwait(false);
        var rows = new List<BoardRow>(page.Count);
        for (int i = 0; i < page.Count; i++)
        {
            var e = page[i];
            rows.Add(new BoardRow(first + i + 1, e.PilotId, e.Name, e.Score, e.LevelsCleared, e.RunId, Clock.ToTime(e.AchievedAt)));
        }
        return rows;
    }
}
