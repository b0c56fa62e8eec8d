using System.Globalization;
using Stardrift.Game.Menu;
using Stardrift.Host.Time;

namespace Stardrift.Game.Player;

/// <summary>
/// The ship's gems and gem combos: the five-digit gem label, the level-start gem bonus with its blinking message, and
/// the one-second combo window opened by the first burst object shot, which pays 1000 points per burst when two or
/// more bursts fall inside it.
/// </summary>
public sealed partial class Done_PlayerController
{
    /// <summary>Points a combo pays for each burst inside its window.</summary>
    public const int PointsPerBurst = 1000;

    /// <summary>The blinking of <see cref="ComboTextView"/>.</summary>
    public FlashingText? ComboText;

    /// <summary>The blinking of <see cref="GemBonusTextView"/>.</summary>
    public FlashingText? GemBonusText;

    private int _shownGems = int.MinValue;

    /// <summary>Shows <see cref="GemCounter"/> on the gem label.</summary>
    public void GemUpdate()
    {
        if (GemCounterText == null || _shownGems == GemCounter) return;
        // Five digits with leading zeros up to 9,999, plain digits beyond and below zero; no new string every counted gem.
        GemCounterText.SetNumber(GemCounter, GemCounter >= 0 ? "D5" : "D");
        _shownGems = GemCounter;
    }


    /// <summary>The gem bonus's message, "{0}" the gems; set in the player's language.</summary>
    public string GemBonusFormat = "Bonus! {0} Gems! \n \n \nUpgrade Your ship!";

    /// <summary>The combo's message, "{0}" the points; set in the player's language.</summary>
    public string GemComboFormat = "Gem Combo {0} Points!";

    /// <summary>The level-start gem bonus of the first level, with its blinking message.</summary>
    public void GemsBonus()
    {
        GemCounter += gemBonus;
        GemUpdate();
        if (GemBonusTextView != null)
            GemBonusTextView.Text = string.Format(CultureInfo.InvariantCulture, GemBonusFormat, gemBonus);
        // The wave spawner may ask for the bonus before the ship's own start has looked the blinker up.
        GemBonusText ??= GemBonusTextView?.Object.GetComponent<FlashingText>();
        if (GemBonusText != null) GemBonusText.StartBlink = true;
    }

    /// <summary>The gems of a watched gem video.</summary>
    public void RewardGems()
    {
        GemCounter += RewardForVideo;
        GemUpdate();
    }

    /// <summary>The gem-combo window: one second of game time, then the award for the bursts shot inside it.</summary>
    public IEnumerator<Wait> GemCountTimer()
    {
        ComboText ??= ComboTextView?.Object.GetComponent<FlashingText>();
        yield return Wait.Seconds(1f);

        if (!HasGameController()) GameControllerUpdate();
        bool counted = HasGameController();
        if (GemBoomCount > 1 && counted)
        {
            GemComboPoints += GemBoomCount * PointsPerBurst;
            if (ComboTextView != null)
                ComboTextView.Text = string.Format(CultureInfo.InvariantCulture, GemComboFormat, GemComboPoints);
            if (ComboText != null) ComboText.StartBlink = true;
            gameController!.AddScore(GemComboPoints);
        }

        if (GemComboPoints > MaxGemCombo) MaxGemCombo = GemComboPoints;
        if (counted) gameController!.MaxGemCombo = MaxGemCombo;

        GemCountStart = 0;
        GemBoomCount = 0;
        GemComboCount += 1;
        if (counted) gameController!.TotalCombos += 1;
        GemComboPoints = 0;
    }

    /// <summary>Counts the gems up to <see cref="GemCounter1"/>, one per frame.</summary>
    public IEnumerator<Wait> GemsChange()
    {
        while (GemCounter < GemCounter1)
        {
            yield return Wait.Seconds(0.00001f);
            GemCounter += 1;
            GemUpdate();
        }
    }

    partial void StartGems() => GemUpdate();

    partial void GemsStarted()
    {
        GemUpdate();
        ComboText = ComboTextView?.Object.GetComponent<FlashingText>();
        GemBonusText = GemBonusTextView?.Object.GetComponent<FlashingText>();
    }

    partial void GemsFrame()
    {
        if (GemBoomCount > 0 && GemCountStart == 0)
        {
            GemCountStart = 1;
            StartSequence(GemCountTimer());
        }
    }

    partial void GemTaken() => GemUpdate();
}
