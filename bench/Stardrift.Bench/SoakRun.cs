using System.Diagnostics;
using System.Globalization;
using Stardrift.Game;
using Stardrift.Game.Content;
using Stardrift.Game.Flow;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes;
using Stardrift.Host;
using Stardrift.Host.Ui;

namespace Stardrift.Bench;

/// <summary>
/// The soak: the headless game played for many frames by the autopilot, run after run, from the title through the
/// levels and back, with every panel answered the way a player would go on (play, continue, next sector, a video for
/// a continue, OK, and the main menu once the continues are spent). A run that goes on too long is left for the
/// title, so the title is visited again and again. Prints the managed heap (after a full collection), the process's
/// resident memory and the objects in play at the start, ten times on the way and at the end: both must stay flat.
/// <c>dotnet run -c Release --project bench/Stardrift.Bench -- soak [frames]</c>
/// </summary>
public static class SoakRun
{
    private const float Frame = 1f / 60f;
    private const int AnswerEvery = 20;
    private const int LongestRun = 60 * 60 * 4;   // four minutes of play, then back to the title

    // The buttons a player presses to go on, most wanted first.
    private static readonly string[] GoOn =
        ["LET'S FLY", "CLOSE", "PLAY", "CONTINUE", "NEXT SECTOR", "FLY HOME", "RESUME", "OK", "CONTINUE (WATCH A VIDEO)", "MAIN MENU"];

    public static int Run(string[] args)
    {
        long frames = args.Length > 1 ? long.Parse(args[1], CultureInfo.InvariantCulture) : 1_000_000;
        var content = new GameContent(new Meshes(), new Clips());
        using var world = StardriftGame.CreateWorld(new WorldOptions { Seed = 7 }, content);
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        StardriftGame.EnableAutopilot(world);
        StardriftGame.StartAtTitle(world);

        var clock = Stopwatch.StartNew();
        int titleVisits = 1, runs = 0, presses = 0;
        long inRunSince = -1;
        var buttons = new List<(string Label, Button Button)>();
        Console.WriteLine("frames      seconds  heap MB  RSS MB  objects  banners  runs  titles  presses");
        void Report(long f) =>
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{f,-10}  {clock.Elapsed.TotalSeconds,7:F0}  {GC.GetTotalMemory(true) / 1048576.0,7:F1}  {Rss() / 1048576.0,6:F0}  {world.Objects.Count,7}  {world.Platform.Banners.Banners.Count,7}  {runs,4}  {titleVisits,6}  {presses,7}"));

        // A minute to settle, then the first figures.
        for (int i = 0; i < 3600; i++) world.Step(Frame);
        Report(0);
        long reportEvery = Math.Max(1, frames / 10);
        for (long f = 1; f <= frames; f++)
        {
            world.Step(Frame);
            if (f % AnswerEvery == 0)
            {
                bool inRun = world.FindWithTag("Player") != null;
                if (inRun && inRunSince < 0) { inRunSince = f; runs++; }
                if (!inRun && inRunSince >= 0) { inRunSince = -1; titleVisits++; }
                if (inRun && f - inRunSince > LongestRun)
                {
                    world.FindWithTag("UI")?.GetComponent<Pause>()?.BackToMenuButtonClicked();
                }
                else if (Press(world, buttons))
                {
                    presses++;
                }
            }
            if (f % reportEvery == 0) Report(f);
        }
        if (world.BehaviourErrors != 0) Console.WriteLine($"{world.BehaviourErrors} behaviour errors");
        return 0;
    }

    /// <summary>Presses the most wanted button on the panels shown; false when none is up.</summary>
    private static bool Press(World world, List<(string Label, Button Button)> found)
    {
        found.Clear();
        foreach (var o in world.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            var label = o.GetComponent<Label>();
            var button = o.Parent?.GetComponent<Button>();
            if (label?.Text is { } text && button is { Interactable: true }) found.Add((text, button));
        }
        foreach (var wanted in GoOn)
        {
            foreach (var (text, button) in found)
            {
                if (text != wanted) continue;
                button.Click();
                return true;
            }
        }
        return false;
    }

    private static long Rss()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }
}
