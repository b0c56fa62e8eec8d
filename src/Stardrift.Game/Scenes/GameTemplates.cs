/*
 * Builds the effect templates first, because the hazard, player and pick-up templates take them in
 * their constructors; the gem templates need just the content. Level and run code fetch the
 * finished set from the world.
 */
using Stardrift.Game.Scenes.Templates;

namespace Stardrift.Game.Scenes;

/// <summary>Every template of the game, built once per world.</summary>
public sealed class GameTemplates
{
    public GameTemplates(GameContent content)
    {
        Effects = new EffectTemplates(content);
        Hazards = new HazardTemplates(content, Effects);
        Player = new PlayerTemplates(content, Effects);
        PickUps = new PickUpTemplates(content, Effects);
        Gems = new GemTemplates(content);
    }

    public EffectTemplates Effects { get; }
    public HazardTemplates Hazards { get; }
    public PlayerTemplates Player { get; }
    public PickUpTemplates PickUps { get; }
    public GemTemplates Gems { get; }
}
