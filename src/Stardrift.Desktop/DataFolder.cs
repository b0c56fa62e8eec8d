namespace Stardrift.Desktop;

/// <summary>Where the save file and the log live: --data-dir, else $XDG_DATA_HOME/stardrift, else ~/.local/share/stardrift.</summary>
public static class DataFolder
{
    public static string Resolve(string? option)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "stardrift");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "stardrift");
    }

    /// <summary>Creates the folder; on failure says why and returns false (the game then keeps everything in memory).</summary>
    public static bool TryCreate(string folder, out string problem)
    {
        problem = "";
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"Cannot use the data folder {folder}: {e.Message}. Nothing will be saved.";
            return false;
        }
    }
}
