using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Stardrift.Game.Progress;
using Stardrift.Game.Services;
using Stardrift.Host.Logging;
using Stardrift.Host.Storage;

namespace Stardrift.Desktop.Platform;

/// <summary>
/// The game services on a score server (<c>--services URL</c>): sign-in creates the pilot on first use, a posted
/// score goes to the server together with the run's replay, and the boards are the server's, which hold only runs
/// it has re-played and verified. Achievements are granted by the server from the verified replays, so reports of
/// them are taken and not sent.
/// </summary>
/// <remarks>
/// Files, in the "services" folder of the data folder: <c>pilot.json</c> (the server, the pilot's id, name and secret
/// token, owner-only; the token is never logged) and <c>outbox/*.json</c>, one per run waiting to be posted. A post
/// is written there first and sent from there, oldest first, now or after the server comes back; each carries an id
/// of its own, so one sent again after a lost answer still makes one run, and its file is removed once the server
/// has it. A post the server refuses outright is moved aside and never sent again. All network work runs off the
/// main thread; its answers wait for <see cref="DeliverCallbacks"/>, between frames.
/// </remarks>
public sealed class ServerGameServices : IDesktopGameServices, IDisposable
{
    public const string FolderName = "services";
    public const string PilotFile = "pilot.json";
    public const string OutboxFolder = "outbox";
    private const int BoardTop = 6;
    private const int MaxRows = 10;

    /// <summary>What the game hands over when a score is posted: the run's replay and the levels it cleared.</summary>
    public readonly record struct RecordedRun(byte[] Replay, int LevelsCleared);

    private sealed record Credentials(string Server, long Id, string Name, string Token, bool SignedIn);

    private sealed record Posted(long RunId, int Difficulty, long Score);

    private Log _log;
    private readonly ScoreServerApi _api;
    private readonly HttpClient _http;
    private readonly Func<RecordedRun?> _currentRun;
    private readonly GameServicesCatalogue _catalogue = GameServicesCatalogue.Stardrift;
    private readonly string _server;
    private readonly string? _folder;
    private readonly string? _outbox;
    private readonly string _wantedName;
    private readonly ConcurrentQueue<Action> _answers = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Posted> _posted = new();
    private readonly ConcurrentDictionary<Guid, RunPost> _sendingNow = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Credentials? _pilot;
    private bool _activated;
    private bool _signingIn;
    private int _sending;
    private TimeSpan _nextSend;
    private long _screenVersion;
    private readonly TimeSpan _retryAfter;

    /// <param name="log">Where the client says what it did and what failed.</param>
    /// <param name="server">The score server's address, http or https.</param>
    /// <param name="dataFolder">Where the pilot file and the outbox live; null keeps everything in memory.</param>
    /// <param name="currentRun">The replay of the run being posted, from the game's recorder; null when there is none.</param>
    /// <param name="handler">The HTTP handler; tests pass their own.</param>
    /// <param name="playerName"></param>
    /// <param name="retryAfter">How long waiting posts wait after the server could not take them; 30 s when null.</param>
    public ServerGameServices(Log log, Uri server, string? dataFolder, Func<RecordedRun?> currentRun, HttpMessageHandler? handler = null,
        string? playerName = null, TimeSpan? retryAfter = null)
    {
        _retryAfter = retryAfter ?? TimeSpan.FromSeconds(30);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(server);
        _log = log;
        _currentRun = currentRun;
        _server = server.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/";
        _http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.BaseAddress = new Uri(_server);
        _http.Timeout = TimeSpan.FromSeconds(15);
        _api = new ScoreServerApi(_http);
        _wantedName = PilotName(playerName ?? UserName());
        if (!string.IsNullOrEmpty(dataFolder))
        {
            _folder = Path.GetFullPath(Path.Combine(dataFolder, FolderName));
            _outbox = Path.Combine(_folder, OutboxFolder);
            LoadPilot();
        }
        _log.Write("Game services: the score server at " + _server + (_pilot != null ? " as " + _pilot.Name : ""));
    }

    /// <summary>The score server's address, ending in "/".</summary>
    public string Address => _server;

    /// <summary>Checks a --services address by the same rule as the options (an absolute http or https address,
    /// nothing else in it); the sentence says what is wrong. An empty text is no address here.</summary>
    public static bool TryParseAddress(string text, out Uri? address, out string problem)
    {
        problem = "";
        var why = ScoreServerAddress.Problem.NotHttp;
        if (text.Length > 0 && ScoreServerAddress.TryParse(text, out address, out why)) return true;
        address = null;
        problem = why switch
        {
            ScoreServerAddress.Problem.NotPlain => "--services needs a plain server address, without a user name, query or fragment.",
            ScoreServerAddress.Problem.TooLong => $"--services needs an address of at most {ScoreServerAddress.MaxLength} characters.",
            _ => "--services needs an http or https address, for example http://localhost:5080, not '" + Cut(text) + "'.",
        };
        return false;
    }

    public bool IsSignedIn => _pilot is { SignedIn: true };

    public string? PilotNameShown => _pilot?.Name;

    public ServicesScreen? Screen { get; private set; }

    /// <summary>Runs waiting in the outbox to be sent.</summary>
    public int Waiting => _outbox == null || !Directory.Exists(_outbox) ? _memoryOutbox.Count : Directory.GetFiles(_outbox, "*.json").Length;

    private readonly List<RunPost> _memoryOutbox = new();

    // ---- the platform's operations ----

    /// <summary>
    /// Signs in with the kept token, checking it with the server when it answers; a first sign-in creates the
    /// pilot. With a token kept, sign-in works while the server is away: posts wait in the outbox.
    /// </summary>
    public void SignIn(Action<bool> done)
    {
        if (_pilot != null)
        {
            if (!_pilot.SignedIn) SetPilot(_pilot with { SignedIn = true });
            Answer(done, true);
            KickSender();
            return;
        }
        if (_signingIn)
        {
            _pendingSignIns.Add(done);
            return;
        }
        _signingIn = true;
        _pendingSignIns.Add(done);
        string wanted = _wantedName;
        Background(async () =>
        {
            var (made, problem) = await CreatePilotAsync(wanted).ConfigureAwait(false);
            _answers.Enqueue(() =>
            {
                _signingIn = false;
                if (made != null)
                {
                    SetPilot(made);
                    _log.Write("Game services: pilot " + made.Name + " created on the score server and signed in");
                    KickSender();
                }
                else
                {
                    _log.Write("Game services: sign-in failed: " + problem);
                }
                var waiting = _pendingSignIns.ToArray();
                _pendingSignIns.Clear();
                foreach (var d in waiting) Run(d, made != null);
            });
        });
    }

    private readonly List<Action<bool>> _pendingSignIns = new();

    public void Activate() => _activated = true;

    /// <summary>Signs out on this machine; the token is kept, so signing in again is the same pilot.</summary>
    public void SignOut()
    {
        if (!_activated || _pilot is not { SignedIn: true }) return;
        SetPilot(_pilot with { SignedIn = false });
        Screen = null;
        _log.Write("Game services: " + _pilot.Name + " signed out");
    }

    /// <summary>Puts the run in the outbox with its replay and sends it when it can; true once it is waiting there.</summary>
    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        int difficulty = DifficultyOf(leaderboardId);
        if (!IsSignedIn || difficulty == 0)
        {
            if (difficulty == 0) _log.Write("Game services: no leaderboard '" + Cut(leaderboardId) + "'; the score is not posted");
            Answer(done, false);
            return;
        }
        var run = _currentRun();
        if (run == null)
        {
            _log.Write("Game services: this run has no replay, so the score server cannot verify it; the score is not posted");
            Answer(done, false);
            return;
        }
        var post = new RunPost(Guid.NewGuid(), difficulty, score, run.Value.LevelsCleared, run.Value.Replay);
        bool kept = Keep(post);
        if (kept) _log.Write("Game services: a score of " + score.ToString(CultureInfo.InvariantCulture) + " waits to be sent to the score server");
        Answer(done, kept);
        KickSender();
    }

    /// <summary>The server grants achievements from the verified replays; the game's own reports are taken and not sent.</summary>
    public void ReportProgress(string achievementId, double progress, Action<bool> done) =>
        Answer(done, IsSignedIn && _catalogue.Achievement(achievementId) != null);

    public void ShowLeaderboards()
    {
        if (!CanShow()) return;
        var pilot = _pilot!;
        long version = ++_screenVersion;
        var rows = new List<ServicesScreenRow>();
        foreach (var b in _catalogue.Boards) rows.Add(new ServicesScreenRow("…", BoardName(b), "", "", false, b.Id));
        Screen = new ServicesScreen(ServicesScreenKind.Leaderboards, Texts.Leaderboards, Texts.AskingServer, rows);
        Background(async () =>
        {
            var found = new List<ServicesScreenRow>();
            string trouble = "";
            foreach (var b in _catalogue.Boards)
            {
                var around = await _api.AroundAsync(DifficultyOf(b.Id), pilot.Id, 0, _stop.Token).ConfigureAwait(false);
                if (!around.Ok) trouble = around.Problem;
                var own = around.Value?.Rows.FirstOrDefault(r => r.PilotId == pilot.Id);
                found.Add(own == null
                    ? new ServicesScreenRow("–", BoardName(b), around.Ok ? Texts.NoScoreYet : "?", "", false, b.Id)
                    : new ServicesScreenRow("#" + Number(own.Rank), BoardName(b), Number(own.Score), "", false, b.Id));
            }
            _answers.Enqueue(() =>
            {
                if (_screenVersion != version || Screen == null) return;
                string subtitle = trouble.Length == 0 ? SignedInAs(pilot) + " · " + Texts.VerifiedOnly : Unreachable(trouble);
                Screen = new ServicesScreen(ServicesScreenKind.Leaderboards, Texts.Leaderboards, subtitle, found);
            });
        });
    }

    public void ShowLeaderboard(string leaderboardId)
    {
        var board = _catalogue.Board(leaderboardId);
        if (board == null)
        {
            _log.Write("Game services: no leaderboard '" + Cut(leaderboardId) + "' to show");
            return;
        }
        if (!CanShow()) return;
        var pilot = _pilot!;
        int difficulty = DifficultyOf(board.Id);
        long version = ++_screenVersion;
        string title = BoardName(board).ToUpperInvariant();
        Screen = new ServicesScreen(ServicesScreenKind.Leaderboard, title, Texts.AskingServer, WaitingRows(difficulty, MaxRows));
        var posted = _posted.ToArray();
        Background(async () =>
        {
            var top = await _api.TopAsync(difficulty, BoardTop, _stop.Token).ConfigureAwait(false);
            var around = await _api.AroundAsync(difficulty, pilot.Id, 1, _stop.Token).ConfigureAwait(false);
            var runs = new List<ServerRun>();
            foreach (var p in posted)
            {
                var r = await _api.RunAsync(p.RunId, _stop.Token).ConfigureAwait(false);
                if (r.Ok) runs.Add(r.Value!);
            }
            _answers.Enqueue(() =>
            {
                Settle(runs);
                if (_screenVersion != version || Screen == null) return;
                Screen = BoardScreen(title, pilot, difficulty, top, around);
            });
        });
    }

    public void ShowAchievements()
    {
        if (!CanShow()) return;
        var pilot = _pilot!;
        long version = ++_screenVersion;
        Screen = new ServicesScreen(ServicesScreenKind.Achievements, Texts.Achievements, Texts.AskingServer, AchievementRows(new HashSet<string>()));
        Background(async () =>
        {
            var got = await _api.AchievementsAsync(pilot.Id, _stop.Token).ConfigureAwait(false);
            _answers.Enqueue(() =>
            {
                if (_screenVersion != version || Screen == null) return;
                var unlocked = got.Value?.Achievements.Select(a => a.Id).ToHashSet() ?? new HashSet<string>();
                var rows = AchievementRows(unlocked);
                string subtitle = got.Ok
                    ? SignedInAs(pilot) + " · " + string.Format(CultureInfo.InvariantCulture, Texts.UnlockedCount,
                        Number(unlocked.Count(id => _catalogue.Achievement(id) != null)), Number(rows.Count))
                    : Unreachable(got.Problem);
                Screen = new ServicesScreen(ServicesScreenKind.Achievements, Texts.Achievements, subtitle, rows);
            });
        });
    }

    // ---- the program's side ----

    public void Close()
    {
        Screen = null;
        _screenVersion++;
    }

    public void UseLog(Log log) => _log = log ?? throw new ArgumentNullException(nameof(log));

    public void DeliverCallbacks()
    {
        int n = _answers.Count;
        for (int i = 0; i < n && _answers.TryDequeue(out var answer); i++)
        {
            try
            {
                answer();
            }
            catch (Exception e)
            {
                _log.Write("A game-services callback failed: " + e.GetType().Name + ": " + e.Message);
            }
        }
        if (_clock.Elapsed >= _nextSend && IsSignedIn && Waiting > 0) KickSender();
    }

    /// <summary>Waits until the sender has nothing left to try now (tests).</summary>
    public async Task SettleAsync(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while ((Volatile.Read(ref _inFlight) != 0 || !_answers.IsEmpty) && DateTime.UtcNow < until)
        {
            DeliverCallbacks();
            await Task.Delay(10).ConfigureAwait(false);
        }
        DeliverCallbacks();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _http.Dispose();
        _stop.Dispose();
    }

    // ---- sending the outbox ----

    private void KickSender()
    {
        if (_pilot is not { SignedIn: true } pilot) return;
        if (Interlocked.CompareExchange(ref _sending, 1, 0) != 0) return;
        _nextSend = _clock.Elapsed + _retryAfter;
        Background(async () =>
        {
            try
            {
                await SendWaitingAsync(pilot.Token).ConfigureAwait(false);
            }
            finally
            {
                Volatile.Write(ref _sending, 0);
            }
        });
    }

    /// <summary>Sends the outbox, oldest first, until it is empty or the server cannot take more now.</summary>
    private async Task SendWaitingAsync(string token)
    {
        foreach (var (post, file) in WaitingPosts())
        {
            // While it is on its way it is shown as sent; once the server has it, as being verified.
            _sendingNow[post.PostId] = post;
            var answer = await _api.PostRunAsync(token, post, _stop.Token).ConfigureAwait(false);
            if (answer.Ok)
            {
                Remove(post, file);
                var run = answer.Value!;
                _answers.Enqueue(() =>
                {
                    _sendingNow.TryRemove(post.PostId, out _);
                    _posted.Add(new Posted(run.Id, post.Difficulty, post.Score));
                    _log.Write("Game services: the score server has run " + run.Id.ToString(CultureInfo.InvariantCulture) + " (" + run.Status + ")");
                });
                continue;
            }
            _sendingNow.TryRemove(post.PostId, out _);
            if (answer.Retry || answer.Status == System.Net.HttpStatusCode.Unauthorized)
            {
                string why = answer.Problem;
                _answers.Enqueue(() => _log.Write("Game services: " + why + "; the waiting scores are sent later"));
                return;
            }
            // Refused for good (a replay of another version, one that cannot be read): never sent again.
            SetAside(post, file);
            string refused = answer.Problem;
            _answers.Enqueue(() => _log.Write("Game services: a score of " + post.Score.ToString(CultureInfo.InvariantCulture) + " is not sent again: " + refused));
        }
    }

    private bool Keep(RunPost post)
    {
        if (_outbox == null)
        {
            lock (_memoryOutbox) _memoryOutbox.Add(post);
            return true;
        }
        try
        {
            SafeFile.CreateFolder(_folder!);
            SafeFile.CreateFolder(_outbox);
            string name = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture) + "-" + post.PostId.ToString("N") + ".json";
            SafeFile.WriteJsonAtomically(Path.Combine(_outbox, name), w =>
            {
                w.WriteStartObject();
                w.WriteString("postId", post.PostId);
                w.WriteNumber("difficulty", post.Difficulty);
                w.WriteNumber("score", post.Score);
                w.WriteNumber("levelsCleared", post.LevelsCleared);
                w.WriteBase64String("replay", post.Replay);
                w.WriteEndObject();
            });
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write("Game services: the score cannot be kept in " + _outbox + " (" + e.Message + "); it is not posted");
            return false;
        }
    }

    private List<(RunPost, string?)> WaitingPosts()
    {
        var list = new List<(RunPost, string?)>();
        if (_outbox == null)
        {
            lock (_memoryOutbox) foreach (var p in _memoryOutbox) list.Add((p, null));
            return list;
        }
        if (!Directory.Exists(_outbox)) return list;
        var files = Directory.GetFiles(_outbox, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            try
            {
                if (new FileInfo(file).Length > SafeFile.SizeLimit) throw new InvalidDataException("too large");
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
                var root = doc.RootElement;
                list.Add((new RunPost(root.GetProperty("postId").GetGuid(), root.GetProperty("difficulty").GetInt32(),
                    root.GetProperty("score").GetInt64(), root.GetProperty("levelsCleared").GetInt32(), root.GetProperty("replay").GetBytesFromBase64()), file));
            }
            catch (Exception e) when (e is JsonException or InvalidDataException or KeyNotFoundException or InvalidOperationException or FormatException or IOException)
            {
                string aside = TryMoveAside(file);
                _answers.Enqueue(() => _log.Write("Game services: a waiting score cannot be read; it was moved to " + aside));
            }
        }
        return list;
    }

    private void Remove(RunPost post, string? file)
    {
        if (file == null)
        {
            lock (_memoryOutbox) _memoryOutbox.Remove(post);
            return;
        }
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Sent again later, the same post id makes no second run.
            _answers.Enqueue(() => _log.Write("Game services: a sent score could not be removed from the outbox: " + e.Message));
        }
    }

    private void SetAside(RunPost post, string? file)
    {
        if (file == null)
        {
            lock (_memoryOutbox) _memoryOutbox.Remove(post);
            return;
        }
        TryMoveAside(file);
    }

    private static string TryMoveAside(string file)
    {
        try
        {
            string refused = Path.Combine(Path.GetDirectoryName(file)!, "refused");
            SafeFile.CreateFolder(refused);
            string target = Path.Combine(refused, Path.GetFileName(file));
            File.Move(file, target, overwrite: true);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "(nowhere: " + e.Message + ")";
        }
    }

    // ---- the pilot ----

    private async Task<(Credentials?, string)> CreatePilotAsync(string wanted)
    {
        string name = wanted;
        string problem = "";
        for (int attempt = 0; attempt < 5; attempt++)
        {
            var made = await _api.CreatePilotAsync(name, _stop.Token).ConfigureAwait(false);
            if (made.Ok && made.Value!.Token is { Length: > 0 } token)
                return (new Credentials(_server, made.Value.Id, made.Value.Name, token, true), "");
            problem = made.Problem;
            if (made.Status != System.Net.HttpStatusCode.Conflict && made.Status != System.Net.HttpStatusCode.BadRequest) break;
            // Taken (or refused): the same name with a number.
            string stem = made.Status == System.Net.HttpStatusCode.BadRequest ? "Pilot" : wanted;
            string suffix = " " + Random.Shared.Next(100, 10_000).ToString(CultureInfo.InvariantCulture);
            name = (stem.Length + suffix.Length > MaxName ? stem[..(MaxName - suffix.Length)] : stem) + suffix;
        }
        return (null, problem);
    }

    private const int MaxName = 20;

    private void SetPilot(Credentials pilot)
    {
        _pilot = pilot;
        if (_folder == null) return;
        string path = Path.Combine(_folder, PilotFile);
        try
        {
            SafeFile.CreateFolder(_folder);
            SafeFile.WriteJsonAtomically(path, w =>
            {
                w.WriteStartObject();
                w.WriteNumber("version", 1);
                w.WriteString("server", pilot.Server);
                w.WriteNumber("id", pilot.Id);
                w.WriteString("name", pilot.Name);
                w.WriteString("token", pilot.Token);
                w.WriteBoolean("signedIn", pilot.SignedIn);
                w.WriteEndObject();
            });
            // The token is a secret: owner-only, whatever the file was before.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write("Game services: the pilot cannot be saved in " + _folder + " (" + e.Message + "); the next start signs in anew");
        }
    }

    private void LoadPilot()
    {
        string path = Path.Combine(_folder!, PilotFile);
        SafeFile.LoadJson(path, _log, "The score-server pilot file", "a new pilot is made at the next sign-in", root =>
        {
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file does not hold a JSON object");
            string server = root.GetProperty("server").GetString() ?? "";
            var pilot = new Credentials(server, root.GetProperty("id").GetInt64(), root.GetProperty("name").GetString() ?? "",
                root.GetProperty("token").GetString() ?? "", root.TryGetProperty("signedIn", out var s) && s.ValueKind == JsonValueKind.True);
            // A pilot of another server is not this server's: it stays in the file until a sign-in here replaces it.
            if (server == _server && pilot.Token.Length > 0) _pilot = pilot;
        });
    }

    // ---- screens ----

    private bool CanShow()
    {
        if (!_activated)
        {
            _log.Write("Game services: not activated; the screen is not shown");
            return false;
        }
        if (!IsSignedIn)
        {
            _log.Write("Game services: nobody is signed in; the screen is not shown");
            return false;
        }
        return true;
    }

    private ServicesScreen BoardScreen(string title, Credentials pilot, int difficulty, ServerAnswer<ServerBoard> top, ServerAnswer<ServerBoard> around)
    {
        var rows = new List<ServicesScreenRow>();
        if (!top.Ok)
            return new ServicesScreen(ServicesScreenKind.Leaderboard, title, Unreachable(top.Problem), WaitingRows(difficulty, MaxRows));
        var shown = new HashSet<long>();
        foreach (var r in top.Value!.Rows)
        {
            rows.Add(Row(r, pilot));
            shown.Add(r.Rank);
        }
        long? rank = around.Value?.Rank;
        if (around.Ok && rank != null && !shown.Contains(rank.Value))
        {
            var near = around.Value!.Rows.Where(r => !shown.Contains(r.Rank)).ToList();
            if (near.Count > 0 && near[0].Rank > rows.Count + 1) rows.Add(new ServicesScreenRow("", "…", "", "", false, null));
            foreach (var r in near) rows.Add(Row(r, pilot));
        }
        rows.AddRange(WaitingRows(difficulty, MaxRows - rows.Count));
        string subtitle = rank != null
            ? SignedInAs(pilot) + " · " + string.Format(CultureInfo.InvariantCulture, Texts.RankOf, Number(rank.Value), Number(top.Value.Total))
            : SignedInAs(pilot) + " · " + Texts.NoVerifiedRun;
        return new ServicesScreen(ServicesScreenKind.Leaderboard, title, subtitle, rows);
    }

    private static ServicesScreenRow Row(ServerBoardRow r, Credentials pilot) =>
        new(Number(r.Rank), r.Pilot, Number(r.Score), "", r.PilotId == pilot.Id, null);

    /// <summary>The player's own runs on this board that are not ranked yet: being verified, waiting to be sent, or refused.</summary>
    private List<ServicesScreenRow> WaitingRows(int difficulty, int room)
    {
        var rows = new List<ServicesScreenRow>();
        foreach (var p in _posted)
            if (p.Difficulty == difficulty && rows.Count < room)
                rows.Add(new ServicesScreenRow("…", You(p.Score), Texts.Verifying, "", true, null));
        foreach (var post in _sendingNow.Values)
            if (post.Difficulty == difficulty && rows.Count < room)
                rows.Add(new ServicesScreenRow("…", You(post.Score), Texts.Verifying, "", true, null));
        foreach (var (post, file) in WaitingPostsQuick())
            if (post.Difficulty == difficulty && rows.Count < room && !IsSending(file))
                rows.Add(new ServicesScreenRow("…", You(post.Score), Texts.NotSent, "", true, null));
        foreach (var (score, reason) in _refusedShown)
            if (rows.Count < room) rows.Add(new ServicesScreenRow("✗", You(score), Texts.Refused, reason, true, null));
        _refusedShown.Clear();
        return rows;
    }

    private readonly List<(long Score, string Reason)> _refusedShown = new();

    /// <summary>Whether an outbox file is the post on its way now (its name ends with the post's id).</summary>
    private bool IsSending(string? file)
    {
        if (file == null) return false;
        foreach (var id in _sendingNow.Keys)
            if (file.EndsWith(id.ToString("N") + ".json", StringComparison.Ordinal)) return true;
        return false;
    }

    private List<(RunPost, string?)> WaitingPostsQuick()
    {
        if (_outbox == null)
        {
            lock (_memoryOutbox) return _memoryOutbox.Select(p => (p, (string?)null)).ToList();
        }
        if (!Directory.Exists(_outbox)) return [];
        // Only the claims are needed here; the file names are enough to count, the contents give the difficulty.
        var list = new List<(RunPost, string?)>();
        foreach (string file in Directory.GetFiles(_outbox, "*.json"))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
                var root = doc.RootElement;
                list.Add((new RunPost(Guid.Empty, root.GetProperty("difficulty").GetInt32(), root.GetProperty("score").GetInt64(), 0, []), file));
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException)
            {
            }
        }
        return list;
    }

    /// <summary>Runs the server has finished with leave the "verifying" list; a refused one is said once on the board.</summary>
    private void Settle(List<ServerRun> runs)
    {
        foreach (var run in runs)
        {
            if (run.Status is not ("verified" or "rejected")) continue;
            _posted.RemoveAll(p => p.RunId == run.Id);
            if (run.Status == "rejected")
            {
                _refusedShown.Add((run.ClaimedScore, run.Reason ?? ""));
                _log.Write("Game services: the score server refused run " + run.Id.ToString(CultureInfo.InvariantCulture) + ": " + (run.Reason ?? "no reason given"));
            }
        }
    }

    private List<ServicesScreenRow> AchievementRows(HashSet<string> unlocked)
    {
        var rows = new List<ServicesScreenRow>(_catalogue.Achievements.Count);
        foreach (var a in _catalogue.Achievements)
        {
            bool has = unlocked.Contains(a.Id);
            var (title, description) = Texts.Name(a.Id, a.Title, a.Description);
            rows.Add(new ServicesScreenRow("", title, has ? Texts.Unlocked : Texts.Locked, description, has, null));
        }
        return rows;
    }

    // ---- helpers ----

    private int _inFlight;

    /// <summary>Network work, off the main thread; its answers wait in the queue for <see cref="DeliverCallbacks"/>.</summary>
    private void Background(Func<Task> work)
    {
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            try
            {
                await work().ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
            }
            catch (Exception e)
            {
                _answers.Enqueue(() => _log.Write("Game services: talking to the score server failed: " + e.GetType().Name + ": " + e.Message));
            }
            finally
            {
                Interlocked.Decrement(ref _inFlight);
            }
        });
    }

    private void Answer(Action<bool>? done, bool result)
    {
        if (done != null) _answers.Enqueue(() => done(result));
    }

    private static void Run(Action<bool>? done, bool result) => done?.Invoke(result);

    private static int DifficultyOf(string? boardId) => boardId switch
    {
        Leaderboard.leaderboard_easy_high_score => DifficultyLevels.Easy,
        Leaderboard.leaderboard_medium_high_score => DifficultyLevels.Normal,
        Leaderboard.leaderboard_hard_high_score => DifficultyLevels.Hard,
        _ => 0,
    };

    /// <summary>The screens' words in the system language (English until the program gives them).</summary>
    public ServicesTexts Texts { get; set; } = ServicesTexts.Variants[0];

    private string BoardName(BoardDefinition board) => Texts.Name(board.Id, board.Title, "").Title;

    private string You(long score) => string.Format(CultureInfo.InvariantCulture, Texts.You, Number(score));

    private string SignedInAs(Credentials pilot) => string.Format(CultureInfo.InvariantCulture, Texts.SignedInAs, pilot.Name);

    private string Unreachable(string problem) =>
        string.Format(CultureInfo.InvariantCulture, Texts.Unavailable, problem.Length > 60 ? problem[..60] + "…" : problem);

    private static string Number(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    private static string Cut(string s) => s.Length > 60 ? s[..60] + "…" : s;

    private static string UserName()
    {
        try { return Environment.UserName; }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException) { return ""; }
    }

    /// <summary>The server's rules for names: letters, digits, spaces, dots, dashes, underscores; 3 to 20 of them.</summary>
    public static string PilotName(string? wanted)
    {
        var sb = new StringBuilder(MaxName);
        foreach (char c in (wanted ?? "").Trim())
        {
            if (sb.Length == MaxName) break;
            if (char.IsLetterOrDigit(c) && !char.IsSurrogate(c)) sb.Append(c);
            else if (c is ' ' or '.' or '-' or '_' && sb.Length > 0 && sb[^1] != ' ') sb.Append(c);
        }
        string name = sb.ToString().TrimEnd(' ');
        return name.Length >= 3 ? name : "Pilot";
    }
}
