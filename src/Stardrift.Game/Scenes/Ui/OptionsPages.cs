/*
 * Builds two panels under the UI object and ties their rows to the world's storage. Build makes
 * the controls page, whose buttons hand a row index to RebindControls, and the display page, whose
 * handlers read the stored value again on each press, write the next one and rewrite the row's
 * label. Toggles then push settings into the running world through ApplyStored, while the text
 * size and speed rows set their one value directly. Both pages start inactive, and Leave swaps the
 * open one for the options panel.
 */
using System.Globalization;
using Stardrift.Game.Controls;
using Stardrift.Game.Progress;
using Stardrift.Host;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Scenes.Ui;

/// <summary>
/// The options' two further pages, reached from the options panel: the controls (every action's key and pad button,
/// rebound by pressing the new one, and the defaults back in one press) and the display and accessibility settings.
/// Both keep everything in the store at once and lead back to the options.
/// </summary>
public static class OptionsPages
{
    public const string ControlsName = "ControlsOptions";
    public const string DisplayName = "DisplayOptions";

    /// <summary>Builds both pages, hidden, under the UI object.</summary>
    public static void Build(World world, SceneObject ui, SceneObject options)
    {
        Controls(world, ui, options);
        Display(world, ui, options);
    }

    private static SceneObject Controls(World world, SceneObject ui, SceneObject options)
    {
        var t = PanelTexts.For(world);
        var k = PanelKit.Begin(world, ui, ControlsName, 0f).Title(t.ControlsPage, 46f);
        // The component goes on the panel before the rows exist because their click handlers
        // capture it; its labels are handed over once the loop has made them.
        var rebind = new ObjectBuilder(k.Panel).With<RebindControls>().Object.GetComponent<RebindControls>()!;
        int n = PlayerBindings.Listed.Length;
        var keys = new Label[n];
        var pads = new Label[n];
        for (int i = 0; i < n; i++)
        {
            // A for loop has one shared variable, so handlers capturing i itself would all see n
            // after the loop. The copy keeps each row's own index into PlayerBindings.Listed.
            int row = i;
            (keys[i], pads[i]) = k.KeyRow(ControlTexts.For(world).ActionCaptions[i], () => rebind.Listen(row), () => rebind.Listen(row));
        }
        rebind.keyLabels = keys;
        rebind.padLabels = pads;
        rebind.note = k.Gap(6f).Note("", 22f, lines: 2);
        var (_, back) = k.ButtonPair(t.Defaults, rebind.RestoreDefaults, t.Back, () => Leave(k.Panel, options));
        back.GetComponent<Button>()!.IsBack = true;
        return k.Panel;
    }

    private static SceneObject Display(World world, SceneObject ui, SceneObject options)
    {
        var store = world.Storage;
        var t = PanelTexts.For(world);
        // Rows pick captions by index, not by screen order: the fourth row uses c[9], so
        // reordering the array would mislabel rows.
        var c = t.DisplayCaptions;
        var k = PanelKit.Begin(world, ui, DisplayName, 0f).Title(t.DisplayTitle, 40f).Gap(6f);

        // Declared before the row because the handler captures it; ButtonRow returns the label,
        // and a press can only come after that.
        Label? cap = null;
        (cap, _, _) = k.ButtonRow(c[0], CapText(t, DisplaySettings.GetFrameCap(store)), t.Change, () =>
        {
            int next = DisplaySettings.NextFrameCap(DisplaySettings.GetFrameCap(store));
            store.SetInt(DisplaySettings.FrameCap, next);
            cap!.Text = CapText(t, next);
        }, detailLine: false);
        Toggle(k, world, c[1], DisplaySettings.Vsync);
        Toggle(k, world, c[2], DisplaySettings.Fullscreen);

        // The window's multisampling is chosen as it is made: the row shows (and changes) what the next start does.
        var edges = new ObjectBuilder(k.Panel).With<SmoothEdgesRow>().Object.GetComponent<SmoothEdgesRow>()!;
        (edges.value, _, _) = k.ButtonRow(c[9], "", t.Change, () =>
        {
            // The platform's default takes part in the reading, and the press stores an explicit 0
            // or 1 opposite to what is shown.
            bool on = DisplaySettings.ShowsMultisampling(store, world.Platform.MultisamplingByDefault);
            store.SetInt(DisplaySettings.Multisampling, on ? 0 : 1);
            edges.Show();
        }, detailLine: false);
        edges.Show();
        k.Note(t.NextStartNote, 22f);

        Label? size = null;
        (size, _, _) = k.ButtonRow(c[3], t.TextSizes[AccessSettings.GetTextSize(store)], t.Change, () =>
        {
            // The remainder wraps the last size back to index 0. TextSizes needs a name for every
            // index in TextScales.
            int next = (AccessSettings.GetTextSize(store) + 1) % AccessSettings.TextScales.Length;
            store.SetInt(AccessSettings.TextSize, next);
            UiSystem.For(world).TextScale = AccessSettings.TextScales[next];
            size!.Text = t.TextSizes[next];
        }, detailLine: false);

        Toggle(k, world, c[4], AccessSettings.ReduceFlashing);
        // Stored 0 shows "on"; a press stores 1, shows "off", and ApplyStored then sets Shake to
        // false.
        Toggle(k, world, c[5], AccessSettings.NoShake, invert: true);
        Toggle(k, world, c[6], AccessSettings.HighContrast);
        Toggle(k, world, c[7], AccessSettings.HazardShapes);

        Label? speed = null;
        (speed, _, _) = k.ButtonRow(c[8], SpeedText(AccessSettings.GetGameSpeed(store)), t.Change, () =>
        {
            // IndexOf gives -1 for a speed not in the list, so the next press picks entry 0
            // instead of failing.
            int i = Array.IndexOf(AccessSettings.Speeds, AccessSettings.GetGameSpeed(store));
            int next = AccessSettings.Speeds[(i + 1) % AccessSettings.Speeds.Length];
            store.SetInt(AccessSettings.GameSpeed, next);
            world.Clock.Speed = next / 100f;
            speed!.Text = SpeedText(next);
        }, detailLine: false);
        k.Note(t.SlowedNote, 22f);
        var back = k.Gap(10f).Button(t.Back, () => Leave(k.Panel, options));
        back.GetComponent<Button>()!.IsBack = true;
        return k.Panel;
    }

    /// <summary>An on/off row; <paramref name="invert"/> shows "on" while the stored flag is 0 (camera shake on
    /// unless switched off).</summary>
    private static void Toggle(PanelKit k, World world, string caption, string key, bool invert = false)
    {
        var store = world.Storage;
        var t = PanelTexts.For(world);
        // Reads as (stored == 1) != invert, so a missing key counts as 0 and shows "on" only when
        // inverted.
        Label? value = null;
        (value, _, _) = k.ButtonRow(caption, OnOff(t, store.GetInt(key, 0) == 1 != invert), t.Change, () =>
        {
            int now = store.GetInt(key, 0) == 1 ? 0 : 1;
            store.SetInt(key, now);
            value!.Text = OnOff(t, now == 1 != invert);
            // Must follow SetInt, since ApplyStored takes its values from the store.
            ApplyStored(world);
        }, detailLine: false);
    }

    private static void Leave(SceneObject page, SceneObject options)
    {
        page.SetActive(false);
        options.SetActive(true);
    }

    private static string OnOff(PanelTexts t, bool on) => t.OnOff[on ? 1 : 0];

    /// <summary>
    /// A cap of 0 is shown as the display's own rate, not as a number.
    /// </summary>
    private static string CapText(PanelTexts t, int cap) => cap == 0 ? t.DisplayRate : cap.ToString(CultureInfo.InvariantCulture);

    private static string SpeedText(int percent) => percent.ToString(CultureInfo.InvariantCulture) + " %";

    /// <summary>Puts the stored accessibility settings into the world: at start-up and after each change.</summary>
    public static void ApplyStored(World world)
    {
        var store = world.Storage;
        var screen = Gameplay.ScreenEventOptions.For(world);
        screen.Flash = !AccessSettings.Get(store, AccessSettings.ReduceFlashing);
        screen.Shake = !AccessSettings.Get(store, AccessSettings.NoShake);
        UiSystem.For(world).TextScale = AccessSettings.TextScales[AccessSettings.GetTextSize(store)];
        // The store holds a percentage and the clock takes a factor: 80 becomes 0.8.
        world.Clock.Speed = AccessSettings.GetGameSpeed(store) / 100f;
    }
}
