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
        long total = await TotalAsync(db, difficulty, cancel).ConfigureAwait(false);
        var rows = await PageAsync(db, difficulty, 0, count, cancel).ConfigureAwait(false);
        return new BoardPage(Difficulties.Name(difficulty), total, rows);
    }

    /// <summary>
    /// The pilot's row with up to <paramref name="span"/> rows above and below it. The neighbours are read from the
    /// pilot's own place in the board's index (each page is bounded by the pilot's score, so the index is entered
    /// there, not walked from one end to it), so their cost does not grow with the pilot's rank; only the rank itself
    /// is a count of the rows ahead.
    /// </summary>
    public static async Task<BoardAround> AroundAsync(ScoreDb db, int difficulty, long pilotId, int span, CancellationToken cancel)
    {
        long total = await TotalAsync(db, difficulty, cancel).ConfigureAwait(false);
        var own = await db.BoardEntries.AsNoTracking()
            .FirstOrDefaultAsync(e => e.Difficulty == difficulty && e.PilotId == pilotId, cancel).ConfigureAwait(false);
        if (own == null) return new BoardAround(Difficulties.Name(difficulty), total, null, []);
        long rank = await AheadAsync(db, difficulty, own, cancel).ConfigureAwait(false) + 1;

        long s = own.Score, at = own.AchievedAt, id = own.RunId;
        var above = await db.BoardEntries.AsNoTracking()
            .Where(e => e.Difficulty == difficulty && e.Score >= s
                && (e.Score > s || (e.Score == s && (e.AchievedAt < at || (e.AchievedAt == at && e.RunId < id)))))
            .OrderBy(e => e.Score).ThenByDescending(e => e.AchievedAt).ThenByDescending(e => e.RunId)
            .Take(span).ToListAsync(cancel).ConfigureAwait(false);
        var below = await db.BoardEntries.AsNoTracking()
            .Where(e => e.Difficulty == difficulty && e.Score <= s
                && (e.Score < s || (e.Score == s && (e.AchievedAt > at || (e.AchievedAt == at && e.RunId > id)))))
            .OrderByDescending(e => e.Score).ThenBy(e => e.AchievedAt).ThenBy(e => e.RunId)
            .Take(span).ToListAsync(cancel).ConfigureAwait(false);

        above.Reverse();
        var entries = new List<BoardEntry>(above.Count + 1 + below.Count);
        entries.AddRange(above);
        entries.Add(own);
        entries.AddRange(below);
        var names = await NamesAsync(db, entries, cancel).ConfigureAwait(false);
        var rows = new List<BoardRow>(entries.Count);
        long first = rank - above.Count;
        for (int i = 0; i < entries.Count; i++) rows.Add(Row(entries[i], first + i, names));
        return new BoardAround(Difficulties.Name(difficulty), total, rank, rows);
    }

    /// <summary>The pilot's place on the board (1 is the best), or null when the pilot has no verified run there.</summary>
    public static async Task<long?> RankAsync(ScoreDb db, int difficulty, long pilotId, CancellationToken cancel)
    {
        var own = await db.BoardEntries.AsNoTracking()
            .FirstOrDefaultAsync(e => e.Difficulty == difficulty && e.PilotId == pilotId, cancel).ConfigureAwait(false);
        return own == null ? null : await AheadAsync(db, difficulty, own, cancel).ConfigureAwait(false) + 1;
    }

    private static async Task<long> TotalAsync(ScoreDb db, int difficulty, CancellationToken cancel) =>
        await db.BoardTotals.AsNoTracking().Where(t => t.Difficulty == difficulty).Select(t => t.Total).FirstOrDefaultAsync(cancel).ConfigureAwait(false);

    /// <summary>
    /// How many rows rank ahead: those with a better score (one range of the narrow score index), then those with the
    /// same score posted earlier. Counted apart, so that each count is a plain range an index serves.
    /// </summary>
    private static async Task<long> AheadAsync(ScoreDb db, int difficulty, BoardEntry own, CancellationToken cancel)
    {
        long s = own.Score, at = own.AchievedAt, id = own.RunId;
        long better = await db.BoardEntries.LongCountAsync(e => e.Difficulty == difficulty && e.Score > s, cancel).ConfigureAwait(false);
        long tied = await db.BoardEntries.LongCountAsync(e => e.Difficulty == difficulty && e.Score == s
            && (e.AchievedAt < at || (e.AchievedAt == at && e.RunId < id)), cancel).ConfigureAwait(false);
        return better + tied;
    }

    private static async Task<Dictionary<long, string>> NamesAsync(ScoreDb db, List<BoardEntry> entries, CancellationToken cancel)
    {
        var ids = new List<long>(entries.Count);
        foreach (var e in entries) ids.Add(e.PilotId);
        return await db.Pilots.AsNoTracking().Where(p => ids.Contains(p.Id)).ToDictionaryAsync(p => p.Id, p => p.Name, cancel).ConfigureAwait(false);
    }

    private static BoardRow Row(BoardEntry e, long rank, Dictionary<long, string> names) =>
        new(rank, e.PilotId, names.GetValueOrDefault(e.PilotId, "?"), e.Score, e.LevelsCleared, e.RunId, Clock.ToTime(e.AchievedAt));

    private static async Task<List<BoardRow>> PageAsync(ScoreDb db, int difficulty, long first, int count, CancellationToken cancel)
    {
        var page = await db.BoardEntries.AsNoTracking()
            .Where(e => e.Difficulty == difficulty)
            .OrderByDescending(e => e.Score).ThenBy(e => e.AchievedAt).ThenBy(e => e.RunId)
            .Skip((int)Math.Min(first, int.MaxValue)).Take(count)
            .ToListAsync(cancel).ConfigureAwait(false);
        var names = await NamesAsync(db, page, cancel).ConfigureAwait(false);
        var rows = new List<BoardRow>(page.Count);
        for (int i = 0; i < page.Count; i++) rows.Add(Row(page[i], first + i + 1, names));
        return rows;
    }
}
