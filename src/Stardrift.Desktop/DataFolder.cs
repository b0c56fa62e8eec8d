using Stardrift.Host.Storage;

namespace Stardrift.Desktop;

/// <summary>
/// Where the save file and the log live: --data-dir, else the place each system keeps an application's data
/// (Linux $XDG_DATA_HOME/stardrift, else ~/.local/share/stardrift; Windows %LOCALAPPDATA%\Stardrift; macOS
/// ~/Library/Application Support/Stardrift), and whether the game can use it.
/// </summary>
public static class DataFolder
{
    public enum HostSystem { Linux, Windows, MacOS }

    public static HostSystem Current =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    public static string Resolve(string? option) =>
        !string.IsNullOrWhiteSpace(option)
            ? Path.GetFullPath(option)
            : DefaultFor(Current, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The default folder on <paramref name="system"/>, with its environment and the user's home folder.</summary>
    public static string DefaultFor(HostSystem system, Func<string, string?> environment, string home)
    {
        switch (system)
        {
            case HostSystem.Windows:
            {
                string? local = environment("LOCALAPPDATA");
                return IsRooted(system, local) ? Join(system, local!, "Stardrift") : Join(system, home, "AppData", "Local", "Stardrift");
            }
            case HostSystem.MacOS:
                return Join(system, home, "Library", "Application Support", "Stardrift");
            default:
            {
                // A relative XDG_DATA_HOME is invalid and ignored, as the base-directory rules say.
                string? xdg = environment("XDG_DATA_HOME");
                return IsRooted(system, xdg) ? Join(system, xdg!, "stardrift") : Join(system, home, ".local", "share", "stardrift");
            }
        }
    }

    private static bool IsRooted(HostSystem system, string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        if (system != HostSystem.Windows) return path[0] == '/';
        return path.StartsWith(@"\\", StringComparison.Ordinal)
               || path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/';
    }

    private static string Join(HostSystem system, string first, params string[] rest)
    {
        char sep = system == HostSystem.Windows ? '\\' : '/';
        string path = first.TrimEnd('/', '\\');
        foreach (var part in rest) path += sep + part;
        return path;
    }

    /// <summary>
    /// Creates the folder (owner-only) and checks that a file can be made in it; on failure says why in a sentence
    /// and returns false.
    /// </summary>
    public static bool TryUse(string folder, out string problem)
    {
        problem = "";
        try
        {
            if (File.Exists(folder)) throw new IOException("it is a file, not a folder");
            SafeFile.CreateFolder(folder);
            string probe = Path.Combine(folder, ".stardrift-probe-" + Guid.NewGuid().ToString("N")[..12]);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"the data folder {folder} cannot be used ({Reason(e)})";
            return false;
        }
    }

    // The system's own words, without the path it appends (the sentence names the folder already).
    private static string Reason(Exception e)
    {
        string message = e.Message;
        int path = message.IndexOf(" : '", StringComparison.Ordinal);
        if (path > 0) message = message[..path];
        if (e is UnauthorizedAccessException && path < 0) message = "permission denied";
        return Stardrift.Host.Logging.OutsideText.Line(message, 200).TrimEnd('.');
    }
}
