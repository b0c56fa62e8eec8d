using System.Globalization;
using Stardrift.Game.Replays;
using Stardrift.Host.Logging;
using Stardrift.Host.Storage;

namespace Stardrift.Desktop.Replays;

/// <summary>A replay file on the shelf and what its header says.</summary>
public sealed record ShelvedReplay(string Path, ReplayHeader Header, bool KeptForGood);

/// <summary>
/// The data folder's <c>replays/</c>: every finished run is saved there (a temporary file renamed into place), the
/// last <see cref="RecentKept"/> runs stay, and the best run of each difficulty is kept for good (its file name
/// starts with "best-"). A file that cannot be read is left alone and not listed.
/// </summary>
public sealed class ReplayShelf
{
    public const string FolderName = "replays";
    public const int RecentKept = 20;
    private const string RunPrefix = "run-";
    private const string BestPrefix = "best-";

    private readonly Log _log;

    public ReplayShelf(string dataFolder, Log log)
    {
        Folder = System.IO.Path.Combine(dataFolder, FolderName);
        _log = log;
    }

    public string Folder { get; }

    /// <summary>Saves a finished run; returns its file, or null when it could not be written (logged).</summary>
    public string? Save(Replay replay, DateTimeOffset now)
    {
        var header = replay.Header;
        string stamp = now.UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string name = $"{RunPrefix}{stamp}-d{header.Difficulty}-{header.ClaimedScore}{ReplayFile.Extension}";
        string path = System.IO.Path.Combine(Folder, name);
        try
        {
            byte[] bytes = ReplayFile.Write(replay);
            SafeFile.WriteBytesAtomically(path, bytes);
            _log.Write($"Replay saved: {name} ({bytes.Length:N0} bytes, {replay.Frames.Count} frames, score {header.ClaimedScore})");
            KeepBest(replay, bytes);
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"The replay could not be saved in {Folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>Every readable replay, newest first.</summary>
    public List<ShelvedReplay> List()
    {
        var list = new List<ShelvedReplay>();
        if (!Directory.Exists(Folder)) return list;
        foreach (string path in Directory.GetFiles(Folder, "*" + ReplayFile.Extension))
        {
            if (TryLoad(path, out var replay, out _)) list.Add(new ShelvedReplay(path, replay!.Header, System.IO.Path.GetFileName(path).StartsWith(BestPrefix, StringComparison.Ordinal)));
        }
        list.Sort((a, b) =>
        {
            int byTime = b.Header.RecordedAtUnixSeconds.CompareTo(a.Header.RecordedAtUnixSeconds);
            return byTime != 0 ? byTime : string.CompareOrdinal(b.Path, a.Path);
        });
        return list;
    }

    /// <summary>Reads a replay file; false with one sentence when it is missing, unreadable or not a good replay.</summary>
    public static bool TryLoad(string path, out Replay? replay, out string error)
    {
        replay = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = $"There is no replay file at {path}.";
                return false;
            }
            if (info.Length > ReplayFile.MaxBytes)
            {
                error = $"The replay file is too large ({info.Length:N0} bytes; at most {ReplayFile.MaxBytes:N0}).";
                return false;
            }
            return ReplayFile.TryRead(File.ReadAllBytes(path), out replay, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"The replay file {path} cannot be read: {e.Message}";
            if (!error.EndsWith('.')) error += ".";
            return false;
        }
    }

    private void KeepBest(Replay replay, byte[] bytes)
    {
        var header = replay.Header;
        string best = System.IO.Path.Combine(Folder, $"{BestPrefix}d{header.Difficulty}{ReplayFile.Extension}");
        if (TryLoad(best, out var old, out _) && old!.Header.ClaimedScore >= header.ClaimedScore) return;
        SafeFile.WriteBytesAtomically(best, bytes);
    }

    private void Prune()
    {
        var runs = Directory.GetFiles(Folder, RunPrefix + "*" + ReplayFile.Extension);
        if (runs.Length <= RecentKept) return;
        // The names start with the time they were saved, so the oldest sort first.
        Array.Sort(runs, StringComparer.Ordinal);
        for (int i = 0; i < runs.Length - RecentKept; i++)
        {
            try { File.Delete(runs[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Write($"An old replay could not be removed: {e.Message}"); }
        }
    }
}
