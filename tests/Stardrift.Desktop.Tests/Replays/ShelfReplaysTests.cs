/*
 * Fills a temporary folder with readable replays, a torn one, a text file and the demo, then
 * checks which of them `ShelfReplays` lists and in what order. A pick made with `Play` is handed
 * over as a full path by `TakePicked`, which then forgets it.
 */
using Stardrift.Desktop.Replays;
using Stardrift.Game.Replays;
using Stardrift.Host.Input;

namespace Stardrift.Desktop.Tests.Replays;

/// <summary>The saved replays the menu lists, read from a real replays folder.</summary>
public sealed class ShelfReplaysTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("stardrift-shelf-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private void Save(string name, long recordedAt, int score)
    {
        // The score doubles as a label: the tests recognise a listed run by its `ClaimedScore`,
        // while `recordedAt` alone is meant to set the order.
        var header = new ReplayHeader { RecordedAtUnixSeconds = recordedAt, ClaimedScore = score, Difficulty = 3, LevelsCleared = 1 };
        File.WriteAllBytes(Path.Combine(_folder, name), ReplayFile.Write(new Replay(header, [new FrameInput { DeltaTime = 1f / 60f, ScreenWidth = 540, ScreenHeight = 960 }], [])));
    }

    [Fact]
    public void Lists_the_players_runs_newest_first_with_unreadable_files_last_and_keeps_the_pick_for_the_window_once()
    {
        Save("run-old" + ReplayFile.Extension, 1_000, 10);
        Save("best-d3" + ReplayFile.Extension, 3_000, 30);
        Save("run-new" + ReplayFile.Extension, 2_000, 20);
        File.WriteAllBytes(Path.Combine(_folder, "run-torn" + ReplayFile.Extension), [1, 2, 3]);
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "not a replay");
        Save(DemoRun.FileName, 0, 99);
        var shelf = new ShelfReplays(_folder);

        var list = shelf.List();

        Assert.Equal([30, 20, 10], list.Where(e => e.Header != null).Select(e => e.Header!.ClaimedScore));
        // Three readable runs and the torn one make four; `notes.txt` and the demo, whose score of
        // 99 would show above, are left out.
        Assert.Equal(4, list.Count);
        Assert.Equal(new SavedReplay("run-torn" + ReplayFile.Extension, null), list[^1]);
        shelf.Play(list[1]);
        // Index 1 is the run recorded at 2,000, between those at 3,000 and 1,000.
        Assert.Equal(Path.Combine(_folder, "run-new" + ReplayFile.Extension), shelf.TakePicked());
        Assert.Null(shelf.TakePicked());
    }

    [Fact]
    public void A_missing_folder_lists_nothing()
    {
        Assert.Empty(new ShelfReplays(Path.Combine(_folder, "none")).List());
    }
}
