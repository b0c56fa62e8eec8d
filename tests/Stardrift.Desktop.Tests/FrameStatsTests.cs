
/*
 * Checks how FrameStats writes times and how its percentiles, mean, slow frames and speed follow
 * from the frames added.
 */
namespace Stardrift.Desktop.Tests;

public class FrameStatsTests
{
    [Theory]
    [InlineData(0.0042, "4.2 µs")]
    [InlineData(0.9999, "999.9 µs")]
    [InlineData(1.0, "1.00 ms")]
    [InlineData(16.6667, "16.67 ms")]
    public void Times_under_a_millisecond_read_in_microseconds(double ms, string text) => Assert.Equal(text, FrameStats.Time(ms));

    [Fact]
    public void Percentiles_and_slow_frames_come_from_every_frame_of_the_run()
    {
        var stats = new FrameStats();
        // 97 smooth frames, two hitches over 20 ms and one just under.
        for (int i = 0; i < 97; i++) stats.Add(16.7, 4.0);
        stats.Add(33.4, 30.0);
        stats.Add(21.0, 18.0);
        stats.Add(19.9, 12.0);

        // The first argument of Add decides: 33.4 and 21.0 are over 20, while the second would
        // count only the 30.0.
        Assert.Equal(2, stats.SlowFrames);
        Assert.Equal(16.7, stats.MedianFrameMs, 0.01 * 16.7);
        // In order, the 100 frames end in 19.9, 21.0 and 33.4, so the 99th is 21.0; percentiles
        // may be off by 1 %.
        Assert.Equal(21.0, stats.P99FrameMs, 0.01 * 21.0);
        Assert.Equal(33.4, stats.WorstFrameMs);
        Assert.Equal((97 * 16.7 + 33.4 + 21.0 + 19.9) / 100, stats.MeanFrameMs, 6);
        Assert.Contains("2 over 20 ms", stats.Summary(100));
    }

    [Fact]
    public void The_headless_summary_tells_the_speed_against_real_time()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 10; i++) stats.Add(0.05, 0.05);
        // A step of 16.67 ms done in 0.05 ms is 333 times real time.
        string summary = stats.HeadlessSummary(10, 1.0 / 60.0);
        Assert.Contains("frame mean 50.0 µs", summary);
        Assert.Contains("333x real time", summary);
    }
}
