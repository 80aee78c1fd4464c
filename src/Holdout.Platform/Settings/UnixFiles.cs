using System.Runtime.InteropServices;
using System.Text;

namespace Holdout.Platform;

/// <summary>What is at a path, as far as the store cares.</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Folder,
    /// <summary>A pipe, device or socket: reading one can hang or never end.</summary>
    Special,
}

/// <summary>
/// The few file-system calls the runtime does not offer: the kind of a file without opening it (a pipe
/// would block the open), the durable rename of a folder entry, and reading a file another process
/// holds locked. Elsewhere than Linux and macOS each falls back to what the runtime can do.
/// </summary>
internal static partial class UnixFiles
{
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int FolderType = 0x4000;

    private static bool Unix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>The kind of what <paramref name="path"/> names, following links.</summary>
    public static FileKind Kind(string path)
    {
        if (Unix)
        {
            try
            {
                if (Stat(path, out var status) != 0)
                {
                    // A dangling link is there but leads nowhere: not a file we can read.
                    return File.Exists(path) || new FileInfo(path).LinkTarget is not null ? FileKind.Special : FileKind.Missing;
                }
                return (status.Mode & TypeMask) switch
                {
                    RegularType => FileKind.Regular,
                    FolderType => FileKind.Folder,
                    _ => FileKind.Special,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Fall through to what the runtime can tell.
            }
        }
        return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>Makes the renames inside <paramref name="folder"/> durable; false if the system refused.</summary>
    public static bool SyncFolder(string folder)
    {
        if (!Unix)
        {
            return true;
        }
        try
        {
            var fd = Open(folder, 0);
            if (fd < 0)
            {
                return false;
            }
            var ok = FSync(fd) == 0;
            Close(fd);
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    /// <summary>The first bytes of a small file as text, even while another process holds it locked; null if unreadable.</summary>
    public static string? ReadSmall(string path, int max)
    {
        if (!Unix)
        {
            try
            {
                return File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        try
        {
            var fd = Open(path, 0);
            if (fd < 0)
            {
                return null;
            }
            var buffer = new byte[max];
            var n = Read(fd, buffer, max);
            Close(fd);
            return n < 0 ? null : Encoding.UTF8.GetString(buffer, 0, (int)n);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // The runtime's own portable stat: the same layout on every Unix it runs on.
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct FileStatus
    {
        public int Flags;
        public int Mode;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, out FileStatus status);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "read")]
    private static partial nint Read(int fd, [Out] byte[] buffer, nint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
