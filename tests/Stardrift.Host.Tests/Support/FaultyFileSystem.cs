/*
 * Wraps a MockFileSystem and throws at chosen points of a save or a read, depending on the Fault
 * property. The file, directory and stream wrappers look at Fault on each call they guard, so a
 * test can break the disk and mend it while a store is in use. An open stream is the exception: it
 * keeps the fault that was set when it was opened. Everything else goes straight to the in-memory
 * system and is not affected by Fault. SafeFileFaultTests looks for the exception texts in the
 * log, so both must change together.
 */
using System.IO.Abstractions;
using System.IO.Abstractions.TestingHelpers;
using Microsoft.Win32.SafeHandles;

namespace Stardrift.Host.Tests.Support;

/// <summary>The ways a disk or a folder lets a save or a read down.</summary>
public enum FileFault
{
    None,
    /// <summary>A write stores half of what it was given, then the disk is full.</summary>
    DiskFull,
    /// <summary>Everything is written, but flushing it to the disk fails.</summary>
    FlushFails,
    /// <summary>The temporary file cannot be renamed over the old one.</summary>
    RenameFails,
    /// <summary>Reading the file fails with an I/O error.</summary>
    ReadFails,
    /// <summary>The folder cannot be listed, nor anything in it created, read or moved.</summary>
    FolderUnreadable,
}

/// <summary>
/// An in-memory file system that fails the way <see cref="Fault"/> says, and otherwise behaves like the disk.
/// </summary>
internal sealed class FaultyFileSystem : IFileSystem
{
    /// <summary>
    /// Shares its contents with the wrappers but bypasses their faults, so a test can look at the
    /// files while a fault is set. It is a field initializer because the wrappers built in the
    /// constructor already use it.
    /// </summary>
    public readonly MockFileSystem Inner = new();

    public FileFault Fault { get; set; }

    public FaultyFileSystem()
    {
        File = new FaultyFile(this);
        Directory = new FaultyDirectory(this);
        FileStream = new FaultyStreams(this);
    }

    public IFile File { get; }
    public IDirectory Directory { get; }
    public IFileStreamFactory FileStream { get; }
    public IDirectoryInfoFactory DirectoryInfo => Inner.DirectoryInfo;
    public IDriveInfoFactory DriveInfo => Inner.DriveInfo;
    public IFileInfoFactory FileInfo => Inner.FileInfo;
    public IFileSystemWatcherFactory FileSystemWatcher => Inner.FileSystemWatcher;
    public IFileVersionInfoFactory FileVersionInfo => Inner.FileVersionInfo;
    public IPath Path => Inner.Path;
    public IRandomAccess RandomAccess => Inner.RandomAccess;

    /// <summary>
    /// The words "is denied" are what the tests expect to find in the log line.
    /// </summary>
    private static UnauthorizedAccessException Denied(string path) => new($"Access to the path '{path}' is denied.");

    private sealed class FaultyFile(FaultyFileSystem fs) : MockFile(fs.Inner)
    {
        /// <summary>
        /// Goes through the overload below, so that both forms of Move meet the same fault checks.
        /// </summary>
        public override void Move(string sourceFileName, string destFileName) => Move(sourceFileName, destFileName, false);

        public override void Move(string sourceFileName, string destFileName, bool overwrite)
        {
            // Thrown before the move is made, so the source and the old target both stay as they
            // were.
            if (fs.Fault == FileFault.RenameFails) throw new IOException("Read-only file system");
            if (fs.Fault == FileFault.FolderUnreadable) throw Denied(sourceFileName);
            base.Move(sourceFileName, destFileName, overwrite);
        }

        public override byte[] ReadAllBytes(string path)
        {
            if (fs.Fault == FileFault.ReadFails) throw new IOException("Input/output error");
            if (fs.Fault == FileFault.FolderUnreadable) throw Denied(path);
            return base.ReadAllBytes(path);
        }
    }

    private sealed class FaultyDirectory(FaultyFileSystem fs) : MockDirectory(fs.Inner, fs.Inner.Directory.GetCurrentDirectory())
    {
        /// <summary>
        /// Not an iterator, so the exception comes from the call itself and not later, when the
        /// caller starts to loop.
        /// </summary>
        public override IEnumerable<string> EnumerateFileSystemEntries(string path, string searchPattern) =>
            fs.Fault == FileFault.FolderUnreadable ? throw Denied(path) : base.EnumerateFileSystemEntries(path, searchPattern);
    }

    private sealed class FaultyStreams(FaultyFileSystem fs) : IFileStreamFactory
    {
        private IFileStreamFactory Inner => fs.Inner.FileStream;

        /// <summary>
        /// Hands back the faulty system and not the inner one, so code that reaches the file system
        /// through a stream factory still meets the faults.
        /// </summary>
        public IFileSystem FileSystem => fs;

        /// <summary>
        /// The one overload that applies faults; the others pass straight through. A save that
        /// opened its file with another overload would not see DiskFull or FlushFails, and these
        /// would have to be added there.
        /// </summary>
        public FileSystemStream New(string path, FileStreamOptions options)
        {
            // Checked before the file is opened, so a denied create leaves no empty file behind.
            if (fs.Fault == FileFault.FolderUnreadable) throw Denied(path);
            // With DiskFull or FlushFails the file is really created first, so the code under test
            // has something to clean up.
            var stream = Inner.New(path, options);
            return fs.Fault is FileFault.DiskFull or FileFault.FlushFails ? new FaultyStream(stream, path, fs.Fault) : stream;
        }

        public FileSystemStream New(SafeFileHandle handle, FileAccess access) => Inner.New(handle, access);
        public FileSystemStream New(SafeFileHandle handle, FileAccess access, int bufferSize) => Inner.New(handle, access, bufferSize);
        public FileSystemStream New(SafeFileHandle handle, FileAccess access, int bufferSize, bool isAsync) => Inner.New(handle, access, bufferSize, isAsync);
        public FileSystemStream New(string path, FileMode mode) => Inner.New(path, mode);
        public FileSystemStream New(string path, FileMode mode, FileAccess access) => Inner.New(path, mode, access);
        public FileSystemStream New(string path, FileMode mode, FileAccess access, FileShare share) => Inner.New(path, mode, access, share);
        public FileSystemStream New(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize) => Inner.New(path, mode, access, share, bufferSize);
        public FileSystemStream New(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize, bool useAsync) => Inner.New(path, mode, access, share, bufferSize, useAsync);
        public FileSystemStream New(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize, FileOptions options) => Inner.New(path, mode, access, share, bufferSize, options);
        public FileSystemStream Wrap(FileStream fileStream) => Inner.Wrap(fileStream);
    }

    /// <summary>
    /// Gives the stream to the base class, which does the real work, and keeps it as well to close
    /// it in Dispose.
    /// </summary>
    private sealed class FaultyStream(FileSystemStream inner, string path, FileFault fault) : FileSystemStream(inner, path, false)
    {
        /// <summary>
        /// Forwards to the span overload, so that halving and failing are written once for both.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (fault != FileFault.DiskFull)
            {
                base.Write(buffer);
                return;
            }
            // Rounds down: of 11 bytes 5 are stored, of 1 byte none. The exception follows
            // whatever the length, so the first write already fails.
            base.Write(buffer[..(buffer.Length / 2)]);
            throw new IOException("No space left on device");
        }

        public override void Flush()
        {
            if (fault == FileFault.FlushFails) throw new IOException("Input/output error");
            base.Flush();
        }

        /// <summary>
        /// Both Flush overloads must fail, or a save that used the other one would succeed under
        /// FlushFails.
        /// </summary>
        public override void Flush(bool flushToDisk)
        {
            if (fault == FileFault.FlushFails) throw new IOException("Input/output error");
            base.Flush(flushToDisk);
        }

        protected override void Dispose(bool disposing)
        {
            // Closes the inner stream directly and not through the Flush overrides above, so this
            // call does not raise the flush fault again.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
