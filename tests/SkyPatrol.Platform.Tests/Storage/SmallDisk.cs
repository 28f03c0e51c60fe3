using System.Diagnostics;

namespace SkyPatrol.Platform.Tests.Storage;

/// <summary>
/// A real 1 MB file system (tmpfs) mounted on a fresh folder, that a test fills, frees or makes
/// read-only; unmounted on dispose. Mounting needs root: see <see cref="SmallDiskFactAttribute"/>.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private readonly TempFolder mountPoint = new();
    private int fillers;

    public SmallDisk()
    {
        Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", mountPoint.Path);
    }

    public string Path => mountPoint.Path;

    public string File(string name) => mountPoint.File(name);

    /// <summary>Fills every byte that is left (the disk then refuses any write that needs room).</summary>
    public void Fill()
    {
        var filler = File($"filler-{fillers++}");
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                stream.Write(block);
            }
        }
        catch (IOException)
        {
            // No space left on device: full.
        }

        // Smaller writes fill what the block did not.
        try
        {
            while (true)
            {
                stream.Write(block, 0, 1);
            }
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Removes what <see cref="Fill"/> wrote.</summary>
    public void Free()
    {
        foreach (var filler in Directory.GetFiles(Path, "filler-*"))
        {
            System.IO.File.Delete(filler);
        }
    }

    /// <summary>Remounts the file system read-only (or writable again).</summary>
    public void SetReadOnly(bool readOnly) => Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Path);

    public void Dispose()
    {
        try
        {
            Run("umount", "-l", Path);
        }
        finally
        {
            mountPoint.Dispose();
        }
    }

    /// <summary>Whether a tmpfs can be mounted here (root, and a kernel and sandbox that allow it).</summary>
    public static bool CanMount()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            using var probe = new SmallDisk();
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed: {errors}");
        }
    }
}

/// <summary>A test that needs <see cref="SmallDisk"/>; skipped, saying why, where a file system cannot be mounted.</summary>
internal sealed class SmallDiskFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> Mountable = new(SmallDisk.CanMount);

    public SmallDiskFactAttribute()
    {
        if (!Mountable.Value)
        {
            Skip = "a small file system cannot be mounted here (needs root on Linux); the injected-failure tests cover the same paths";
        }
    }
}
