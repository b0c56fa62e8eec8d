using Stardrift.Game.Scenes.Templates;

namespace Stardrift.Game.Scenes;

/// <summary>Every template of the game, built once per world.</summary>
public sealed class GameTemplates
{
    public GameTemplates(GameContent content)
    {
        Effects = new EffectTemplates(content);
        Hazards = new HazardTemplates(content, Effects);
    }

    public EffectTemplates Effects { get; }
    public HazardTemplates Hazards { get; }
}
