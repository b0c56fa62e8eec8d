using System.Globalization;
using System.IO.Abstractions;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;
using Stardrift.Host.Logging;

namespace Stardrift.Host.Storage;

/// <summary>
/// The one rule for the game's small JSON files (the store, the game-services profile, the store configuration), so
/// that nothing saved is ever lost and nothing is written outside the data folder.
/// Reading: a link, a folder, a file over <see cref="SizeLimit"/> or one that does not parse is moved aside unread
/// (never deleted) with one log line that quotes nothing of its contents; a byte-order mark is accepted.
/// Writing: a temporary file created new and exclusive under a fresh name (so a planted link is never followed),
/// owner-only or with the mode of the file it replaces, flushed to the disk, renamed over the old file, and the
/// folder flushed too, so a saved file survives a power cut.
/// Each operation takes the file system it works on; left out (null), it is the real one. The owner-only modes, the
/// mode kept from the replaced file and the flush of the folder are properties of the real file system and are
/// applied there only; any other file system (a test's) gets the same steps without them.
/// </summary>
public static class SafeFile
{
    /// <summary>Files larger than this are not the game's: they are moved aside unread.</summary>
    public const long SizeLimit = 4 * 1024 * 1024;

    private const string TempSuffix = ".tmp";
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerOnlyFolder = OwnerOnly | UnixFileMode.UserExecute;

    private static readonly IFileSystem RealFileSystem = new FileSystem();

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static readonly JsonWriterOptions JsonOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>What <see cref="LoadJson"/> found.</summary>
    public enum LoadOutcome
    {
        /// <summary>There is no file yet.</summary>
        Missing,
        /// <summary>The file was read and handed to the reader.</summary>
        Loaded,
        /// <summary>The file could not be used and was moved aside; start fresh.</summary>
        MovedAside,
        /// <summary>The file could not be used nor moved aside; start fresh but never save over it.</summary>
        Kept,
    }

    /// <summary>
    /// Reads the JSON file at <paramref name="path"/> into <paramref name="read"/>, which throws
    /// <see cref="InvalidDataException"/> for a wrong shape (quoting outside names with <see cref="OutsideText.Quote"/>).
    /// <paramref name="what"/> names the file in the log ("The store file"), <paramref name="fresh"/> says what
    /// follows when it is set aside ("the store starts empty"). Never throws for anything the file or the file system
    /// does; <paramref name="fileSystem"/> is the real one when null.
    /// </summary>
    public static LoadOutcome LoadJson(string path, Log log, string what, string fresh, Action<JsonElement> read, IFileSystem? fileSystem = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        var fs = fileSystem ?? RealFileSystem;
        RemoveLeftovers(fs, path, log);
        string? problem;
        try
        {
            var info = fs.FileInfo.New(path);
            if (info.LinkTarget != null) problem = "it is a link, and links are never followed";
            else if (fs.Directory.Exists(path)) problem = "it is a folder";
            else if (!info.Exists) return LoadOutcome.Missing;
            else if (info.Length > SizeLimit) problem = $"it is larger than {SizeLimit / (1024 * 1024)} MB";
            else problem = TryRead(fs, path, read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The disk or the rights failed, not the file: it is left where it is, unchanged, and never saved over.
            log.Warning($"{what} {path} cannot be read ({OutsideText.Line(e.Message, 200)}); it is left as it is, {fresh} and will not be saved over it");
            return LoadOutcome.Kept;
        }
        if (problem == null) return LoadOutcome.Loaded;

        try
        {
            string aside = MoveAside(path, fs);
            log.Warning($"{what} {path} cannot be read ({problem}); it was moved to {aside} and {fresh}");
            return LoadOutcome.MovedAside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{what} {path} cannot be read ({problem}) and cannot be moved aside ({OutsideText.Line(e.Message, 200)}); "
                        + fresh + " and will not be saved over it");
            return LoadOutcome.Kept;
        }
    }

    private static string? TryRead(IFileSystem fs, string path, Action<JsonElement> read)
    {
        try
        {
            ReadOnlyMemory<byte> bytes = fs.File.ReadAllBytes(path);
            if (bytes.Span.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
            using var doc = JsonDocument.Parse(bytes);
            read(doc.RootElement);
            return null;
        }
        catch (JsonException e)
        {
            // The parser's own message can quote the file; say only where it broke.
            return e.LineNumber is long line && e.BytePositionInLine is long b
                ? string.Create(CultureInfo.InvariantCulture, $"not valid JSON at line {line + 1}, byte {b + 1}")
                : "not valid JSON";
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
    }

    /// <summary>Temporary files of interrupted saves are never the file itself: they are removed.</summary>
    private static void RemoveLeftovers(IFileSystem fs, string path, Log log)
    {
        string? dir = Path.GetDirectoryName(path);
        string name = Path.GetFileName(path);
        bool removing = false;
        try
        {
            if (string.IsNullOrEmpty(dir) || !fs.Directory.Exists(dir)) return;
            foreach (var tmp in fs.Directory.EnumerateFileSystemEntries(dir, name + "*" + TempSuffix))
            {
                string n = Path.GetFileName(tmp);
                if (!IsTemporaryOf(name, n)) continue;
                if (fs.Directory.Exists(tmp) && fs.FileInfo.New(tmp).LinkTarget == null) continue;
                removing = true;
                fs.File.Delete(tmp);   // a link is removed itself, never what it points at
                log.Write($"Removed {n}, left by an interrupted save; {name} is read as it was");
            }
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && removing)
        {
            log.Write($"Cannot remove what an interrupted save left next to {name} ({OutsideText.Line(e.Message, 200)})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot even be listed is said once, by the reading of the file itself.
        }
    }

    // "save.json.tmp" (older saves) or "save.json.<fresh name>.tmp".
    private static bool IsTemporaryOf(string name, string candidate) =>
        candidate == name + TempSuffix
        || candidate.Length == name.Length + 1 + FreshNameLength + TempSuffix.Length
           && candidate.StartsWith(name + ".", StringComparison.Ordinal)
           && candidate.EndsWith(TempSuffix, StringComparison.Ordinal);

    /// <summary>
    /// Writes the JSON that <paramref name="write"/> produces to <paramref name="path"/> in one step: a crash midway
    /// leaves the old file as it was. On failure the temporary file is removed and the exception is passed on.
    /// <paramref name="fileSystem"/> is the real one when null.
    /// </summary>
    public static void WriteJsonAtomically(string path, Action<Utf8JsonWriter> write, IFileSystem? fileSystem = null)
    {
        ArgumentNullException.ThrowIfNull(write);
        WriteAtomically(path, fileSystem, stream =>
        {
            using var writer = new Utf8JsonWriter(stream, JsonOptions);
            write(writer);
        });
    }

    private static void WriteAtomically(string path, IFileSystem? fileSystem, Action<Stream> write)
    {
        var fs = fileSystem ?? RealFileSystem;
        bool real = fs is FileSystem;
        string? dir = Path.GetDirectoryName(fs.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) CreateFolder(dir, fs);
        string tmp = path + "." + FreshName() + TempSuffix;
        bool created = false;
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (real && !OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            using (Stream stream = real ? new FileStream(tmp, options) : fs.FileStream.New(tmp, options))
            {
                created = true;
                if (stream is FileStream file)
                {
                    if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file.SafeFileHandle, ModeToKeep(path));
                    write(file);
                    file.Flush(flushToDisk: true);
                }
                else
                {
                    var other = (FileSystemStream)stream;
                    write(other);
                    other.Flush(flushToDisk: true);
                }
            }
            fs.File.Move(tmp, path, overwrite: true);
            created = false;
            if (real && !string.IsNullOrEmpty(dir)) FlushFolder(dir);
        }
        catch
        {
            if (created) TryDelete(fs, tmp);
            throw;
        }
    }

    /// <summary>
    /// Creates a folder owner-only (an existing one is left as it is). <paramref name="fileSystem"/> is the real one
    /// when null.
    /// </summary>
    public static void CreateFolder(string dir, IFileSystem? fileSystem = null)
    {
        var fs = fileSystem ?? RealFileSystem;
        if (fs.Directory.Exists(dir)) return;
        if (OperatingSystem.IsWindows() || fs is not FileSystem) fs.Directory.CreateDirectory(dir);
        else Directory.CreateDirectory(dir, OwnerOnlyFolder);
    }

    // The mode of the regular file being replaced, else owner-only.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static UnixFileMode ModeToKeep(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget != null) return OwnerOnly;
        try { return info.UnixFileMode; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return OwnerOnly; }
    }

    private const int FreshNameLength = 12;

    private static string FreshName() =>
        Convert.ToHexString(RandomNumberGenerator.GetBytes(FreshNameLength / 2)).ToLowerInvariant();

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> in one step, by the same rule as
    /// <see cref="WriteJsonAtomically"/>: a fresh exclusive temporary file (a planted link is never written through),
    /// owner-only, flushed to disk, renamed over the old one. On failure the exception is passed on.
    /// </summary>
    public static void WriteBytesAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        byte[] copy = bytes.ToArray();
        WriteAtomically(path, null, stream => stream.Write(copy));
    }

    /// <summary>
    /// Moves an unreadable file to "<paramref name="path"/>.corrupt-&lt;UTC time&gt;" (with a number when that name is
    /// taken) and returns where it went. A link is moved itself, never what it points at. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be moved.
    /// <paramref name="fileSystem"/> is the real one when null.
    /// </summary>
    public static string MoveAside(string path, IFileSystem? fileSystem = null)
    {
        var fs = fileSystem ?? RealFileSystem;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = path + ".corrupt-" + stamp;
        for (int n = 1; fs.Path.Exists(aside) || fs.FileInfo.New(aside).LinkTarget != null; n++)
            aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        if (fs.Directory.Exists(path) && fs.FileInfo.New(path).LinkTarget == null) fs.Directory.Move(path, aside);
        else fs.File.Move(path, aside);
        return aside;
    }

    private static void TryDelete(IFileSystem fs, string path)
    {
        try
        {
            fs.File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is removed when the file is next read.
        }
    }

    // A rename is durable only once the folder that holds it is flushed too.
    private static void FlushFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = Posix.open(dir, Posix.O_RDONLY);
        if (fd < 0) return;
        _ = Posix.fsync(fd);
        _ = Posix.close(fd);
    }

    private static class Posix
    {
        public const int O_RDONLY = 0;

        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
