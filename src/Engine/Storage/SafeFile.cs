using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Tessaril.Engine.Core;

namespace Tessaril.Engine.Storage;

/// <summary>What a path names, following symbolic links.</summary>
public enum PathKind { Missing, File, Directory, Other }

/// <summary>Why a file was not read.</summary>
public enum ReadFailure { None, Missing, NotAFile, TooLarge, Denied, Unreadable }

/// <summary>The result of <see cref="SafeFile.Read"/>: the bytes, or why there are none.</summary>
public readonly record struct FileRead(byte[]? Bytes, ReadFailure Failure, string Why)
{
    public bool Ok => Failure == ReadFailure.None;
}

/// <summary>
/// File access that survives what users and machines put in the data directory: only regular files
/// are read (a pipe or a device would hang or never end), reads are bounded, appends never follow a
/// symbolic link, and what the game creates is private to the user.
/// </summary>
public static class SafeFile
{
    public const long MiB = 1024 * 1024;

    public const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode PrivateDirectory = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public static PathKind KindOf(string path)
    {
        if (Posix.TryMode(path, out int mode, out int errno))
            return (mode & Posix.TypeMask) switch
            {
                Posix.RegularType => PathKind.File,
                Posix.DirectoryType => PathKind.Directory,
                _ => PathKind.Other,
            };
        if (errno is Posix.NoEntry or Posix.NotDirectory) return PathKind.Missing;
        // Cannot stat it (no search right): the open that follows says why.
        if (errno != 0) return PathKind.File;
        // No stat call here: the managed view cannot tell a pipe from a file.
        if (Directory.Exists(path)) return PathKind.Directory;
        return File.Exists(path) ? PathKind.File : PathKind.Missing;
    }

    /// <summary>Reads a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static FileRead Read(string path, long maxBytes)
    {
        switch (KindOf(path))
        {
            case PathKind.Missing: return new FileRead(null, ReadFailure.Missing, "it does not exist");
            case PathKind.Directory: return new FileRead(null, ReadFailure.NotAFile, "it is a folder");
            case PathKind.Other: return new FileRead(null, ReadFailure.NotAFile, "it is not a regular file");
        }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            long length = fs.Length;
            if (length > maxBytes) return TooLarge(length, maxBytes);
            // The file may grow while it is read: never take more than the bound.
            var buffer = new byte[Math.Min(maxBytes + 1, Math.Max(length, 4096))];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes) return TooLarge(total, maxBytes);
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
                }
                int n = fs.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes) return TooLarge(total, maxBytes);
            if (total != buffer.Length) Array.Resize(ref buffer, total);
            return new FileRead(buffer, ReadFailure.None, "");
        }
        catch (FileNotFoundException) { return new FileRead(null, ReadFailure.Missing, "it does not exist"); }
        catch (DirectoryNotFoundException) { return new FileRead(null, ReadFailure.Missing, "it does not exist"); }
        catch (UnauthorizedAccessException e) { return new FileRead(null, ReadFailure.Denied, OneLine(e.Message)); }
        catch (IOException e) { return new FileRead(null, ReadFailure.Unreadable, OneLine(e.Message)); }
    }

    private static FileRead TooLarge(long length, long max) =>
        new(null, ReadFailure.TooLarge, $"it holds {length} bytes or more, over the limit of {max}");

    /// <summary>Opens a file for appending, created private; a symbolic link is refused, not followed.</summary>
    public static FileStream OpenAppend(string path)
    {
        if (Posix.TryOpenAppendNoFollow(path, out var handle, out int errno))
            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        if (errno == Posix.LinkLoop) throw new IOException($"{path} is a symbolic link");
        if (errno == Posix.AccessDenied || errno == Posix.NotPermitted) throw new UnauthorizedAccessException($"access to {path} is denied");
        if (errno != 0) throw new IOException($"{path} cannot be opened (error {errno})");
        // No native open here: refuse a link we can see, then open as usual.
        if (new FileInfo(path).LinkTarget != null) throw new IOException($"{path} is a symbolic link");
        return new FileStream(path, WriteOptions(FileMode.Append, FileShare.ReadWrite));
    }

    /// <summary>Appends text as UTF-8 through <see cref="OpenAppend"/>.</summary>
    public static void AppendText(string path, string text)
    {
        using var fs = OpenAppend(path);
        fs.Write(System.Text.Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Creates a new file (never an existing one, never through a link), private to the user.</summary>
    public static FileStream CreateNew(string path) => new(path, WriteOptions(FileMode.CreateNew, FileShare.None));

    private static FileStreamOptions WriteOptions(FileMode mode, FileShare share)
    {
        var o = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = share, BufferSize = 0 };
        if (!OperatingSystem.IsWindows()) o.UnixCreateMode = PrivateFile;
        return o;
    }

    /// <summary>Makes the directory (and missing parents) readable by the user alone.</summary>
    public static void CreatePrivateDirectory(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, PrivateDirectory);
    }

    private const UnixFileMode OthersRights = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>
    /// Takes the group's and others' rights off a file or folder the game keeps (one made by an older
    /// version, or by hand), with a log line; one that cannot be changed is logged and used as it is. A file
    /// that is a symbolic link is left alone: its target lies outside the data directory.
    /// </summary>
    public static void MakePrivate(string path, string what)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if (!Directory.Exists(path) && new FileInfo(path).LinkTarget != null) return;
            var mode = File.GetUnixFileMode(path);
            if ((mode & OthersRights) == 0) return;
            File.SetUnixFileMode(path, mode & ~OthersRights);
            Log.Info($"{what} {path} was open to other users ({Octal(mode)}); made private ({Octal(mode & ~OthersRights)})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{what} {path} is open to other users and cannot be made private: {OneLine(e.Message)}");
        }
    }

    private static string Octal(UnixFileMode mode) => "0" + Convert.ToString((int)mode & 0x1FF, 8);

    /// <summary>Writes a directory's entries to disk, so that a rename inside it survives a power cut.</summary>
    public static void FlushDirectory(string dir) => Posix.FsyncDirectory(dir);

    /// <summary>The bytes after a UTF-8 byte-order mark, if there is one.</summary>
    public static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;

    internal static string OneLine(string s) => s.ReplaceLineEndings(" ");

    /// <summary>Bytes read from a file, for a log line: decoded with bad bytes replaced, on one line, cut after max characters.</summary>
    internal static string Excerpt(ReadOnlySpan<byte> raw, int max = 80) =>
        Excerpt(System.Text.Encoding.UTF8.GetString(raw[..Math.Min(raw.Length, max * 4)]), max);

    /// <summary>Text read from a file, for a log line: on one line, cut after max characters.</summary>
    internal static string Excerpt(string text, int max = 80)
    {
        if (text.Length > max) text = text[..max] + "...";
        return OneLine(text);
    }
}

/// <summary>The few Linux calls .NET does not offer: the file type, an open without following links, a directory sync.</summary>
internal static class Posix
{
    public const int TypeMask = 0xF000, RegularType = 0x8000, DirectoryType = 0x4000;
    public const int NotPermitted = 1, NoEntry = 2, AccessDenied = 13, NotDirectory = 20, LinkLoop = 40;

    private const int AT_FDCWD = -100, STATX_TYPE = 0x1, ModeOffset = 28;
    private const int O_WRONLY = 0x1, O_CREAT = 0x40, O_APPEND = 0x400, O_CLOEXEC = 0x80000;

    private static bool _missing = !OperatingSystem.IsLinux();

    /// <summary>O_NOFOLLOW differs between architectures; 0 where it is not known here.</summary>
    private static readonly int NoFollow = RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 or Architecture.X86 => 0x20000,
        Architecture.Arm64 or Architecture.Arm => 0x8000,
        _ => 0,
    };

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatX(int dirfd, string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    /// <summary>The st_mode of the path; false with errno 0 when the call is not available.</summary>
    public static bool TryMode(string path, out int mode, out int errno)
    {
        mode = 0;
        errno = 0;
        if (_missing) return false;
        try
        {
            var buffer = new byte[256];
            if (StatX(AT_FDCWD, path, 0, STATX_TYPE, buffer) != 0)
            {
                errno = Marshal.GetLastPInvokeError();
                if (errno == 0) errno = 2;
                return false;
            }
            mode = BitConverter.ToUInt16(buffer, ModeOffset);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }

    public static bool TryOpenAppendNoFollow(string path, out SafeFileHandle handle, out int errno)
    {
        handle = new SafeFileHandle();
        errno = 0;
        if (_missing || NoFollow == 0) return false;
        try
        {
            int fd = Open(path, O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC | NoFollow, (int)SafeFile.PrivateFile);
            if (fd < 0)
            {
                errno = Marshal.GetLastPInvokeError();
                if (errno == 0) errno = -1;
                return false;
            }
            handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }

    public static void FsyncDirectory(string dir)
    {
        if (_missing) return;
        try
        {
            int fd = Open(dir, 0, 0);
            if (fd < 0) return;
            Fsync(fd);
            Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
        }
    }
}
