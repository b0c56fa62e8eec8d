/*
 * Tests the HTML board pages from two sides: the raw markup fetched with an HTTP client, and the
 * page as Chromium lays it out. The markup test writes its pilots straight into the database and
 * uses the hard board; the browser test posts runs through the API and uses the normal board. Both
 * tests of a class share one server and database, so this split keeps their rows apart and leaves
 * the easy board empty. A new test that adds runs must respect it.
 */
using System.Net;
using Microsoft.EntityFrameworkCore;
using Microsoft.Playwright;
using Stardrift.Server.Data;

namespace Stardrift.Server.Tests.Web;

public abstract class BoardHtmlPageTests<TServer>(TServer server) : IClassFixture<TServer> where TServer : ServerFixture
{
    /// <summary>
    /// Serves both as the check that decides on skipping and as the executable Playwright launches.
    /// </summary>
    public const string Chromium = "/usr/bin/chromium";

    /// <summary>A pilot whose name did not pass today's rules (written straight into the database) must still be harmless.</summary>
    private async Task<long> HostilePilotWithARunAsync(string name, long score)
    {
        await using var db = server.Store.Open();
        // Two GUIDs of 16 bytes each give a random 32-byte hash, which differs for each pilot.
        var pilot = new Pilot { Name = name, NameKey = name.ToUpperInvariant(), TokenHash = Guid.NewGuid().ToByteArray().Concat(Guid.NewGuid().ToByteArray()).ToArray() };
        db.Pilots.Add(pilot);
        // Saved in steps because later rows refer to earlier ones by plain id: the run needs the
        // pilot's id, and the replay and board entry need the run's.
        await db.SaveChangesAsync();
        var run = new Run { PilotId = pilot.Id, Difficulty = 3, ClaimedScore = score, GameVersion = FakeVerifier.Version, Status = RunStatus.Verified, Score = score, PostedAt = Clock.Now() };
        db.Runs.Add(run);
        await db.SaveChangesAsync();
        // The row holds the replay in compressed form, so writing past the API means compressing
        // it here.
        db.Replays.Add(new StoredReplay { RunId = run.Id, Data = Stardrift.Server.Verification.ReplayCompression.Compress(FakeVerifier.Replay(3, score, 0)) });
        db.BoardEntries.Add(new BoardEntry { Difficulty = 3, PilotId = pilot.Id, RunId = run.Id, Score = score, AchievedAt = run.PostedAt });
        await db.SaveChangesAsync();
        return run.Id;
    }

    [SkippableFact]
    public async Task The_page_encodes_every_name_and_says_so_when_a_board_is_empty()
    {
        server.SkipUnlessReady();
        await HostilePilotWithARunAsync("<script>x</script>", 10);
        // This name tries to close an attribute and open a tag. It also holds text that already
        // looks encoded, which must be encoded once more to be shown as typed.
        await HostilePilotWithARunAsync("\"><img src=x>&amp;", 9);

        var response = await server.Client.GetAsync("/boards/hard");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("default-src 'none'", response.Headers.GetValues("Content-Security-Policy").Single());
        string html = await response.Content.ReadAsStringAsync();
        Assert.DoesNotContain("<script", html);
        Assert.DoesNotContain("<img", html);
        Assert.Contains("&lt;script&gt;x&lt;/script&gt;", html);
        // The name's own &amp; becomes &amp;amp;. Finding only &amp; would mean the name was
        // passed through as markup.
        Assert.Contains("&amp;amp;", html);

        string empty = await server.Client.GetStringAsync("/boards/easy");
        Assert.Contains("No verified runs on this board yet.", empty);
        // A client that follows redirects would report the status of the target page, so following
        // is turned off to see the redirect itself.
        Assert.Equal(HttpStatusCode.Redirect, (await new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = server.BaseAddress }.GetAsync("/")).StatusCode);
    }

    [SkippableFact]
    public async Task In_a_real_browser_the_board_shows_its_runs_best_first_and_a_replay_link_downloads_the_posted_file()
    {
        server.SkipUnlessReady();
        // Checked before anything is posted, so a machine without the browser skips at once.
        Skip.IfNot(File.Exists(Chromium), "No browser for the page test: " + Chromium + " is not installed (.ci/run installs Debian's chromium).");
        var low = await server.Client.CreatePilotAsync();
        var high = await server.Client.CreatePilotAsync();
        // Kept in a variable because the downloaded file is later compared with these very bytes.
        byte[] replay = FakeVerifier.Replay(2, 7_777, 3);
        var lowRun = await server.Client.PostAcceptedAsync(low.Token, 2, 1_234, 1, FakeVerifier.Replay(2, 1_234, 1));
        var highRun = await server.Client.PostAcceptedAsync(high.Token, 2, 7_777, 3, replay);
        await server.Client.WaitForVerdictAsync(lowRun.Id);
        await server.Client.WaitForVerdictAsync(highRun.Id);

        IPlaywright playwright;
        IBrowser browser;
        try
        {
            playwright = await Playwright.CreateAsync();
            // Chromium refuses to start as root with its sandbox on, so the switch is passed for
            // that user alone.
            browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
            {
                ExecutablePath = Chromium,
                Headless = true,
                Args = Environment.UserName == "root" ? ["--no-sandbox"] : [],
            });
        }
        catch (PlaywrightException e)
        {
            // Skip.If throws here, but the compiler cannot know that. Without the return it would
            // report playwright and browser as unassigned below.
            Skip.If(true, "Chromium could not be started for the page test: " + e.Message.Split('\n')[0]);
            return;
        }
        await using var _ = browser;
        using var __ = playwright;

        // A desktop and a phone size, each in a browser context of its own, so the second pass
        // starts without state from the first.
        foreach (var (width, height) in new[] { (1280, 800), (390, 844) })
        {
            var context = await browser.NewContextAsync(new BrowserNewContextOptions { AcceptDownloads = true, ViewportSize = new() { Width = width, Height = height } });
            var page = await context.NewPageAsync();
            await page.GotoAsync(new Uri(server.BaseAddress, "/boards/normal").ToString());
            Assert.Equal("Stardrift: normal board", await page.InnerTextAsync("h1"));
            var rows = page.Locator("tbody tr");
            // An exact count works because the other test's pilots are on the hard board.
            Assert.Equal(2, await rows.CountAsync());
            // The lower score was posted first, so this order comes from ranking and not from the
            // order of posting.
            Assert.Contains(high.Name, await rows.Nth(0).InnerTextAsync());
            Assert.Contains("7,777", await rows.Nth(0).InnerTextAsync());
            Assert.Contains(low.Name, await rows.Nth(1).InnerTextAsync());
            // Nothing is wider than the window, on a phone too.
            Assert.True(await page.EvaluateAsync<bool>("document.documentElement.scrollWidth <= window.innerWidth"), $"the page scrolls sideways at {width} px");

            // Waiting is set up before the click, so a download that starts at once is not missed.
            var download = await page.RunAndWaitForDownloadAsync(() => rows.Nth(0).Locator("a").ClickAsync());
            // PathAsync returns once the download has finished. Playwright deletes the file when
            // its context closes, so it must be read before CloseAsync.
            string file = await download.PathAsync();
            Assert.Equal(replay, await File.ReadAllBytesAsync(file));
            Assert.Equal($"stardrift-run-{highRun.Id}.replay", download.SuggestedFilename);
            await context.CloseAsync();
        }
    }
}

public sealed class BoardHtmlPageTestsOnSqlite(SqliteServer server) : BoardHtmlPageTests<SqliteServer>(server);

public sealed class BoardHtmlPageTestsOnPostgres(PostgresServer server) : BoardHtmlPageTests<PostgresServer>(server);
