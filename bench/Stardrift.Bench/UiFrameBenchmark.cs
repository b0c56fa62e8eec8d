using BenchmarkDotNet.Attributes;
using Stardrift.Game;
using Stardrift.Game.Content;
using Stardrift.Game.Scenes;
using Stardrift.Host;
using Stardrift.Host.Ui;

namespace Stardrift.Bench;

/// <summary>
/// One 60 Hz frame of the title screen, where nearly all the work is the UI's: its main menu and the pages laid out
/// under it, the focus on the menu's buttons, the pointer. "resting" changes nothing between frames; "counting" sets
/// one of the menu's labels to a new number every frame, as a score counting up does in a level; "paging" opens
/// and closes a page every 30 frames, so the menu is laid out anew twice a second.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class UiFrameBenchmark
{
    private static readonly GameContent Content = new(new Meshes(), new Clips());
    private World _world = null!;
    private Label _label = null!;
    private Host.Scenes.SceneObject _page = null!;
    private int _frame;

    [Params("resting", "counting", "paging")]
    public string Change { get; set; } = "resting";

    [GlobalSetup]
    public void Setup()
    {
        _world = StardriftGame.CreateWorld(new WorldOptions { Seed = 7 }, Content);
        StardriftGame.StartAtTitle(_world);
        for (int i = 0; i < 600; i++) _world.Step(1f / 60f);
        var labels = new List<Label>();
        var pages = new List<Canvas>();
        foreach (var o in _world.Objects)
        {
            if (o.ActiveInHierarchy) o.GetComponents(labels);
            if (o.GetComponent<Canvas>() != null) pages.Add(o.GetComponent<Canvas>()!);
        }
        _label = labels.Count > 0 ? labels[0] : throw new InvalidOperationException("the title shows no label");
        // A page: an inactive object right under the menu's first canvas.
        var root = pages[0].Object;
        _page = root.Children.FirstOrDefault(c => !c.ActiveSelf)
                ?? throw new InvalidOperationException("the title has no hidden page");
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        if (Change == "counting") _label.SetNumber(_frame, "D6");
        else if (Change == "paging" && _frame % 30 == 0) _page.SetActive(!_page.ActiveSelf);
        _world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_world.BehaviourErrors != 0) throw new InvalidOperationException($"{_world.BehaviourErrors} behaviour errors");
        _world.Dispose();
    }
}
