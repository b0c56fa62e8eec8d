using Stardrift.Game.Gameplay;
using Stardrift.Game.Wiring;
using Stardrift.Host;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Scenes.Templates;

/// <summary>
/// A glowing shot that hurts the ship: tagged "Enemy" so that the ship counts it as a hazard while asteroids and
/// other ships let it through; one hit removes it; it flies along its heading and is gone after its lifetime at the latest.
/// </summary>
internal static class HostileBolt
{
    public static SceneObject Build(World world, string name, MeshData mesh, Rgba color, Rgba emission, float speed, float lifetime) =>
        world.Object(name).Tag(Tags.Enemy).Layer(CollisionLayers.Hazard)
            .Renderer(mesh, color, emission)
            .Capsule(0.11f, 0.6f, direction: 2)
            .Body(mass: 0.1f, kinematic: true)
            .With(speed, static (Done_Mover m, float s) => m.speed = s)
            .With(lifetime, static (Done_DestroyByTime d, float l) => d.lifetime = l)
            .With<HazardShape>(h => { h.kind = HazardKind.Danger; h.radius = 0.45f; })
            .With<Done_DestroyByContact>(d =>
            {
                d.NumOfTrig = 1;
                d.scoreValue = 0;
                d.id = 0;
            });
}
