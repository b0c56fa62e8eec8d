using System.Net;
using System.Text;
using System.Text.Json;
using Stardrift.Desktop.Platform;
using Stardrift.Host.Logging;
using L = Stardrift.Game.Services.Leaderboard;

namespace Stardrift.Desktop.Tests.Platform;

/// <summary>
/// The score-server client against a small stand-in server in memory that can be switched off, so that what waits,
/// what is sent and how often can be seen.
/// </summary>
public sealed class ServerGameServicesTests : IDisposable
{
    private const string Normal = L.leaderboard_medium_high_score;
    private static readonly Uri Address = new("http://scores.test:5080/");
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "stardrift-services-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly StandInServer _server = new();
    private ServerGameServices.RecordedRun? _run = new(Encoding.ASCII.GetBytes("replay bytes"), 1);

    public ServerGameServicesTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string Outbox => Path.Combine(_dir, ServerGameServices.FolderName, ServerGameServices.OutboxFolder);

    private ServerGameServices Open() => new(_log, Address, _dir, () => _run, _server, playerName: "Anna K.", retryAfter: TimeSpan.FromMilliseconds(50));

    private static async Task<bool> SignInAsync(ServerGameServices services)
    {
        bool? result = null;
        services.Activate();
        services.SignIn(ok => result = ok);
        await services.SettleAsync(TimeSpan.FromSeconds(10));
        return result!.Value;
    }

    [Fact]
    public async Task The_first_sign_in_creates_the_pilot_and_keeps_its_token_owner_only_and_out_of_the_log()
    {
        using (var first = Open())
        {
            Assert.True(await SignInAsync(first));
            Assert.Equal("Anna K.", first.PilotNameShown);
        }
        string file = Path.Combine(_dir, ServerGameServices.FolderName, ServerGameServices.PilotFile);
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.Contains(_server.Token, File.ReadAllText(file));
        Assert.DoesNotContain(_log.Recent, line => line.Contains(_server.Token, StringComparison.Ordinal));

        // The next start signs in with the kept token, even while the server is away, and makes no second pilot.
        _server.Up = false;
        using var again = Open();
        Assert.True(await SignInAsync(again));
        Assert.Equal(1, _server.PilotsMade);
    }

    [Fact]
    public async Task A_name_that_is_taken_gets_a_number_and_without_a_server_the_first_sign_in_fails()
    {
        _server.Taken.Add("Anna K.");
        using (var services = Open())
        {
            Assert.True(await SignInAsync(services));
            Assert.Matches(@"^Anna K\. \d{3,4}$", services.PilotNameShown);
        }
        Directory.Delete(Path.Combine(_dir, ServerGameServices.FolderName), recursive: true);
        _server.Up = false;
        using var offline = Open();
        Assert.False(await SignInAsync(offline));
        Assert.False(offline.IsSignedIn);
    }

    [Fact]
    public async Task Scores_posted_while_the_server_is_down_wait_in_the_data_folder_and_are_sent_once_when_it_is_back()
    {
        using (var services = Open())
        {
            Assert.True(await SignInAsync(services));
            _server.Up = false;
            bool? kept = null;
            services.ReportScore(1_200, Normal, ok => kept = ok);
            services.ReportScore(3_400, Normal, _ => { });
            await services.SettleAsync(TimeSpan.FromSeconds(10));
            Assert.True(kept);
            Assert.Equal(2, Directory.GetFiles(Outbox, "*.json").Length);
            Assert.Empty(_server.Runs);
        }

        // A later start finds them; the first answer is lost on the way back, so that post goes out twice with one id.
        _server.Up = true;
        _server.LoseNextAnswer = true;
        using var later = Open();
        Assert.True(await SignInAsync(later));
        await later.SettleAsync(TimeSpan.FromSeconds(10));
        later.DeliverCallbacks();
        await WaitUntil(() => later.Waiting == 0, later);

        Assert.Equal([1_200L, 3_400L], _server.Runs.Select(r => r.Score));
        Assert.Equal(3, _server.Posts);
        Assert.All(_server.Runs, r => Assert.Equal("replay bytes", Encoding.ASCII.GetString(r.Replay)));
        Assert.Empty(Directory.GetFiles(Outbox, "*.json"));
    }

    [Fact]
    public async Task A_post_the_server_refuses_for_good_is_set_aside_and_a_run_without_a_replay_is_not_posted()
    {
        using var services = Open();
        Assert.True(await SignInAsync(services));
        _server.RefuseRuns = true;
        services.ReportScore(500, Normal, _ => { });
        await WaitUntil(() => services.Waiting == 0, services);
        await services.SettleAsync(TimeSpan.FromSeconds(5));
        Assert.Single(Directory.GetFiles(Path.Combine(Outbox, "refused")));
        Assert.Contains(_log.Recent, l => l.Contains("is not sent again", StringComparison.Ordinal) && l.Contains("other game version", StringComparison.Ordinal));

        _run = null;
        bool? posted = null;
        services.ReportScore(600, Normal, ok => posted = ok);
        await services.SettleAsync(TimeSpan.FromSeconds(5));
        Assert.False(posted);
        Assert.Equal(1, _server.Posts);
    }

    [Theory]
    [InlineData("http://localhost:5080", true)]
    [InlineData("https://scores.example.org/stardrift/", true)]
    [InlineData("ftp://localhost", false)]
    [InlineData("localhost:5080", false)]
    [InlineData("http://user:secret@localhost", false)]
    [InlineData("not an address", false)]
    [InlineData("http://localhost:5080/?q=1", false)]
    [InlineData("", false)]
    public void Only_a_plain_http_or_https_address_is_taken_for_the_server(string text, bool taken)
    {
        Assert.Equal(taken, ServerGameServices.TryParseAddress(text, out _, out string problem));
        Assert.Equal(taken, problem.Length == 0);
    }

    private static async Task WaitUntil(Func<bool> done, ServerGameServices services)
    {
        for (int i = 0; i < 500 && !done(); i++)
        {
            services.DeliverCallbacks();
            await Task.Delay(10);
        }
        Assert.True(done());
    }

    /// <summary>Answers the few requests the client makes, as the score server would.</summary>
    private sealed class StandInServer : HttpMessageHandler
    {
        public readonly string Token = new('T', 43);
        public readonly HashSet<string> Taken = new();
        public readonly List<(Guid PostId, long Score, byte[] Replay)> Runs = new();
        public volatile bool Up = true;
        public volatile bool LoseNextAnswer;
        public volatile bool RefuseRuns;
        public int PilotsMade;
        public int Posts;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            if (!Up) throw new HttpRequestException("Connection refused");
            string path = request.RequestUri!.AbsolutePath;
            using var body = request.Content == null ? null : JsonDocument.Parse(await request.Content.ReadAsStringAsync(cancel));
            lock (this)
            {
                switch (path)
                {
                    case "/api/v1/pilots":
                        string name = body!.RootElement.GetProperty("name").GetString()!;
                        if (Taken.Contains(name)) return Problem(HttpStatusCode.Conflict, "taken");
                        PilotsMade++;
                        return Json(HttpStatusCode.Created, new { id = 7, name, token = Token });
                    case "/api/v1/pilots/sign-in":
                        return Json(HttpStatusCode.OK, new { id = 7, name = "Anna K." });
                    case "/api/v1/runs":
                        Posts++;
                        if (request.Headers.Authorization?.Parameter != Token) return Problem(HttpStatusCode.Unauthorized, "token");
                        if (RefuseRuns) return Problem(HttpStatusCode.UnprocessableEntity, "The replay is from another game version.");
                        var root = body!.RootElement;
                        var postId = root.GetProperty("postId").GetGuid();
                        int index = Runs.FindIndex(r => r.PostId == postId);
                        if (index < 0)
                        {
                            Runs.Add((postId, root.GetProperty("score").GetInt64(), root.GetProperty("replay").GetBytesFromBase64()));
                            index = Runs.Count - 1;
                        }
                        if (LoseNextAnswer)
                        {
                            LoseNextAnswer = false;
                            throw new HttpRequestException("Connection reset");
                        }
                        return Json(HttpStatusCode.Accepted, new { id = index + 1, status = "queued", claimedScore = Runs[index].Score });
                    default:
                        return Problem(HttpStatusCode.NotFound, "no such thing");
                }
            }
        }

        private static HttpResponseMessage Json(HttpStatusCode status, object value) => new(status)
        {
            Content = new StringContent(JsonSerializer.Serialize(value), Encoding.UTF8, "application/json"),
        };

        private static HttpResponseMessage Problem(HttpStatusCode status, string detail) => new(status)
        {
            Content = new StringContent(JsonSerializer.Serialize(new { status = (int)status, detail }), Encoding.UTF8, "application/problem+json"),
        };
    }
}
