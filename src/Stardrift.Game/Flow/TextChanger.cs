using System.Globalization;
using Stardrift.Game.Player;
using Stardrift.Game.Wiring;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Time;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Flow;

/// <summary>
/// Shows the player's gem count in red right after the label's own text (a text meant to stand apart from the
/// number ends with a space itself). <see cref="ttOn"/> fades the red out and back in once.
/// </summary>
public sealed class TextChanger : Behaviour
{
    private static readonly Rgba Red = new(0.9999993f, 0f, 0f, 1f);

    /// <summary>The colour of the count: red, unless a panel has a colour of its own for it (the store).</summary>
    public Rgba color = Red;

    public Label? texta;
    public string textb = "";
    public SceneObject? player;
    public Done_PlayerController? playerCont;

    // The gem count the text was last made for: the text is only made anew when the count changes.
    private int _shownGems;
    private bool _shown;

    protected override void OnStart()
    {
        FindPlayer();
        if (playerCont == null) World.Log.Write(GameLookup.NoPlayerController);
        texta = GetComponent<Label>();
        textb = texta?.Text ?? "";
    }

    protected override void FrameStep()
    {
        if (texta == null) return;
        // A label that comes up before the ship does picks the ship up once it is there.
        if (playerCont == null || !playerCont.Object.Exists) FindPlayer();
        if (playerCont != null && (!_shown || playerCont.GemCounter != _shownGems))
        {
            _shownGems = playerCont.GemCounter;
            _shown = true;
            if (textb.Length == 0) texta.SetNumber(_shownGems, "D");
            else texta.Text = textb + _shownGems.ToString(CultureInfo.InvariantCulture);
        }
        texta.Color = color;
    }

    /// <summary>One second after it starts, the red fades out in tenths every 0.1 s and comes back the same way.</summary>
    public IEnumerator<Wait> ttOn()
    {
        yield return Wait.Seconds(1f);
        float r = 1f;
        while (r > 0f)
        {
            SetRed(r);
            yield return Wait.Seconds(0.1f);
            r -= 0.1f;
        }
        r = 0f;
        while (r < 1f)
        {
            SetRed(r);
            yield return Wait.Seconds(0.1f);
            r += 0.1f;
        }
    }

    private void SetRed(float r)
    {
        if (texta != null) texta.Color = new Rgba(r, 0f, 0f, 1f);
    }

    private void FindPlayer()
    {
        player = World.FindWithTag(Tags.Player);
        playerCont = player?.GetComponent<Done_PlayerController>();
    }
}
