using Stardrift.Host;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Progress;

/// <summary>The run reset: in the scene every run passes through before its first level, it writes the values a run starts with.</summary>
public sealed class DeletePlyerPrefs : Behaviour
{
    protected override void OnStart() => ResetRun(World);

    /// <summary>Asks the player to sign in if nobody is, then resets the run's keys and saves.</summary>
    public static void ResetRun(World world)
    {
        var services = world.Platform.GameServices;
        if (!services.IsSignedIn) services.SignIn(static _ => { });
        world.Get<SettingsStore>().RunReset();
    }
}
