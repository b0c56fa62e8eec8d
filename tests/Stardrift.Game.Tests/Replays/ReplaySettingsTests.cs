using Stardrift.Game.Replays;
using Stardrift.Host.Input;

namespace Stardrift.Game.Tests.Replays;

/// <summary>A run's replay carries the player's game speed and key bindings, and plays back under them.</summary>
public class ReplaySettingsTests
{
    [Fact]
    public void A_slowed_run_with_rebound_keys_records_both_and_replays_to_the_same_state()
    {
        Replay replay;
        using (var world = TestWorlds.Create(9))
        {
            world.Clock.Speed = 0.7f;
            world.Input.Bindings.Bind(InputState.SteerLeft, Key.J, out _);
            world.Input.Bindings.Bind(InputState.SteerRight, Key.L, out _);
            StardriftGame.StartRun(world, 1);
            for (int i = 0; i < 60 * 12; i++)
            {
                // Steered by the rebound keys only: under the default bindings these would do nothing.
                world.Input.FeedKey(Key.J, i % 120 < 50);
                world.Input.FeedKey(Key.L, i % 120 is >= 60 and < 110);
                world.Step(1f / 60f);
            }
            var recorder = world.Get<RunRecorder>();
            replay = recorder.Current ?? recorder.Finished!;
        }

        Assert.Equal(70, replay.Header.GameSpeedPercent);
        Assert.Contains("SteerLeft=J,", replay.Header.Bindings);
        Assert.True(ReplayFile.TryRead(ReplayFile.Write(replay), out var back, out string error), error);
        var verdict = ReplayVerifier.Verify(back!);
        Assert.True(verdict.Verified, verdict.Message);

        // Played back under the defaults instead, the ship would not have steered the same way.
        var wrong = ReplayVerifier.Verify(back!.With(back.Header with { Bindings = "", GameSpeedPercent = 100 }));
        Assert.False(wrong.Verified);
    }
}
