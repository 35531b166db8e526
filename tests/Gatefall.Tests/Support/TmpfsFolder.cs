using System.Diagnostics;

namespace Gatefall.Tests.Support;

/// <summary>A small tmpfs mounted on a fresh folder, for a full disk or a read-only folder that even root cannot
/// write. Needs the right to mount (root with the capability); <see cref="TmpfsFactAttribute"/> skips the test without.</summary>
public sealed class TmpfsFolder : IDisposable
{
    public TmpfsFolder(int kilobytes)
    {
        Path = Directory.CreateTempSubdirectory("gf-tmpfs-").FullName;
        if (!Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path))
            throw new InvalidOperationException("mount failed; the test should have been skipped");
    }

    public string Path { get; }

    public void MakeReadOnly() => Assert.True(Run("mount", "-o", "remount,ro", Path), "remount ro failed");

    public void MakeWritable() => Assert.True(Run("mount", "-o", "remount,rw", Path), "remount rw failed");

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }

    internal static bool Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>True when this process may mount a tmpfs (tried once).</summary>
    public static bool CanMount => Probe.Value;

    private static readonly Lazy<bool> Probe = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return false;
        var dir = Directory.CreateTempSubdirectory("gf-tmpfs-probe-").FullName;
        try
        {
            if (!Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir)) return false;
            Run("umount", "-l", dir);
            return true;
        }
        finally { try { Directory.Delete(dir); } catch (IOException) { } }
    });
}

/// <summary>A fact that needs <see cref="TmpfsFolder"/>; skipped, with the reason, where tmpfs cannot be mounted.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        if (!TmpfsFolder.CanMount) Skip = "needs the right to mount a tmpfs (Linux, as root)";
    }
}
