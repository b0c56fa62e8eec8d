using Stardrift.Game.Progress;
using Stardrift.Game.Replays;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Game.Tests.Runs;
using Stardrift.Host.Input;

namespace Stardrift.Game.Tests.Replays;

/// <summary>
/// A run started from the title replays as it was played whatever the player did on the title first, though the
/// replay's world has none of the program's saved replays to list.
/// </summary>
public class ReplayOfTheTitleTests
{
    private static readonly SavedReplay[] Saved =
    [
        FakeSavedReplays.Run("run-b", 1_798_050_600, 3, 12_345, 2),
        FakeSavedReplays.Run("run-a", 1_798_045_200, 1, 870, 0),
        new("run-c.sdreplay", null),
        .. Enumerable.Range(0, ReplaysPanel.RowsShown).Select(i => FakeSavedReplays.Run("r" + i, 1_798_040_000 - i * 60, 2, 100 * i, 1)),
    ];

    /// <summary>How the player leaves the list: BACK by pointer, the back key, or after paging with MORE.</summary>
    public static TheoryData<string> WaysBack => ["back button", "back key", "more, then back"];

    [Theory]
    [MemberData(nameof(WaysBack))]
    public void A_run_whose_player_looked_at_the_replays_list_first_verifies(string wayBack)
    {
        using var world = TestWorlds.Create(17);
        world.Register<ISavedReplays>(new FakeSavedReplays(Saved));
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        StardriftGame.StartAtTitle(world);
        var player = new PlayerDriver(world, 60);
        var t = PanelTexts.Variants[0];
        player.Seconds(1.5f);
        player.Press(t.Replays);
        // Long enough on the list for a state hash to fall while it shows; the focus walks down its rows.
        for (int i = 0; i < 4; i++)
        {
            player.Seconds(0.4f);
            player.PressKey(Key.Down);
        }
        if (wayBack == "more, then back") player.Press(t.ReplaysMore);
        player.Seconds(1.2f);
        if (wayBack == "back key") player.PressKey(Key.Escape);
        else player.Press(t.Back);
        player.Seconds(0.5f);
        player.Press(t.Play);
        player.Weave(60 * 20);
        var replay = world.Get<RunRecorder>().Current!;
        Assert.True(replay.Header.ClaimedScore > 0, "the run scored nothing");

        var verdict = ReplayVerifier.Verify(replay);

        Assert.True(verdict.Verified, verdict.Message);
        Assert.Equal(replay.Header.ClaimedScore, verdict.Score);
    }
}
