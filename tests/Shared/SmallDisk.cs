using System.Diagnostics;

namespace Lanekeep.Tests;

/// <summary>
/// A tiny file system that fills up after a few kilobytes, for full-disk faults. It needs the right to
/// mount (root with the capability, as in CI's container); elsewhere the tests that use it are skipped.
/// </summary>
sealed class SmallDisk : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "lanekeep-smalldisk-" + Guid.NewGuid().ToString("N"));

    SmallDisk() => Directory.CreateDirectory(Root);

    public static SmallDisk? TryCreate(int kilobytes = 64)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var disk = new SmallDisk();
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", disk.Root)) return disk;
        Directory.Delete(disk.Root);
        return null;
    }

    static readonly Lazy<string?> Unavailable = new(() =>
    {
        using var probe = TryCreate();
        return probe is null ? "cannot mount a small tmpfs here (needs root with the mount capability)" : null;
    });

    /// <summary>Why full-disk tests cannot run on this machine, or null when they can.</summary>
    public static string? WhyUnavailable => Unavailable.Value;

    static bool Run(string file, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        Run("umount", Root);
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A fact that needs <see cref="SmallDisk"/>.</summary>
sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.WhyUnavailable is { } reason) Skip = reason;
    }
}
