using Stardrift.Desktop.CommandLine;
using Stardrift.Game.Services;
using Stardrift.Host;

namespace Stardrift.Desktop.Platform;

/// <summary>
/// Which game services the program uses: the score server named by --services or kept in the store from an
/// earlier start, else the local profile (the default). "--services local" forgets the server.
/// </summary>
public static class GameServicesChoice
{
    /// <summary>The store key that keeps the score server's address between starts.</summary>
    public const string StoreKey = ScoreServerAddress.StoreKey;

    public static IDesktopGameServices Create(World world, DesktopOptions o, Func<ServerGameServices.RecordedRun?> currentRun)
    {
        string? folder = world.DataDirectory;
        if (o.Services == DesktopOptions.LocalServices)
        {
            if (world.Storage.HasKey(StoreKey))
            {
                world.Storage.DeleteKey(StoreKey);
                world.Storage.Save();
                world.Log.Write("Game services: back to the local profile");
            }
        }
        else if (o.Services != null && world.Storage.GetString(StoreKey) != o.Services)
        {
            world.Storage.SetString(StoreKey, o.Services);
            world.Storage.Save();
        }

        string stored = o.Services == DesktopOptions.LocalServices ? "" : world.Storage.GetString(StoreKey);
        if (!o.Offline && stored.Length > 0)
        {
            if (ServerGameServices.TryParseAddress(stored, out var address, out _))
                return new ServerGameServices(world.Log, address!, folder, currentRun) { Texts = ServicesTexts.For(world.Platform.SystemLanguage) };
            world.Log.Write("Game services: the stored score-server address cannot be used; the local profile is used");
        }
        return new LocalGameServices(world.Log, folder) { Texts = ServicesTexts.For(world.Platform.SystemLanguage) };
    }
}
