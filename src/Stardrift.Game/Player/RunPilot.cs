using Stardrift.Game.Flow;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Game.Wiring;
using Stardrift.Host;
using Stardrift.Host.Platform;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Player;

/// <summary>
/// Answers the panels of a run the way a player would, so the autopilot can fly whole runs: it takes a continue
/// while the run has one, closes the statistics, spends its gems in the store, watches the gem video if its skill
/// says so, and flies on to the next sector and home. It presses the panels' own buttons, found by their labels in
/// either language, after its reaction time; it never touches the menu, so a run ends there.
/// </summary>
public sealed class RunPilot : Behaviour
{
    /// <summary>The order the pilot shops in, one of each a round: health, a faster gun, shield, speed.</summary>
    public static readonly StoreItem[] ShoppingOrder = [StoreItem.Health, StoreItem.Gun, StoreItem.Shield, StoreItem.Speed];

    public PilotSkill skill = PilotSkill.Average;

    private readonly List<Button> _buttons = new(32);
    private readonly List<Purchase> _purchases = new();
    private readonly HashSet<int> _storeVisited = new();
    private readonly HashSet<int> _videoWatched = new();
    private int _shownSignature;
    private int _waitFrames;

    /// <summary>A purchase in the store: the level it followed, what was bought and its price in gems.</summary>
    public readonly record struct Purchase(int Level, StoreItem Item, int Price);

    public enum StoreItem { Health, Gun, Shield, Speed }

    /// <summary>Everything bought in the store this run, in order.</summary>
    public IReadOnlyList<Purchase> Purchases => _purchases;

    /// <summary>Continues taken this run.</summary>
    public int ContinuesTaken { get; private set; }

    /// <summary>Gem videos watched this run.</summary>
    public int GemVideosWatched { get; private set; }

    /// <summary>The world's run pilot, or null when none answers its panels.</summary>
    public static RunPilot? In(World world) => world.Find(nameof(RunPilot))?.GetComponent<RunPilot>();

    /// <summary>Puts a run pilot of <paramref name="skill"/> into the world for the rest of its life (it survives
    /// scene loads); returns it.</summary>
    public static RunPilot Engage(World world, PilotSkill skill)
    {
        var existing = In(world);
        if (existing != null)
        {
            existing.skill = skill;
            return existing;
        }
        RunPilot? pilot = null;
        world.Object(nameof(RunPilot)).Persistent().With<RunPilot>(p =>
        {
            p.skill = skill;
            pilot = p;
        });
        return pilot!;
    }

    protected override void FrameStep()
    {
        var ui = World.FindWithTag(Tags.Ui);
        if (ui == null) return;
        _buttons.Clear();
        CollectShown(ui, _buttons);
        int signature = Signature();
        if (signature != _shownSignature)
        {
            // Something new is on the screen: a player takes a moment to read it.
            _shownSignature = signature;
            _waitFrames = ReactionFrames();
            return;
        }
        // Nobody presses anything while a video fills the screen.
        if (World.Platform.Videos is LocalRewardedVideo { IsShowing: true }) return;
        if (_buttons.Count == 0 || _waitFrames-- > 0) return;
        // A press waits for the screen to change; a press that changed nothing is tried again after a while.
        if (Answer(ui)) _waitFrames = RetryFrames;
    }

    private const int RetryFrames = 600;

    // The buttons on the screen, in the order the UI holds them. A hidden object hides everything under it, so the
    // walk leaves hidden branches at once: most of the UI (closed panels, the pages of the other language) is hidden
    // at any moment, and the pilot looks every frame.
    private static void CollectShown(SceneObject o, List<Button> into)
    {
        if (!o.ActiveInHierarchy) return;
        o.GetComponents(into);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CollectShown(children[i], into);
    }

    private int ReactionFrames() => 12 + (int)MathF.Round(skill.ReactionSeconds * 120f);

    private int Signature()
    {
        int hash = _buttons.Count;
        for (int i = 0; i < _buttons.Count; i++) hash = hash * 31 + _buttons[i].Object.Id;
        return hash;
    }

    private bool Answer(SceneObject ui)
    {
        var pause = ui.GetComponent<Pause>();
        if (Press(t => t.ContinueVideo))
        {
            ContinuesTaken++;
            return true;
        }
        if (Press(t => t.Ok) || Press(t => t.Continue)) return true;
        if (Find(t => t.Buy) != null && Find(t => t.Back) is { } back)
        {
            Shop(ui);
            back.Click();
            return true;
        }
        if (Find(t => t.NextLevel) is { } next)
        {
            int level = CurrentLevel();
            var ship = GameLookup.Ship(World);
            if (!_storeVisited.Contains(level) && ship != null && ship.GemCounter >= StorePanel.ShieldPrice && Press(t => t.Store))
            {
                _storeVisited.Add(level);
                return true;
            }
            if (skill.WatchesGemVideos && !_videoWatched.Contains(level) && Press(t => t.GemsVideo))
            {
                _videoWatched.Add(level);
                GemVideosWatched++;
                return true;
            }
            next.Click();
            return true;
        }
        if (Press(t => t.FlyHome)) return true;
        if (pause != null && pause.isPaused && Press(t => t.Resume)) return true;
        return false;
    }

    private void Shop(SceneObject ui)
    {
        var store = ui.GetComponent<StoreController>();
        var ship = GameLookup.Ship(World);
        if (store == null || ship == null) return;
        int level = CurrentLevel();
        // Round after round, one of each thing on the list that the gems still cover, as a player spreads them.
        for (int round = 0; round < 16; round++)
        {
            bool bought = false;
            foreach (var item in ShoppingOrder)
            {
                int before = ship.GemCounter;
                switch (item)
                {
                    case StoreItem.Health: store.Health(StorePanel.HealthPrice); break;
                    case StoreItem.Gun: store.Gun(StorePanel.GunPrice); break;
                    case StoreItem.Shield: store.Shield(StorePanel.ShieldPrice); break;
                    case StoreItem.Speed: store.Speed(); break;
                }
                int spent = before - ship.GemCounter;
                if (spent <= 0) continue;
                _purchases.Add(new Purchase(level, item, spent));
                bought = true;
            }
            if (!bought) break;
        }
    }

    private int CurrentLevel()
    {
        var spawner = GameLookup.Spawner(World);
        return spawner?.LevelComp ?? 0;
    }

    private bool Press(Func<PanelTexts, string> text)
    {
        var button = Find(text);
        if (button == null) return false;
        button.Click();
        return true;
    }

    private Button? Find(Func<PanelTexts, string> text)
    {
        for (int v = 0; v < PanelTexts.Variants.Length; v++)
        {
            var button = FindLabelled(text(PanelTexts.Variants[v]));
            if (button != null) return button;
        }
        return null;
    }

    private Button? FindLabelled(string text)
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (!b.Interactable || !b.IsActiveAndEnabled) continue;
            var label = b.Object.GetComponentInChildren<Label>();
            if (label != null && LabelStarts(label.Text, text)) return b;
        }
        return null;
    }

    // A label may carry more after its text (the gem video's amount on a second line).
    private static bool LabelStarts(string label, string text) =>
        text.Length > 0 && label.StartsWith(text, StringComparison.OrdinalIgnoreCase);
}
