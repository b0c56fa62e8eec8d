using Stardrift.Game.Wiring;
using Stardrift.Host.Time;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Gameplay;

/// <summary>Score keeping: every award raises the target at once; the shown score climbs to it one point per frame.</summary>
public sealed partial class Done_GameController
{
    public void AddScore(int newScoreValue)
    {
        score1 += newScoreValue;
        StartSequence(ScoreChange());
        // Awards after the level's end (a gem taken while the statistics are awaited) go with the run to the next level.
        if (ProgressSaved) SaveProgress();
    }

    /// <summary>The count-up: one point per frame until the shown score reaches the target.</summary>
    public IEnumerator<Wait> ScoreChange()
    {
        while (score < score1)
        {
            yield return Wait.Seconds(0.00001f);
            if (score >= score1) yield break;
            score += 1;
            UpdateScore();
        }
    }

    public void UpdateScore()
    {
        if (scoreText == null || score < 0) return;
        // Eight digits with leading zeros, more digits unpadded from ten million on; no new string every counted point.
        scoreText.SetNumber(score, "D8");
    }


    /// <summary>
    /// The price of a continue: the shown score drops to 80 %, rounded in single precision, halves to even, and the
    /// score a count-up is heading for drops by the same price, so that the next award does not pay it back.
    /// </summary>
    public void ScoreDecrease()
    {
        float lowered = (float)score / 100f * 80f;
        int price = score - (int)MathF.Round(lowered, MidpointRounding.ToEven);
        score -= price;
        score1 = Math.Max(score, score1 - price);
        UpdateScore();
    }

    public void ScoreObjectUpdate()
    {
        var found = World.FindWithTag(Tags.Counter);
        if (found == null) return;
        ScoreObject = found;
        scoreText = found.GetComponent<Label>();
    }
}
