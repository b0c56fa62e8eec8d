using Stardrift.Lab.Runs;

namespace Stardrift.Lab.Output;

/// <summary>Where the lab keeps each run's replay: a folder "replays" beside the data.</summary>
public static class LabReplays
{
    public const string Folder = "replays";

    /// <summary>The recording for <paramref name="spec"/>'s run, written into <paramref name="labFolder"/>.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "Recording is not built yet; the call already names what it will need.")]
    public static RunRecording For(string labFolder, RunSpec spec) => new NoRecording();

    private sealed class NoRecording : RunRecording
    {
        public override void Attach(Host.World world) { }

        public override void Finish(RunResult result) { }
    }
}
