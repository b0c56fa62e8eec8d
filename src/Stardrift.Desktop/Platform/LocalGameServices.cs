using System.Globalization;
using System.Text;
using System.Text.Json;
using Stardrift.Game.Services;
using Stardrift.Host.Logging;
using Stardrift.Host.Platform;
using Stardrift.Host.Storage;

namespace Stardrift.Desktop.Platform;

/// <summary>
/// The desktop's game services: a local player profile with sign-in, the player's best score on every board of
/// the game's catalogue next to a few rival pilots (and the best of the runs played below full game speed, marked
/// with that speed), and the unlocked achievements. The profile is one small JSON file in
/// the data folder, rewritten (temporary file, flush, rename) whenever it changes; a file that cannot be read is
/// moved aside with a log line and a fresh profile starts. Signing in always works, except offline.
/// </summary>
/// <remarks>
/// Callbacks are not run inside the call that takes them: they wait for <see cref="DeliverCallbacks"/>, which the
/// program calls once between frames, as a real platform answers later on the main thread. A show opens its
/// screen's rows at once (<see cref="Screen"/>), which the game's screen shows until <see cref="Close"/>.
/// File layout: <c>{"version": 1, "name": "...", "signedIn": true, "bestScores": {"board": 123},
/// "slowedScores": {"board": {"score": 99, "speed": 75}}, "unlocked": ["id"]}</c>.
/// </remarks>
public sealed class LocalGameServices : IDesktopGameServices, ISpeedMarkedScores
{
    public const string FileName = "profile.json";
    public const string DefaultPlayerName = "Pilot";
    public const int MaxNameLength = 16;

    private const int FileVersion = 1;

    private readonly struct Pending
    {
        public readonly Action<bool>? Done;
        public readonly bool Result;
        public readonly bool IsSignIn;

        public Pending(Action<bool>? done, bool result, bool isSignIn)
        {
            Done = done;
            Result = result;
            IsSignIn = isSignIn;
        }
    }

    private Log _log;
    private readonly string? _path;
    private readonly GameServicesCatalogue _catalogue;
    private readonly Dictionary<string, long> _best = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (long Score, int Speed)> _slowed = new(StringComparer.Ordinal);
    private readonly List<string> _unlocked = new();
    private List<Pending> _pending = new();
    private List<Pending> _delivering = new();
    private bool _signedIn;
    private bool _signInAsked;
    private bool _saveBlocked;

    /// <param name="log">Where profile problems and what happens on the services are written.</param>
    /// <param name="dataFolder">The folder of the profile file; null keeps the profile in memory only.</param>
    /// <param name="catalogue">The boards and achievements; the game's own when null.</param>
    /// <param name="playerName">The name of a fresh profile; the user's login name (or "Pilot") when null.</param>
    public LocalGameServices(Log log, string? dataFolder, GameServicesCatalogue? catalogue = null, string? playerName = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _catalogue = catalogue ?? GameServicesCatalogue.Stardrift;
        _path = string.IsNullOrEmpty(dataFolder) ? null : Path.GetFullPath(Path.Combine(dataFolder, FileName));
        PlayerName = CleanName(playerName ?? SafeUserName());
        if (_path != null) Load(_path, PlayerName);
    }

    /// <summary>Without a network: nobody is signed in, sign-in and reports fail, no screen opens, the profile is left alone.</summary>
    public bool Offline { get; set; }

    /// <summary>The profile file, or null when the profile lives in memory only.</summary>
    public string? FilePath => _path;

    public string PlayerName { get; private set; }

    public bool IsSignedIn => _signedIn && !Offline;

    /// <summary>Set once the game has activated the services; shows and sign-out need it.</summary>
    public bool IsActivated { get; private set; }

    /// <summary>The rows of the screen asked for last, or null.</summary>
    public ServicesScreen? Screen { get; private set; }

    public bool IsShowing => Screen != null;

    /// <summary>The player's best on a board, or null before a first score there.</summary>
    public long? BestScore(string leaderboardId) => _best.TryGetValue(leaderboardId, out long s) ? s : null;

    /// <summary>The player's best on a board among runs played below full game speed, with that speed; null before one.</summary>
    public (long Score, int Speed)? SlowedBest(string leaderboardId) => _slowed.TryGetValue(leaderboardId, out var s) ? s : null;

    public bool IsUnlocked(string achievementId) => _unlocked.Contains(achievementId);

    // ---- the platform's operations ----

    public void SignIn(Action<bool> done)
    {
        _signInAsked = true;
        _pending.Add(new Pending(done, false, isSignIn: true));
    }

    public void Activate() => IsActivated = true;

    public void SignOut()
    {
        if (!IsActivated)
        {
            _log.Write("Game services: not activated; sign-out ignored");
            return;
        }
        if (Offline || !_signedIn) return;
        _signedIn = false;
        Screen = null;
        _log.Write("Game services: " + PlayerName + " signed out");
        Save();
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        var board = _catalogue.Board(leaderboardId);
        bool ok = IsSignedIn && board != null;
        if (IsSignedIn && board == null) _log.Write("Game services: no leaderboard '" + leaderboardId + "'; the score is not posted");
        if (ok && (!_best.TryGetValue(board!.Id, out long best) || score > best))
        {
            _best[board.Id] = score;
            _log.Write("Game services: new best on \"" + board.Title + "\": " + score.ToString(CultureInfo.InvariantCulture));
            Save();
        }
        _pending.Add(new Pending(done, ok, isSignIn: false));
    }

    /// <summary>
    /// A score played at <paramref name="speedPercent"/> % of the game's speed: kept apart from the full-speed best,
    /// as the best of the slowed runs with its speed, and shown on the board with that mark. 100 % or more is an
    /// ordinary score.
    /// </summary>
    public void ReportScore(long score, string leaderboardId, int speedPercent, Action<bool> done)
    {
        if (speedPercent >= 100)
        {
            ReportScore(score, leaderboardId, done);
            return;
        }
        var board = _catalogue.Board(leaderboardId);
        bool ok = IsSignedIn && board != null && speedPercent > 0;
        if (IsSignedIn && board == null) _log.Write("Game services: no leaderboard '" + leaderboardId + "'; the score is not posted");
        if (ok && (!_slowed.TryGetValue(board!.Id, out var best) || score > best.Score))
        {
            _slowed[board.Id] = (score, speedPercent);
            _log.Write("Game services: new best at " + speedPercent.ToString(CultureInfo.InvariantCulture) + " % speed on \"" + board.Title + "\": "
                + score.ToString(CultureInfo.InvariantCulture));
            Save();
        }
        _pending.Add(new Pending(done, ok, isSignIn: false));
    }

    /// <summary>Progress of 100 or more unlocks the achievement for good; less is taken but not kept.</summary>
    public void ReportProgress(string achievementId, double progress, Action<bool> done)
    {
        var achievement = _catalogue.Achievement(achievementId);
        bool ok = IsSignedIn && achievement != null && !double.IsNaN(progress) && progress >= 0;
        if (IsSignedIn && achievement == null) _log.Write("Game services: no achievement '" + achievementId + "'; the report is refused");
        if (ok && progress >= 100.0 && !_unlocked.Contains(achievement!.Id))
        {
            _unlocked.Add(achievement.Id);
            _log.Write("Game services: achievement unlocked: \"" + achievement.Title + "\"");
            Save();
        }
        _pending.Add(new Pending(done, ok, isSignIn: false));
    }

    public void ShowLeaderboards()
    {
        if (!CanShow("leaderboards")) return;
        var rows = new List<ServicesScreenRow>(_catalogue.Boards.Count);
        foreach (var board in _catalogue.Boards)
        {
            string name = Texts.Name(board.Id, board.Title, "").Title;
            if (_best.TryGetValue(board.Id, out long best))
                rows.Add(new ServicesScreenRow("#" + Number(RankOf(board, best)), name, Number(best), "", false, board.Id));
            else if (_slowed.TryGetValue(board.Id, out var slowed))
                rows.Add(new ServicesScreenRow("#" + Number(RankOf(board, slowed.Score)), name, Number(slowed.Score), SpeedMark(slowed.Speed), false, board.Id));
            else
                rows.Add(new ServicesScreenRow("–", name, Texts.NoScoreYet, "", false, board.Id));
        }
        Screen = new ServicesScreen(ServicesScreenKind.Leaderboards, Texts.Leaderboards, SignedInAs() + " · " + Texts.PickABoard, rows);
    }

    public void ShowLeaderboard(string leaderboardId)
    {
        var board = _catalogue.Board(leaderboardId);
        if (board == null)
        {
            _log.Write("Game services: no leaderboard '" + leaderboardId + "' to show");
            return;
        }
        if (!CanShow("leaderboard")) return;

        // The rivals, the player's best and the player's best slowed run, best first; on a tie the rival stays ahead.
        var entries = new List<(long Score, int Order, ServicesScreenRow Row)>(board.Rivals.Count + 2);
        foreach (var r in board.Rivals) entries.Add((r.Score, 0, new ServicesScreenRow("", Texts.Pilot(r.Name), Number(r.Score), "", false, null)));
        bool has = _best.TryGetValue(board.Id, out long best);
        if (has) entries.Add((best, 1, new ServicesScreenRow("", PlayerName, Number(best), "", true, null)));
        if (_slowed.TryGetValue(board.Id, out var slowed))
            entries.Add((slowed.Score, 2, new ServicesScreenRow("", PlayerName, Number(slowed.Score), SpeedMark(slowed.Speed), true, null)));
        entries.Sort(static (a, b) => a.Score != b.Score ? b.Score.CompareTo(a.Score) : a.Order.CompareTo(b.Order));
        var rows = new List<ServicesScreenRow>(entries.Count);
        for (int i = 0; i < entries.Count; i++) rows.Add(entries[i].Row with { Rank = Number(i + 1) });
        has |= _slowed.ContainsKey(board.Id);
        string subtitle = has ? SignedInAs() : SignedInAs() + " · " + Texts.NoScoreHere;
        Screen = new ServicesScreen(ServicesScreenKind.Leaderboard, Texts.Name(board.Id, board.Title, "").Title.ToUpperInvariant(), subtitle, rows);
    }

    public void ShowAchievements()
    {
        if (!CanShow("achievements")) return;
        var rows = new List<ServicesScreenRow>(_catalogue.Achievements.Count);
        int count = 0;
        foreach (var a in _catalogue.Achievements)
        {
            bool unlocked = _unlocked.Contains(a.Id);
            if (unlocked) count++;
            var (title, description) = Texts.Name(a.Id, a.Title, a.Description);
            rows.Add(new ServicesScreenRow("", title, unlocked ? Texts.Unlocked : Texts.Locked, description, unlocked, null));
        }
        string subtitle = SignedInAs() + " · " + string.Format(CultureInfo.InvariantCulture, Texts.UnlockedCount, Number(count), Number(rows.Count));
        Screen = new ServicesScreen(ServicesScreenKind.Achievements, Texts.Achievements, subtitle, rows);
    }

    // ---- the program's side ----

    /// <summary>Dismisses the open screen.</summary>
    public void Close() => Screen = null;

    public void UseLog(Log log) => _log = log ?? throw new ArgumentNullException(nameof(log));

    /// <summary>Answers every request made so far, in order; requests made by the callbacks wait for the next call.</summary>
    public void DeliverCallbacks()
    {
        if (_pending.Count == 0) return;
        (_pending, _delivering) = (_delivering, _pending);
        if (_signInAsked)
        {
            _signInAsked = false;
            if (Offline) _log.Write("Game services: offline; sign-in failed");
            else if (!_signedIn)
            {
                _signedIn = true;
                _log.Write("Game services: signed in as " + PlayerName);
                Save();
            }
        }
        for (int i = 0; i < _delivering.Count; i++)
        {
            var p = _delivering[i];
            if (p.Done == null) continue;
            try
            {
                p.Done(p.IsSignIn ? IsSignedIn : p.Result);
            }
            catch (Exception e)
            {
                _log.Write("A game-services callback failed: " + e.GetType().Name + ": " + e.Message);
            }
        }
        _delivering.Clear();
    }

    // ---- helpers ----

    private bool CanShow(string what)
    {
        if (!IsActivated)
        {
            _log.Write("Game services: not activated; the " + what + " screen is not shown");
            return false;
        }
        if (!IsSignedIn)
        {
            _log.Write("Game services: nobody is signed in; the " + what + " screen is not shown");
            return false;
        }
        return true;
    }

    /// <summary>The player's place on a board with this best: behind every rival with as much or more.</summary>
    private static int RankOf(BoardDefinition board, long best)
    {
        int ahead = 0;
        foreach (var r in board.Rivals) if (r.Score >= best) ahead++;
        return ahead + 1;
    }

    private string SpeedMark(int speed) => string.Format(CultureInfo.InvariantCulture, Texts.SpeedMark, speed);

    private string SignedInAs() => string.Format(CultureInfo.InvariantCulture, Texts.SignedInAs, PlayerName);

    /// <summary>The screens' words in the system language (English until the window gives them).</summary>
    public ServicesTexts Texts { get; set; } = ServicesTexts.Variants[0];

    private static string Number(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    private static string SafeUserName()
    {
        try
        {
            return Environment.UserName;
        }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException)
        {
            return "";
        }
    }

    /// <summary>Letters, digits, spaces, dots, dashes and underscores, at most 16 of them; "Pilot" when nothing is left.</summary>
    private static string CleanName(string? name)
    {
        if (name == null) return DefaultPlayerName;
        var sb = new StringBuilder(MaxNameLength);
        foreach (char ch in name.Trim())
        {
            if (sb.Length == MaxNameLength) break;
            if (char.IsLetterOrDigit(ch) || ch is ' ' or '.' or '-' or '_') sb.Append(ch);
        }
        string clean = sb.ToString().Trim();
        return clean.Length == 0 ? DefaultPlayerName : clean;
    }

    // ---- the profile file ----

    private void Load(string path, string freshName)
    {
        var outcome = SafeFile.LoadJson(path, _log, "The game-services profile", "a fresh profile starts", Read);
        if (outcome is SafeFile.LoadOutcome.MovedAside or SafeFile.LoadOutcome.Kept)
        {
            _signedIn = false;
            _best.Clear();
            _slowed.Clear();
            _unlocked.Clear();
            PlayerName = freshName;
        }
        _saveBlocked = outcome == SafeFile.LoadOutcome.Kept;
    }

    private void Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file does not hold a JSON object");
        string? name = null;
        foreach (var member in root.EnumerateObject())
        {
            var v = member.Value;
            switch (member.Name)
            {
                case "name":
                    if (v.ValueKind != JsonValueKind.String) throw new InvalidDataException("\"name\" is not a text");
                    name = v.GetString();
                    break;
                case "signedIn":
                    if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        throw new InvalidDataException("\"signedIn\" is not true or false");
                    _signedIn = v.GetBoolean();
                    break;
                case "bestScores":
                    if (v.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"bestScores\" is not a JSON object");
                    foreach (var s in v.EnumerateObject())
                    {
                        if (s.Value.ValueKind != JsonValueKind.Number || !s.Value.TryGetInt64(out long score))
                            throw new InvalidDataException("the best score of " + OutsideText.Quote(s.Name) + " is not a whole number");
                        _best[s.Name] = score;
                    }
                    break;
                case "slowedScores":
                    if (v.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"slowedScores\" is not a JSON object");
                    foreach (var s in v.EnumerateObject())
                    {
                        if (s.Value.ValueKind != JsonValueKind.Object
                            || !s.Value.TryGetProperty("score", out var score) || score.ValueKind != JsonValueKind.Number || !score.TryGetInt64(out long points)
                            || !s.Value.TryGetProperty("speed", out var speed) || speed.ValueKind != JsonValueKind.Number
                            || !speed.TryGetInt32(out int percent) || percent is < 1 or > 99)
                            throw new InvalidDataException("the slowed best of " + OutsideText.Quote(s.Name) + " is not a score with a speed of 1 to 99");
                        _slowed[s.Name] = (points, percent);
                    }
                    break;
                case "unlocked":
                    if (v.ValueKind != JsonValueKind.Array) throw new InvalidDataException("\"unlocked\" is not a JSON array");
                    foreach (var a in v.EnumerateArray())
                    {
                        if (a.ValueKind != JsonValueKind.String) throw new InvalidDataException("an unlocked achievement is not a text");
                        string id = a.GetString()!;
                        if (!_unlocked.Contains(id)) _unlocked.Add(id);
                    }
                    break;
                    // "version" and whatever a later version adds are not needed.
            }
        }
        if (name != null) PlayerName = CleanName(name);
    }

    private void Save()
    {
        if (_path == null) return;
        if (_saveBlocked)
        {
            _log.Write("Game-services profile not saved: the unreadable file " + _path + " could not be moved aside and is kept as it is");
            return;
        }
        try
        {
            SafeFile.WriteJsonAtomically(_path, w =>
            {
                w.WriteStartObject();
                w.WriteNumber("version", FileVersion);
                w.WriteString("name", PlayerName);
                w.WriteBoolean("signedIn", _signedIn);
                w.WriteStartObject("bestScores");
                foreach (var pair in _best) w.WriteNumber(pair.Key, pair.Value);
                w.WriteEndObject();
                w.WriteStartObject("slowedScores");
                foreach (var pair in _slowed)
                {
                    w.WriteStartObject(pair.Key);
                    w.WriteNumber("score", pair.Value.Score);
                    w.WriteNumber("speed", pair.Value.Speed);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                w.WriteStartArray("unlocked");
                foreach (var id in _unlocked) w.WriteStringValue(id);
                w.WriteEndArray();
                w.WriteEndObject();
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write("Cannot save the game-services profile to " + _path + ": " + OutsideText.Line(e.Message, 200));
        }
    }

}
