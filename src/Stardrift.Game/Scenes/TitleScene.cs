using System.Numerics;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Host;
using Stardrift.Host.Rendering;

namespace Stardrift.Game.Scenes;

/// <summary>
/// Scene 0: the main menu over a slow star field with a few rocks turning in the dark. It brings a fresh UI object
/// (which removes an older one) and resets the run's keys for the next run.
/// </summary>
public static class TitleScene
{
    public static void Build(World world)
    {
        PlayField.UseCamera(world);
        world.Object("DeletePlyerPrefs").With<DeletePlyerPrefs>();
        RunObjects.StarField(world, "TitleStars");

        var meshes = world.Get<GameContent>().Meshes;
        (Vector3 At, float Scale, string Mesh)[] rocks =
        [
            (new Vector3(-3.9f, -2f, 3.4f), 0.9f, "RockMedium0"),
            (new Vector3(3.9f, -2f, -6.9f), 1.3f, "RockBig1"),
            (new Vector3(-3.3f, -2f, -8.4f), 1.4f, "RockSmall2"),
        ];
        foreach (var rock in rocks)
        {
            world.Object("TitleRock").At(rock.At).Scale(rock.Scale)
                .Renderer(meshes.Get(rock.Mesh), new Rgba(0.8f, 0.78f, 0.75f))
                .Body(kinematic: true)
                .With<Done_RandomRotator>(r => r.tumble = 0.35f);
        }
        world.Object("TitleShip").At(0f, -1f, 3.5f).Scale(1.3f)
            .Renderer(meshes.PlayerShip, Rgba.White);

        UiObject.Build(world);
    }
}
