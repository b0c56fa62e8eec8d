/*
 * Starts a ship run, writes or awards points on its spawner and reads the score label back, once
 * for a score shown at once and once for awards that count up over frames.
 */
using Stardrift.Game.Scenes.Templates;
using Stardrift.Game.Tests.Player;

namespace Stardrift.Game.Tests.Gameplay;

public class ScoreLabelTests
{
    [Theory]
    [InlineData(0, "00000000")]
    [InlineData(25, "00000025")]
    [InlineData(9_999_999, "09999999")]
    [InlineData(10_000_000, "10000000")]
    [InlineData(123_456_789, "123456789")]
    public void The_score_label_shows_eight_digits_and_more_without_padding(int score, string text)
    {
        using var run = ShipRun.Start();
        run.Spawner.score = score;
        run.Spawner.UpdateScore();
        Assert.Equal(text, run.Label(InLevelHud.ScoreName).Text);
    }

    [Fact]
    public void Each_award_counts_the_label_up_a_point_a_frame_and_together_they_stop_at_the_target()
    {
        using var run = ShipRun.Start();
        int start = run.Spawner.score;
        run.Spawner.AddScore(30);
        run.Spawner.AddScore(20);   // a second award while the first still counts: two count-ups run side by side

        for (int i = 0; i < 10; i++) run.World.Step(1f / 60f);
        int shown = int.Parse(run.Label(InLevelHud.ScoreName).Text, System.Globalization.CultureInfo.InvariantCulture);
        // Two count-ups at a point a frame show about 20 after 10 frames; the range leaves two
        // points either way.
        Assert.InRange(shown - start, 18, 22);

        // At two points a frame, 50 points take about 25 frames, so these 60 would expose a count
        // that overshoots.
        for (int i = 0; i < 60; i++) run.World.Step(1f / 60f);
        Assert.Equal((start + 50).ToString("D8", System.Globalization.CultureInfo.InvariantCulture), run.Label(InLevelHud.ScoreName).Text);
        Assert.Equal(start + 50, run.Spawner.score);
    }
}
