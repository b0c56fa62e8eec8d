using Stardrift.Game.Replays;

namespace Stardrift.Desktop.Replays;

/// <summary>
/// The replay shelf as the game's menu sees it: every file in <c>replays/</c>, newest first, an unreadable one last
/// with no header (the title's demo is not listed). The replay the player picks is kept until the window session takes it and plays it.
/// </summary>
public sealed class ShelfReplays(string folder) : ISavedReplays
{
    private SavedReplay? _picked;

    public IReadOnlyList<SavedReplay> List()
    {
        var list = new List<SavedReplay>();
        string[] files;
        try
        {
            if (!Directory.Exists(folder)) return list;
            files = Directory.GetFiles(folder, "*" + ReplayFile.Extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return list;
        }
        foreach (string path in files)
        {
            // The title's demo is the autopilot's flight, not one of the player's runs.
            if (Path.GetFileName(path) == DemoRun.FileName) continue;
            ReplayShelf.TryLoad(path, out var replay, out _);
            list.Add(new SavedReplay(path, replay?.Header));
        }
        list.Sort(static (a, b) =>
        {
            if ((a.Header == null) != (b.Header == null)) return a.Header == null ? 1 : -1;
            int byTime = (b.Header?.RecordedAtUnixSeconds ?? 0).CompareTo(a.Header?.RecordedAtUnixSeconds ?? 0);
            return byTime != 0 ? byTime : string.CompareOrdinal(b.Name, a.Name);
        });
        // The name shown for a file is its own name, not its whole path.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Header == null) list[i] = list[i] with { Name = Path.GetFileName(list[i].Name) };
        }
        return list;
    }

    public void Play(SavedReplay replay) => _picked = replay;

    /// <summary>The file the player picked since the last call, if any.</summary>
    public string? TakePicked()
    {
        var picked = _picked;
        _picked = null;
        return picked?.Name;
    }
}
