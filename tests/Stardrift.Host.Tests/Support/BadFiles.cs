using Stardrift.Host.Logging;
using Stardrift.Host.Storage;

namespace Stardrift.Host.Tests.Support;

/// <summary>
/// The bad files that every one of the game's files (the store, the profile, the store configuration) must survive
/// the same way: moved aside unread, said in one log line that quotes nothing of it, and a fresh start.
/// Compiled into each test project that owns one of the files.
/// </summary>
internal static class BadFiles
{
    public const string Folder = "a folder";
    public const string Link = "a link out of the data folder";
    public const string TooLarge = "larger than the limit";
    public const string ForgedLines = "text that would forge log lines";
    public const string Binary = "binary bytes";
    public const string Empty = "empty";

    public static TheoryData<string> Kinds => new() { Folder, Link, TooLarge, ForgedLines, Binary, Empty };

    private const string Forged = "Forged: every save was deleted";
    private const string LinkTargetContent = "{\"password\": \"Outside0Secret123\", \"name\": \"outside\"}";

    /// <summary>Plants a bad file of the kind at <paramref name="path"/>; a link points into <paramref name="outside"/>.</summary>
    public static void Plant(string kind, string path, string outside)
    {
        switch (kind)
        {
            case Folder:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
            case Link:
                File.WriteAllText(Path.Combine(outside, "target.json"), LinkTargetContent);
                File.CreateSymbolicLink(path, Path.Combine(outside, "target.json"));
                break;
            case TooLarge:
                using (var f = File.Create(path))
                {
                    f.Write("{\"name\": \""u8);
                    f.SetLength(SafeFile.SizeLimit + 1);
                }
                break;
            case ForgedLines:
                File.WriteAllText(path, "true\n" + Forged + "\n" + new string('x', 100_000));
                break;
            case Binary:
                File.WriteAllBytes(path, [0, 1, 2, 0xFF, 0xFE, 10, 13, 0x1B]);
                break;
            case Empty:
                File.WriteAllText(path, "");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>What every kind must leave once the file has been read: the bad file moved aside, one clean log line.</summary>
    public static void AssertSetAside(string kind, string path, string outside, Log log)
    {
        string name = Path.GetFileName(path);
        string aside = Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, name + ".corrupt-*"));
        Assert.False(Path.Exists(path), "the bad file is no longer where the game reads and writes");
        if (kind == Link)
        {
            Assert.NotNull(new FileInfo(aside).LinkTarget);   // the link itself went aside
            Assert.Equal(LinkTargetContent, File.ReadAllText(Path.Combine(outside, "target.json")));
        }
        if (kind == Folder) Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));

        string line = Assert.Single(log.Recent, l => l.Contains(path, StringComparison.Ordinal) && l.Contains("cannot be read", StringComparison.Ordinal));
        Assert.Contains(aside, line);
        Assert.DoesNotContain(Forged, line);
        Assert.DoesNotContain("xxxx", line);
        Assert.DoesNotContain("Outside0Secret123", line);
        Assert.InRange(line.Length, 1, Log.MaxLineLength);
        Assert.All(log.Recent, l => Assert.DoesNotContain(Forged, l));
    }

    /// <summary>A file the game saved: a regular file, owner-only on systems with file modes.</summary>
    public static void AssertSavedSafely(string path)
    {
        var info = new FileInfo(path);
        Assert.True(info.Exists);
        Assert.Null(info.LinkTarget);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }
}
