/*
 * Checks the local profile behind the game services: sign-in, best scores, achievements and the
 * screens that show them, kept in one file. The tests act on one instance and often open another
 * on the same folder to see what reached the disk. A report is in the file as soon as the call
 * returns, but its answer, like that of a sign-in, comes only with DeliverCallbacks. Screens need
 * both Activate and a signed-in player.
 */
using Stardrift.Desktop.Platform;
using Stardrift.Game.Services;
using Stardrift.Host.Logging;
using Stardrift.Host.Tests.Support;
using L = Stardrift.Game.Services.Leaderboard;

namespace Stardrift.Desktop.Tests.Platform;

public sealed class LocalGameServicesTests : IDisposable
{
    private const string Easy = L.leaderboard_easy_high_score;
    private const string Hard = L.leaderboard_hard_high_score;
    private const string FirstLevelEasy = L.achievement_first_level_easy;
    private const string Hundred = L.achievement_100_small_asteroids_hard;

    /// <summary>
    /// xUnit makes a new instance for each case, so no case sees the profile or the log of another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "stardrift-profile-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();

    public LocalGameServicesTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string ProfilePath => Path.Combine(_dir, LocalGameServices.FileName);

    /// <summary>
    /// Each call reads the profile anew, as a restart would. The name counts only when the profile
    /// does not bring its own.
    /// </summary>
    private LocalGameServices Open(string name = "Tester") => new(_log, _dir, playerName: name);

    /// <summary>
    /// The order matters: the player is signed in only once the answer has been delivered, and
    /// reports made before that would fail.
    /// </summary>
    private static void SignIn(LocalGameServices services)
    {
        services.Activate();
        services.SignIn(static _ => { });
        services.DeliverCallbacks();
    }

    [Fact]
    public void The_profile_comes_back_from_its_file_after_a_restart_and_no_temporary_file_is_left()
    {
        var first = Open("Anna K.");
        SignIn(first);
        first.ReportScore(12_345, Easy, static _ => { });
        first.ReportProgress(FirstLevelEasy, 100.0, static _ => { });
        first.ReportProgress(Hundred, 40.0, static _ => { });   // not complete: not unlocked

        // The first instance is neither closed nor asked to save, so what is read here was written
        // by the reports themselves.
        var again = Open("Someone else");

        Assert.True(again.IsSignedIn);
        Assert.Equal("Anna K.", again.PlayerName);
        Assert.Equal(12_345, again.BestScore(Easy));
        Assert.Null(again.BestScore(Hard));
        Assert.True(again.IsUnlocked(FirstLevelEasy));
        Assert.False(again.IsUnlocked(Hundred));
        // The full list of files is compared, so a leftover temporary file would fail the test.
        Assert.Equal([LocalGameServices.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));

        again.Activate();
        again.SignOut();
        // Signing out is saved as well, but it does not erase the scores.
        Assert.False(Open().IsSignedIn);
        Assert.Equal(12_345, Open().BestScore(Easy));
    }

    /// <summary>
    /// The best does not depend on the order of the reports. A score of 0 is a result and differs
    /// from the null of an empty board, and 9,000,000,000 would not fit an int.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 500, 300 }, 500)]
    [InlineData(new long[] { 300, 500 }, 500)]
    [InlineData(new long[] { 0 }, 0)]
    [InlineData(new long[] { 9_000_000_000, 8_999_999_999 }, 9_000_000_000)]
    public void A_board_keeps_the_players_best_score_on_disk(long[] posted, long best)
    {
        var services = Open();
        SignIn(services);
        var results = new List<bool>();
        foreach (long score in posted) services.ReportScore(score, Easy, results.Add);
        services.DeliverCallbacks();

        Assert.All(results, Assert.True);   // a lower score is accepted, it just does not replace the best
        Assert.Equal(posted.Length, results.Count);
        Assert.Equal(best, services.BestScore(Easy));
        Assert.Equal(best, Open().BestScore(Easy));
    }

    /// <summary>
    /// One wrong value is enough to set the whole file aside: cut-off or empty text, a list at the
    /// top, a score that is text or a fraction, a number among the unlocked names. A slowed score
    /// needs both a numeric score and a speed, and a speed of 100 is refused because that is not
    /// slowed.
    /// </summary>
    [Theory]
    [InlineData("{\"name\": \"Anna\", \"bestScores\": {")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"bestScores\": {\"stardrift_beasy_01\": \"lots\"}}")]
    [InlineData("{\"bestScores\": {\"stardrift_beasy_01\": 1.5}}")]
    [InlineData("{\"unlocked\": [7]}")]
    [InlineData("{\"slowedScores\": {\"stardrift_beasy_01\": 500}}")]
    [InlineData("{\"slowedScores\": {\"stardrift_beasy_01\": {\"score\": 500, \"speed\": 100}}}")]
    [InlineData("{\"slowedScores\": {\"stardrift_beasy_01\": {\"score\": \"500\", \"speed\": 50}}}")]
    [InlineData("{\"signedIn\": \"yes\"}")]
    public void An_unreadable_profile_is_moved_aside_with_a_log_line_and_a_fresh_one_starts(string content)
    {
        File.WriteAllText(ProfilePath, content);

        var services = Open("Fresh");

        // The old file is renamed with its content intact, so nothing of the player's is lost, and
        // the log names the new path.
        string[] aside = Directory.GetFiles(_dir, LocalGameServices.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.True(_log.Contains("cannot be read"));
        Assert.True(_log.Contains(aside[0]));
        Assert.False(services.IsSignedIn);
        Assert.Null(services.BestScore(Easy));
        Assert.Equal("Fresh", services.PlayerName);

        // The fresh profile is saved where the old one was.
        SignIn(services);
        services.ReportScore(42, Easy, static _ => { });
        Assert.Equal(42, Open().BestScore(Easy));
    }

    /// <summary>
    /// The kinds come from BadFiles, which also plants the file and checks the outcome, so a kind
    /// added there is tested here too.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles.Kinds), MemberType = typeof(BadFiles))]
    public void A_bad_profile_of_any_kind_is_moved_aside_unread_and_the_fresh_one_is_saved_owner_only(string kind)
    {
        using var outside = new TempFolder();
        BadFiles.Plant(kind, ProfilePath, outside.Path);

        var services = Open("Fresh");

        Assert.Equal("Fresh", services.PlayerName);
        BadFiles.AssertSetAside(kind, ProfilePath, outside.Path, _log);
        SignIn(services);
        services.ReportScore(42, Easy, static _ => { });
        BadFiles.AssertSavedSafely(ProfilePath);
        Assert.Equal(42, Open().BestScore(Easy));
    }

    [Fact]
    public void A_profile_written_with_a_byte_order_mark_is_read()
    {
        // This encoding puts the mark in front of the text. The profile also leaves out the
        // unlocked and slowed entries, which must not make it unreadable. If it were set aside,
        // the name would be Tester.
        File.WriteAllText(ProfilePath, "{\"name\": \"Anna\", \"signedIn\": true, \"bestScores\": {\"" + Easy + "\": 700}}",
            new System.Text.UTF8Encoding(true));

        var services = Open();

        Assert.Equal(("Anna", true, 700L), (services.PlayerName, services.IsSignedIn, services.BestScore(Easy)));
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
    }

    [Fact]
    public void Answers_come_later_once_each_and_requests_made_in_an_answer_wait_for_the_next_round()
    {
        var services = Open();
        var answers = new List<string>();
        // The report is made while answers are being delivered. It must wait for the next round,
        // or a callback that always asks again would keep one call going for ever.
        services.SignIn(ok =>
        {
            answers.Add("sign in " + ok);
            services.ReportScore(10, Hard, r => answers.Add("score " + r));
        });
        Assert.False(services.IsSignedIn);
        Assert.Empty(answers);

        services.DeliverCallbacks();
        Assert.Equal(["sign in True"], answers);
        Assert.True(services.IsSignedIn);

        // The first of these rounds brings the answer to the score; the second shows that no
        // answer comes twice.
        services.DeliverCallbacks();
        services.DeliverCallbacks();
        Assert.Equal(["sign in True", "score True"], answers);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // online, but the player has signed out
    public void Offline_or_signed_out_reports_fail_no_screen_opens_and_the_profile_is_not_touched(bool offline)
    {
        var before = Open();
        SignIn(before);
        before.ReportScore(100, Easy, static _ => { });
        if (!offline) before.SignOut();
        // Taken after the setup, so it already holds the sign-out in the one case and a signed-in
        // player in the other.
        string text = File.ReadAllText(ProfilePath);

        var services = Open();
        services.Offline = offline;
        services.Activate();
        var results = new List<bool>();
        // Tried only when offline, since online it would sign the player in again and spoil the
        // case. That is why three answers are expected in one case and two in the other.
        if (offline) services.SignIn(results.Add);
        services.ReportScore(5_000, Easy, results.Add);
        services.ReportProgress(FirstLevelEasy, 100.0, results.Add);
        services.DeliverCallbacks();
        services.ShowLeaderboard(Easy);
        services.ShowAchievements();

        Assert.Equal(offline ? [false, false, false] : [false, false], results);
        Assert.False(services.IsSignedIn);
        Assert.Null(services.Screen);
        // The report of 5,000 beats the stored 100, so a report that got through would change the
        // text.
        Assert.Equal(text, File.ReadAllText(ProfilePath));
    }

    /// <summary>
    /// The rank is one more than the number of rivals at or above the score. One rival is above
    /// 50,000, which gives 2; at 48,750 the equal rival counts too, which gives 3. A score of 1
    /// comes after all six.
    /// </summary>
    [Theory]
    [InlineData(50_000, 2)]    // between the first and second rival
    [InlineData(48_750, 3)]    // level with a rival: behind them
    [InlineData(999_999, 1)]
    [InlineData(1, 7)]
    public void A_board_screen_places_the_player_among_the_rivals_best_first(long best, int rank)
    {
        var services = Open("Me");
        SignIn(services);
        services.ReportScore(best, Easy, static _ => { });

        services.ShowLeaderboard(Easy);

        var screen = services.Screen!;
        Assert.Equal(ServicesScreenKind.Leaderboard, screen.Kind);
        var mine = Assert.Single(screen.Rows, r => r.Highlight);
        Assert.Equal("Me", mine.Name);
        Assert.Equal(rank.ToString(System.Globalization.CultureInfo.InvariantCulture), mine.Rank);
        Assert.Equal(mine, screen.Rows[rank - 1]);
        // The values are display text such as 48,750, so the commas are removed before the order
        // is compared as numbers.
        var scores = screen.Rows.Select(r => long.Parse(r.Value.Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(scores.OrderByDescending(s => s), scores);

        services.Close();
        Assert.Null(services.Screen);
    }

    [Fact]
    public void A_slowed_run_is_kept_beside_the_full_speed_best_with_its_speed_and_both_stand_on_the_board()
    {
        var services = Open("Me");
        SignIn(services);
        var results = new List<bool>();
        // Full-speed and slowed bests are compared apart, so 70,000 at 75 % leaves the 20,000
        // standing. A speed of 100 goes to the full-speed best. A report that replaces nothing is
        // still answered with true.
        services.ReportScore(20_000, Easy, results.Add);
        services.ReportScore(70_000, Easy, 75, results.Add);   // above the full-speed best, but slowed
        services.ReportScore(60_000, Easy, 50, results.Add);   // below the slowed best: not kept
        services.ReportScore(90_000, Hard, 100, results.Add);  // full speed, however it is posted
        services.DeliverCallbacks();

        Assert.Equal([true, true, true, true], results);
        var again = Open("Me");
        Assert.Equal(20_000, again.BestScore(Easy));
        Assert.Equal((70_000L, 75), again.SlowedBest(Easy));
        Assert.Equal(90_000, again.BestScore(Hard));
        Assert.Null(again.SlowedBest(Hard));

        again.Activate();
        again.ShowLeaderboard(Easy);
        var mine = again.Screen!.Rows.Where(r => r.Highlight).ToList();
        Assert.Equal(2, mine.Count);
        // Both runs are ranked by score alone: the slowed 70,000 beats every rival and stands
        // first, told apart only by its detail text.
        Assert.Equal(("70,000", "at 75 % speed", "1"), (mine[0].Value, mine[0].Detail, mine[0].Rank));
        Assert.Equal(("20,000", ""), (mine[1].Value, mine[1].Detail));
        Assert.Equal(8, again.Screen.Rows.Count);   // six rivals and the two runs

        // The all-boards screen shows the full-speed best where there is one, else the slowed best with its mark.
        var slowedOnly = Open("Me");
        // The sign-in comes from the file, but activation is not saved and has to be repeated for
        // each instance.
        slowedOnly.Activate();
        slowedOnly.ReportScore(1_000, L.leaderboard_medium_high_score, 60, static _ => { });
        slowedOnly.ShowLeaderboards();
        // The rows follow the order easy, medium, hard. Medium has no full-speed score, so row 1
        // falls back to the slowed one.
        var rows = slowedOnly.Screen!.Rows;
        Assert.Equal(("20,000", ""), (rows[0].Value, rows[0].Detail));
        Assert.Equal(("1,000", "at 60 % speed"), (rows[1].Value, rows[1].Detail));
    }

    [Fact]
    public void Screens_open_only_once_activated_and_signed_in_and_list_every_board_and_achievement()
    {
        var services = Open();
        // The SignIn helper is avoided here because it would activate the services: signed in but
        // not activated, they open no screen and log why.
        services.SignIn(static _ => { });
        services.DeliverCallbacks();
        services.ShowAchievements();
        Assert.Null(services.Screen);
        Assert.True(_log.Contains("not activated"));

        services.Activate();
        services.ReportProgress(Hundred, 100.0, static _ => { });
        services.ShowAchievements();
        var achievements = services.Screen!;
        Assert.Equal(9, achievements.Rows.Count);
        // The rows stand in the order of the catalogue, so the index of an achievement finds its
        // row. Only the completed one may be highlighted.
        Assert.Equal([Hundred], GameServicesCatalogue.Stardrift.Achievements
            .Where((a, i) => achievements.Rows[i].Highlight).Select(a => a.Id));

        services.ShowLeaderboards();
        var boards = services.Screen!;
        Assert.Equal(ServicesScreenKind.Leaderboards, boards.Kind);
        // Each row carries the board it leads to, in the order easy, medium, hard.
        Assert.Equal([Easy, L.leaderboard_medium_high_score, Hard], boards.Rows.Select(r => r.OpensBoard));
    }

    [Theory]
    [InlineData(L.leaderboard_easy_high_score)]
    [InlineData(L.leaderboard_medium_high_score)]
    [InlineData(L.leaderboard_hard_high_score)]
    public void A_russian_board_shows_its_title_and_every_rival_in_russian_and_the_player_as_named(string board)
    {
        var services = Open("Me");
        services.Texts = Game.Services.ServicesTexts.For("Russian");
        SignIn(services);
        services.ReportScore(20_000, board, static _ => { });

        services.ShowLeaderboard(board);

        var screen = services.Screen!;
        // The range from A to z takes in all unaccented Latin letters and a few signs between the
        // two cases, so an English word left in the title fails. Digits and spaces pass.
        Assert.DoesNotContain(screen.Title, c => c is >= 'A' and <= 'z');
        Assert.Equal("Me", Assert.Single(screen.Rows, r => r.Highlight).Name);
        // The player's row is left out, since the name Me is shown as given and would fail the
        // check for Latin letters.
        Assert.All(screen.Rows.Where(r => !r.Highlight), r => Assert.DoesNotContain(r.Name, c => c is >= 'A' and <= 'z'));
    }
}
