using Stardrift.Game.Replays;
using Stardrift.Host;
using Stardrift.Lab.Runs;

namespace Stardrift.Lab.Output;

/// <summary>Where the lab keeps each run's replay: a folder "replays" beside the data, one file a run, which the
/// game opens (<c>--replay FILE</c>) and verifies (<c>--verify FILE</c>).</summary>
public static class LabReplays
{
    public const string Folder = "replays";

    /// <summary>Writes the replay of <paramref name="plan"/>'s run into <paramref name="labFolder"/>'s replays.</summary>
    public static RunRecording For(string labFolder, RunPlan plan) => new ToFile(labFolder, plan);

    /// <summary>The run's replay as the world recorded it, the run ended where the lab stopped it.</summary>
    public static Replay? Take(World world)
    {
        var recorder = world.Get<RunRecorder>();
        recorder.Finish();
        return recorder.Finished;
    }

    private sealed class ToFile(string labFolder, RunPlan plan) : RunRecording
    {
        public override void Finish(World world, RunResult result)
        {
            var replay = Take(world);
            if (replay == null) return;
            string relative = Folder + "/" + Path.ChangeExtension(plan.ReplayName, ReplayFile.Extension);
            string path = Path.Combine(labFolder, Folder, Path.GetFileName(relative));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, ReplayFile.Write(replay));
            result.Replay = relative;
        }
    }
}
