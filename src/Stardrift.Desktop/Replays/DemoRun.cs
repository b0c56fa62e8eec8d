using Stardrift.Game;
using Stardrift.Game.Replays;
using Stardrift.Host;
using Stardrift.Host.Logging;

namespace Stardrift.Desktop.Replays;

/// <summary>
/// The title's demo: a replay of the autopilot flying the first level, recorded headless the first time the game
/// starts (in the background) and kept in the replay folder as "demo.sdreplay"; a later start reads it back, and one
/// that no longer plays back as recorded (another game version, a change in the simulation) is recorded again.
/// </summary>
public static class DemoRun
{
    public const string FileName = "demo" + ReplayFile.Extension;

    /// <summary>Frames the demo lasts: 75 seconds.</summary>
    public const int Frames = 75 * 60;

    /// <summary>The seed the demo is flown with.</summary>
    public const int Seed = 20_270_101;

    /// <summary>Reads the kept demo, or records (and keeps) a fresh one.</summary>
    public static Replay Load(string? replayFolder, Log log, Game.Scenes.GameContent content)
    {
        string? path = replayFolder == null ? null : Path.Combine(replayFolder, FileName);
        if (path != null && ReplayShelf.TryLoad(path, out var kept, out _) && kept!.Header.GameVersion == GameVersion.Current
            && ReplayVerifier.Verify(kept).Verified) return kept;
        var replay = Record(content);
        if (path != null)
        {
            try
            {
                Host.Storage.SafeFile.WriteBytesAtomically(path, ReplayFile.Write(replay));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Write($"The demo could not be kept in {replayFolder}: {e.Message}");
            }
        }
        return replay;
    }

    /// <summary>Flies the demo headless and returns its replay.</summary>
    public static Replay Record(Game.Scenes.GameContent content)
    {
        using var world = StardriftGame.CreateWorld(new WorldOptions { Seed = Seed }, content);
        world.Platform.GameServices = new ReplayGameServices();
        StardriftGame.EnableAutopilot(world);
        StardriftGame.StartRun(world, 1);
        var recorder = world.Get<RunRecorder>();
        for (int i = 0; i < Frames && recorder.IsRecording; i++) world.Step(1f / 60f);
        return recorder.Current ?? recorder.Finished!;
    }
}
