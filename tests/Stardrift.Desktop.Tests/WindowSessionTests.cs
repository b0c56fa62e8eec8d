/*
 * Plays a WindowSession from the title into a run and back, to see when it changes its world. Make
 * records each world it builds, so the length of the list tells how many were asked for. Frames
 * steps the world the session holds at that moment and then calls AfterPlayFrame, in the order the
 * session is driven throughout the test.
 */
using Stardrift.Desktop.Replays;
using Stardrift.Game;
using Stardrift.Game.Flow;
using Stardrift.Game.Menu;
using Stardrift.Game.Progress;
using Stardrift.Game.Services;
using Stardrift.Host;

namespace Stardrift.Desktop.Tests;

/// <summary>The window's swaps between worlds, played headless.</summary>
public class WindowSessionTests
{
    [Fact]
    public void Back_from_a_run_the_window_stays_in_its_world_while_the_runs_board_is_open_and_goes_on_in_a_fresh_one_once_it_is_closed()
    {
        var worlds = new List<World>();
        World Make(int n)
        {
            var world = StardriftGame.CreateWorld(new WorldOptions { Seed = 7 + n });
            world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
            worlds.Add(world);
            return world;
        }
        var first = Make(0);
        StardriftGame.StartAtTitle(first);
        using var session = new WindowSession(Make, new ReplayKeeper(null), () => null, first);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The world is read from the session on each turn, since a swap can put another
                // one there between frames.
                session.World.Step(1f / 60f);
                session.AfterPlayFrame(1f / 60f);
            }
        }
        Frames(2);
        first.FindWithTag("UI")!.GetComponent<StartOptions>()!.StartButtonClicked();
        Frames(120);
        Assert.Equal(1, first.Scenes.ActiveSceneIndex);

        first.FindWithTag("UI")!.GetComponent<Pause>()!.BackToMenuButtonClicked();
        Frames(30);

        Assert.Same(first, session.World);
        Assert.Equal(StardriftGame.TitleScene, first.Scenes.ActiveSceneIndex);
        var board = ServicesScreenView.Of(first)!;
        Assert.True(board.IsOpen);

        board.Close();
        Frames(2);

        Assert.NotSame(first, session.World);
        // The first world and a single fresh one: a further swap within the two frames would make
        // it three.
        Assert.Equal(2, worlds.Count);
        Assert.True(StardriftGame.AtMainMenu(session.World));
    }
}
