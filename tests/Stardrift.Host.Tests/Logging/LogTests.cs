/*
 * Checks what the log writes to its file, what it keeps in Recent, and how it carries on when the
 * file fails or lines flood in. A test opens a log file in a temporary folder and writes to it;
 * tests that read the file back dispose the log first, so that held-back counts are written.
 * ManualTime replaces the clock where repeats, rate limits or rolling depend on time, which lets
 * minutes pass within a loop.
 */
using Stardrift.Host.Logging;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Logging;

public class LogTests
{
    /// <summary>
    /// Cuts 24 characters from each line. A shorter line would throw, so every line in the file
    /// must carry its stamp.
    /// </summary>
    private static string[] FileLines(string path) =>
        File.ReadAllLines(path).Select(l => l[24..]).ToArray();   // past the time stamp

    [Fact]
    public void A_full_device_is_said_once_on_standard_error_and_the_game_goes_on_without_the_file()
    {
        // This Linux device opens normally but fails each write for lack of space. Where it does
        // not exist, the test ends without checking anything.
        if (!File.Exists("/dev/full")) return;
        var errors = new StringWriter();
        using (var log = new Log(errors))
        {
            log.OpenFile("/dev/full");
            for (int i = 0; i < 100; i++) log.Write("Saving failed: no space left " + i);
            Assert.Equal(100, log.Recent.Count);
        }
        var said = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(said);
        Assert.Contains("/dev/full cannot be written", said[0]);
        Assert.Contains("goes on without it", said[0]);
    }

    [Fact]
    public void A_log_that_cannot_be_opened_never_throws()
    {
        using var folder = new TempFolder();
        // Makes opening fail without any change of access rights.
        Directory.CreateDirectory(folder["stardrift.log"]);   // a folder where the file should be
        var errors = new StringWriter();
        using var log = new Log(errors);
        log.OpenFile(folder["stardrift.log"]);
        log.Write("still here");
        Assert.Contains("cannot be written", errors.ToString());
        Assert.True(log.Contains("still here"));
    }

    [Fact]
    public void Repeats_are_written_once_then_counted_when_the_line_changes_or_a_minute_has_passed()
    {
        using var folder = new TempFolder();
        var time = new ManualTime();
        using (var log = new Log(TextWriter.Null, time))
        {
            log.OpenFile(folder["stardrift.log"]);
            // Of five equal lines the first is written and four are counted; the count comes out
            // when "Level 2" breaks the run.
            for (int i = 0; i < 5; i++) { log.Write("Cannot find the ship"); time.Advance(0.016); }
            log.Write("Level 2");
            // 10800 writes at 60 a second make three minutes. The first is written as it is, which
            // leaves 10799 repeats to be shared among the counts.
            for (int i = 0; i < 3 * 60 * 60; i++) { log.Write("No sound device"); time.Advance(1.0 / 60); }
            log.Write("Quit");
            Assert.Equal(["No sound device", "No sound device", "Quit"], log.Recent.TakeLast(3));   // as written, for tests
        }
        var lines = FileLines(folder["stardrift.log"]);
        Assert.Equal(["Cannot find the ship", "(the line above repeated 4 times)", "Level 2", "No sound device"], lines[..4]);
        Assert.Equal("Quit", lines[^1]);
        // Three minutes of the same line: one count a minute, and every repeat counted.
        var counts = lines[4..^1].Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^\(the line above repeated (\d+) times\)$")).ToArray();
        Assert.Equal(3, counts.Length);
        Assert.All(counts, m => Assert.True(m.Success));
        // Only the sum is pinned, not how the repeats divide over the three counts.
        Assert.Equal(3 * 3600 - 1, counts.Sum(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void A_flood_of_different_lines_is_held_to_a_few_a_second_and_the_rest_is_counted()
    {
        using var folder = new TempFolder();
        var time = new ManualTime();
        using (var log = new Log(TextWriter.Null, time))
        {
            log.OpenFile(folder["stardrift.log"]);
            for (int i = 0; i < 6000; i++) { log.Write("Bolt " + i); time.Advance(0.001); }   // 6 s at 1000 lines a second
            // The pause lets the limiter recover, so the next line is accepted, with the count of
            // dropped lines written just before it.
            time.Advance(10);
            log.Write("Calm again");
        }
        var lines = FileLines(folder["stardrift.log"]);
        // At least 40 lines get through as a first burst. The upper bound adds 4 a second over 6
        // seconds and 3 to spare, 67 in all out of 6000.
        Assert.InRange(lines.Length, 40, 40 + 6 * 4 + 3);
        Assert.Equal("Bolt 0", lines[0]);
        Assert.Matches(@"^\(\d+ lines left out: more than 4 a second\)$", lines[^2]);
        Assert.Equal("Calm again", lines[^1]);
    }

    /// <summary>
    /// A line break in the text becomes a backslash and an n, so it cannot begin a log line of its
    /// own. Cyrillic letters stay readable.
    /// </summary>
    [Theory]
    [InlineData("save\nForged line", "'save\\nForged line'")]
    [InlineData("a'b\\c\t\r\u0007", "'a\\'b\\\\c\\t\\r\\u0007'")]
    [InlineData("тест", "'тест'")]
    public void Outside_text_is_quoted_escaped_on_one_line(string text, string quoted) =>
        Assert.Equal(quoted, OutsideText.Quote(text));

    [Fact]
    public void Outside_text_and_whole_lines_are_cut_short()
    {
        // Only 60 characters are kept, but the full length is stated.
        string huge = new('x', 10_000_000);
        Assert.Equal("'" + new string('x', 60) + "… (10000000 characters)'", OutsideText.Quote(huge));

        using var log = new Log(TextWriter.Null);
        log.Write("Bad file: " + huge + "\nForged");
        Assert.Single(log.Recent);
        Assert.InRange(log.Recent[0].Length, 10, Log.MaxLineLength + 40);
        Assert.DoesNotContain('\n', log.Recent[0]);
    }

    [Fact]
    public void A_link_planted_at_the_log_is_moved_aside_and_what_it_points_at_is_left_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        File.WriteAllText(outside["victim"], "precious\n");
        File.CreateSymbolicLink(folder["stardrift.log"], outside["victim"]);
        // This link bears the name of a rolled file and points at nothing yet; writing through it
        // would create the target, which is checked below.
        File.CreateSymbolicLink(folder["stardrift_001.log"], outside["elsewhere"]);

        using (var log = new Log(TextWriter.Null))
        {
            log.OpenFile(folder["stardrift.log"]);
            log.Write("Hello");
        }

        Assert.Equal("precious\n", File.ReadAllText(outside["victim"]));
        Assert.False(File.Exists(outside["elsewhere"]));
        var logFile = new FileInfo(folder["stardrift.log"]);
        Assert.Null(logFile.LinkTarget);
        // The new file may be read and written by its owner alone.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(logFile.FullName));
        var lines = FileLines(logFile.FullName);
        Assert.Contains(lines, l => l.StartsWith("The log file stardrift.log was a link; it was moved aside", StringComparison.Ordinal));
        Assert.Equal("Hello", lines[^1]);
        Assert.Equal(2, Directory.GetFiles(folder.Path, "*.link-*").Length);
    }

    [Fact]
    public void The_log_rolls_at_a_megabyte_and_keeps_three_files()
    {
        using var folder = new TempFolder();
        var time = new ManualTime();
        using (var log = new Log(TextWriter.Null, time))
        {
            log.OpenFile(folder["stardrift.log"]);
            string body = new('y', 480);
            // The number keeps lines from counting as repeats, and one line a second stays under
            // the rate limit. About 4.8 million characters are written, more than three files
            // hold, so the oldest must go.
            for (int i = 0; i < 10_000; i++) { log.Write(i + body); time.Advance(1); }
        }
        var files = Directory.GetFiles(folder.Path);
        Assert.Equal(3, files.Length);
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, LogFile.SizeLimit + 2 * Log.MaxLineLength));   // the line that crosses the limit is whole
    }
}
