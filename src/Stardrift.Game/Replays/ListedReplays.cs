namespace Stardrift.Game.Replays;

/// <summary>
/// The replays list played back: what the program listed is outside input to the run, so the recording keeps every
/// listing the run's world read (<see cref="ReplayHeader.Listings"/>), and a replay's world lists them again, one
/// per reading, in the same order. Picking a row plays nothing: a replay does not leave for another one.
/// </summary>
public sealed class ListedReplays(IReadOnlyList<IReadOnlyList<SavedReplay>> listings) : ISavedReplays
{
    private int _next;

    /// <summary>The longest name a listing keeps, in UTF-8 bytes; a longer one keeps its end (the list shows the end).</summary>
    public const int MaxNameBytes = 255;

    public IReadOnlyList<SavedReplay> List() => _next < listings.Count ? listings[_next++] : [];

    public void Play(SavedReplay replay)
    {
    }

    /// <summary>What a listing keeps of a saved replay: its name and what its row shows.</summary>
    public static SavedReplay Summary(SavedReplay entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        string name = entry.Name ?? "";
        while (System.Text.Encoding.UTF8.GetByteCount(name) > MaxNameBytes) name = name[1..];
        var h = entry.Header;
        return new SavedReplay(name, h == null ? null : new ReplayHeader
        {
            RecordedAtUnixSeconds = h.RecordedAtUnixSeconds, Difficulty = h.Difficulty, ClaimedScore = h.ClaimedScore, LevelsCleared = h.LevelsCleared,
        });
    }

    /// <summary>Two listings show the same rows.</summary>
    public static bool Same(IReadOnlyList<SavedReplay> a, IReadOnlyList<SavedReplay> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
        {
            var (x, y) = (a[i], b[i]);
            if (x.Name != y.Name || (x.Header == null) != (y.Header == null)) return false;
            if (x.Header != null && (x.Header.RecordedAtUnixSeconds != y.Header!.RecordedAtUnixSeconds || x.Header.Difficulty != y.Header.Difficulty
                || x.Header.ClaimedScore != y.Header.ClaimedScore || x.Header.LevelsCleared != y.Header.LevelsCleared)) return false;
        }
        return true;
    }
}
