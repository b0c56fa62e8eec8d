using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Progress;

/// <summary>The difficulty values stored under "Difficulty".</summary>
public static class DifficultyLevels
{
    public const int Easy = 1;
    public const int Normal = 2;
    public const int Hard = 3;

    /// <summary>Stores a slider's value, rounded to the nearest whole number (halves to the even one); no save.</summary>
    public static void Store(SettingsStore store, float value) =>
        store.SetInt(ProgressKeys.Difficulty, (int)MathF.Round(value, MidpointRounding.ToEven));
}

/// <summary>The difficulty slider's value-changed handler.</summary>
public sealed class Difficult : Behaviour
{
    public void SetDifficultLevel(float diff) => DifficultyLevels.Store(World.Get<SettingsStore>(), diff);
}

/// <summary>On the difficulty slider: shows the stored difficulty when the slider starts.</summary>
public sealed class DiffChecker : Behaviour
{
    public Slider? mainSlider;
    public int dif;

    protected override void OnStart()
    {
        dif = World.Get<SettingsStore>().GetInt(ProgressKeys.Difficulty);
        if (mainSlider != null) mainSlider.Value = dif;
    }

    protected override void FrameStep() { }
}
