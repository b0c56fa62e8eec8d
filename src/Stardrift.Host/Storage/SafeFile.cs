using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Stardrift.Host.Storage;

/// <summary>
/// Writing and setting aside the game's small JSON files so that nothing saved is ever lost: a save goes to a
/// temporary file that is flushed to disk and renamed over the old one, and a file that cannot be read is moved
/// aside (never deleted) before a fresh one replaces it.
/// </summary>
public static class SafeFile
{
    private static readonly JsonWriterOptions JsonOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Writes the JSON that <paramref name="write"/> produces to <paramref name="path"/> in one step: a crash midway
    /// leaves the old file as it was. On failure the temporary file is removed and the exception is passed on.
    /// </summary>
    public static void WriteJsonAtomically(string path, Action<Utf8JsonWriter> write)
    {
        string tmp = path + ".tmp";
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, JsonOptions)) write(writer);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> in one step, the same way: a temporary file, flushed
    /// to disk, renamed over the old one.
    /// </summary>
    public static void WriteBytesAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        string tmp = path + ".tmp";
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// Moves an unreadable file to "<paramref name="path"/>.corrupt-&lt;UTC time&gt;" (with a number when that name is
    /// taken) and returns where it went. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// when it cannot be moved.
    /// </summary>
    public static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, aside);
        return aside;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is ignored when the file is next read.
        }
    }
}
