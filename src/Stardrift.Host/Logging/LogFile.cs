using System.Text;
using Serilog;
using Serilog.Configuration;
using Serilog.Core;
using Serilog.Events;
using Serilog.Sinks.File;

namespace Stardrift.Host.Logging;

/// <summary>
/// The log's file: size-limited rolling files in the data folder, written through the logging library. Nothing here
/// throws. A link in place of a log file is moved aside, never written through; files the log creates are
/// owner-only; the first write error is said once on standard error and the log goes on without its file.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const long SizeLimit = 1024 * 1024;
    public const int FilesKept = 3;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string _path;
    private readonly TextWriter _errors;
    private readonly List<string> _notes = new();
    private Logger? _logger;
    private bool _failed;

    private LogFile(string path, TextWriter errors)
    {
        _path = path;
        _errors = errors;
    }

    /// <summary>What the log should say about its file once it is open (links moved aside).</summary>
    public IReadOnlyList<string> Notes => _notes;

    /// <summary>Opens the log at <paramref name="path"/>.</summary>
    public static LogFile Open(string path, TextWriter errors)
    {
        var file = new LogFile(Path.GetFullPath(path), errors);
        try
        {
            file.Prepare();
            var sink = LoggerSinkConfiguration.Wrap(inner => new Guard(file, inner), w => w.File(
                file._path,
                outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} {Message:l}{NewLine}",
                formatProvider: System.Globalization.CultureInfo.InvariantCulture,
                fileSizeLimitBytes: SizeLimit,
                rollOnFileSizeLimit: true,
                retainedFileCountLimit: FilesKept,
                encoding: new UTF8Encoding(false),
                hooks: new NoLinks(file)));
            file._logger = new LoggerConfiguration().WriteTo.Sink(sink).CreateLogger();
        }
        catch (Exception e)
        {
            file.Fail(e);
        }
        return file;
    }

    public void Write(string line)
    {
        if (_failed || _logger == null) return;
        _logger.Information("{Line:l}", line);
    }

    public void Dispose()
    {
        try { _logger?.Dispose(); }
        catch (Exception e) { Fail(e); }
        _logger = null;
    }

    // Links in place of the log or its rolled files are moved aside; a missing log is created new, owner-only.
    private void Prepare()
    {
        string folder = Path.GetDirectoryName(_path)!;
        Directory.CreateDirectory(folder);
        string stem = Path.GetFileNameWithoutExtension(_path);
        string ext = Path.GetExtension(_path);
        foreach (var candidate in Directory.EnumerateFileSystemEntries(folder, stem + "*" + ext))
        {
            var info = new FileInfo(candidate);
            if (info.LinkTarget == null) continue;
            string aside = candidate + ".link-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
            File.Move(candidate, aside);
            _notes.Add($"The log file {Path.GetFileName(candidate)} was a link; it was moved aside to {Path.GetFileName(aside)} and not followed.");
        }
        if (!File.Exists(_path) && !Directory.Exists(_path))
        {
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
                using var created = new FileStream(_path, options);
            }
            catch (IOException) when (File.Exists(_path)) { }   // another writer made it meanwhile
        }
    }

    private void Fail(Exception e)
    {
        if (_failed) return;
        _failed = true;
        try
        {
            _errors.WriteLine($"The log file {_path} cannot be written ({OutsideText.Line(e.Message, 200)}); the game goes on without it.");
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Sees the file sink's errors, which the logging library would otherwise swallow, and stops the file after the first.</summary>
    private sealed class Guard(LogFile owner, ILogEventSink inner) : ILogEventSink, IDisposable
    {
        public void Emit(LogEvent logEvent)
        {
            if (owner._failed) return;
            try { inner.Emit(logEvent); }
            catch (Exception e)
            {
                owner.Fail(e);
                try { (inner as IDisposable)?.Dispose(); } catch (Exception) { }
            }
        }

        public void Dispose()
        {
            try { (inner as IDisposable)?.Dispose(); }
            catch (Exception e) { owner.Fail(e); }
        }
    }

    /// <summary>Refuses a file that turned into a link between the check and the open; makes new rolled files owner-only.</summary>
    private sealed class NoLinks(LogFile owner) : FileLifecycleHooks
    {
        public override Stream OnFileOpened(string path, Stream underlyingStream, Encoding encoding)
        {
            if (new FileInfo(path).LinkTarget != null)
            {
                owner.Fail(new IOException($"{Path.GetFileName(path)} is a link, and the log never writes through one"));
                return Stream.Null;
            }
            if (!OperatingSystem.IsWindows() && path != owner._path && underlyingStream.Length == 0)
                File.SetUnixFileMode(path, OwnerOnly);
            return underlyingStream;
        }
    }
}
