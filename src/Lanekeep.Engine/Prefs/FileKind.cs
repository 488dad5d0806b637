using System.Runtime.InteropServices;

namespace Lanekeep.Engine;

/// <summary>
/// What sits at a path, without opening it: opening a named pipe blocks until someone writes to it, and a
/// device must never be replaced by a file.
/// </summary>
internal static class FileKind
{
    // The runtime's own stat wrapper: its result layout is the runtime's (flags, then the mode), the same on
    // every Unix, unlike the C library's struct stat.
#pragma warning disable SYSLIB1054 // a source-generated import would need unsafe code in the whole engine
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);
#pragma warning restore SYSLIB1054

    private const int TypeMask = 0xF000, Fifo = 0x1000, CharDevice = 0x2000, Folder = 0x4000, BlockDevice = 0x6000,
        Regular = 0x8000, Socket = 0xC000;

    /// <summary>
    /// Null for a regular file (links followed), a missing path, or where the kind cannot be told; otherwise
    /// what it is, in words ("a named pipe", "a device", "a folder", "a socket").
    /// </summary>
    public static string? NotARegularFile(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return null;
        try
        {
            var status = new byte[256];
            if (Stat(path, status) != 0) return null;
            int mode = BitConverter.ToInt32(status, 4);
            return (mode & TypeMask) switch
            {
                Regular => null,
                Fifo => "a named pipe",
                CharDevice or BlockDevice => "a device",
                Folder => "a folder",
                Socket => "a socket",
                _ => null,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The first folder on the way to <paramref name="path"/> that is in fact a file, or null.</summary>
    public static string? FileInTheWay(string path)
    {
        for (var dir = Path.GetDirectoryName(path); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir)) return null;
            if (File.Exists(dir)) return dir;
        }
        return null;
    }

    /// <summary>Where a link at <paramref name="path"/> finally points (the path itself when it is no link).</summary>
    public static string FollowLinks(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is null) return path;
            return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
        }
        catch (IOException)
        {
            return path; // a loop of links: the write then fails with its own message
        }
    }
}
