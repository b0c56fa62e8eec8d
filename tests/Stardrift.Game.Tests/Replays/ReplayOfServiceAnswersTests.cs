using Stardrift.Game.Menu;
using Stardrift.Game.Progress;
using Stardrift.Game.Replays;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Game.Tests.Runs;
using Stardrift.Game.Tests.Services;
using Stardrift.Host.Input;
using Stardrift.Host.Platform;

namespace Stardrift.Game.Tests.Replays;

/// <summary>
/// What the game services answered is part of the run: a replay plays back to the same state whatever its own
/// services would answer, because the answers come from the recording.
/// </summary>
public class ReplayOfServiceAnswersTests
{
    /// <summary>Services that say yes to everything, signed in from the start.</summary>
    private sealed class AgreeingServices : IGameServices
    {
        public bool IsSignedIn => true;

        public void SignIn(Action<bool> done) => done(true);

        public void Activate()
        {
        }

        public void SignOut()
        {
        }

        public void ReportScore(long score, string leaderboardId, Action<bool> done) => done(true);

        public void ReportProgress(string achievementId, double progress, Action<bool> done) => done(true);

        public void ShowLeaderboards()
        {
        }

        public void ShowLeaderboard(string leaderboardId)
        {
        }

        public void ShowAchievements()
        {
        }
    }

    /// <summary>
    /// From the title: the options' sign-in, answered <paramref name="signInWorks"/> a few frames later (the toast
    /// says how it went), back to the menu, PLAY, and a level flown by keys.
    /// </summary>
    private static (Replay Replay, string Toast) SignInThenPlay(bool signInWorks)
    {
        using var world = TestWorlds.Create(23);
        var services = new RecordingGameServices();
        world.Platform.GameServices = services;
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        StardriftGame.StartAtTitle(world);
        var player = new PlayerDriver(world, 60);
        var t = PanelTexts.Variants[0];
        player.Seconds(1f);
        player.Press(t.Options);
        player.Press(t.SignIn);
        player.Frames(20);
        services.AnswerSignIns(signInWorks);
        player.Frames(2);
        var toast = Toast.Of(world)!;
        string said = toast.IsShown ? toast.heading!.Text : "";
        player.Seconds(1.2f);
        player.Press(t.Back);
        player.Seconds(0.5f);
        player.Press(t.Play);
        for (int i = 0; i < 60 * 15; i++)
        {
            player.HoldKey(Key.Left, i / 50 % 3 == 0);
            player.HoldKey(Key.Right, i / 50 % 3 == 1);
            // The run's own sign-in (when a run starts) is answered as the options' was.
            if (services.WaitingSignIns > 0) services.AnswerSignIns(signInWorks);
            player.Frame();
        }
        return (world.Get<RunRecorder>().Current!, said);
    }

    /// <summary>Plays the replay back with the given services; the first frame whose state hash differs, or null.</summary>
    private static int? FirstDifference(Replay replay, IGameServices services)
    {
        using var world = ReplayVerifier.CreateWorld(replay.Header, services);
        world.Door.Source = new ReplayFrames(replay.Frames);
        ReplayVerifier.Start(world, replay.Header);
        int next = 0;
        for (int f = 1; f <= replay.Frames.Count; f++)
        {
            world.Step();
            if (next < replay.Checkpoints.Count && replay.Checkpoints[next].Frame == f && replay.Checkpoints[next++].Hash != GameStateHash.Compute(world)) return f;
        }
        return null;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_replays_identically_whatever_the_replaying_services_answer_to_sign_in(bool signInWorks)
    {
        var (replay, toast) = SignInThenPlay(signInWorks);
        var t = PanelTexts.Variants[0];
        Assert.Equal(signInWorks ? t.SignedIn : t.SignInFailed, toast);
        Assert.Contains(replay.Frames, f => (f.Events & FrameEvents.Answered) != 0);

        // The verifier's services refuse every sign-in; these accept every one.
        var verdict = ReplayVerifier.Verify(ReadBack(replay));
        Assert.True(verdict.Verified, verdict.Message);
        Assert.Null(FirstDifference(replay, new AgreeingServices()));
    }

    [Fact]
    public void Answers_changed_in_the_file_change_the_run_and_fail_verification()
    {
        var (replay, _) = SignInThenPlay(signInWorks: true);
        var frames = replay.Frames.ToArray();
        int answered = Array.FindIndex(frames, f => (f.Events & FrameEvents.Answered) != 0 && f.AnswerBits != 0);
        frames[answered].AnswerBits = 0;
        // Signed in from that frame no more, either.
        for (int i = 0; i < frames.Length; i++) frames[i].Events &= ~FrameEvents.SignedIn;

        var verdict = ReplayVerifier.Verify(ReadBack(new Replay(replay.Header, frames, replay.Checkpoints)));

        Assert.False(verdict.Verified);
        Assert.Equal(replay.Checkpoints.First(c => c.Frame > answered).Frame, verdict.DivergedFrame);
    }

    private static Replay ReadBack(Replay replay)
    {
        Assert.True(ReplayFile.TryRead(ReplayFile.Write(replay), out var back, out string error), error);
        return back!;
    }
}
