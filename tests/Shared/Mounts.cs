using System.Diagnostics;

namespace Zelmar.Tests.Shared;

/// <summary>
/// Real file systems that misbehave, for the tests of full disks and read-only profiles: a small loop-back
/// file system that can be filled, and a read-only bind mount. Both need root and the mount tools; where
/// those are missing <see cref="Unavailable"/> says why and the tests that need them are skipped.
/// </summary>
public sealed class Mount : IDisposable
{
    private readonly string _target;
    private readonly string? _image;

    private Mount(string target, string? image)
    {
        _target = target;
        _image = image;
    }

    /// <summary>Where the file system is mounted.</summary>
    public string Path => _target;

    /// <summary>Null when mounts can be made here; otherwise why not.</summary>
    public static string? Unavailable { get; } = Probe();

    /// <summary>A fresh ext4 file system of <paramref name="megabytes"/> MB, mounted at a new folder under <paramref name="parent"/>.</summary>
    public static Mount Small(string parent, int megabytes = 2)
    {
        string image = System.IO.Path.Combine(parent, "disk.img");
        string target = System.IO.Path.Combine(parent, "disk");
        Directory.CreateDirectory(target);
        using (var file = File.Create(image))
            file.SetLength(megabytes * 1024L * 1024L);
        Run("mkfs.ext4", "-q", "-F", image);
        Run("mount", "-o", "loop", image, target);
        return new Mount(target, image);
    }

    /// <summary>The folder <paramref name="source"/> again, read-only, at a new folder under <paramref name="parent"/>.</summary>
    public static Mount ReadOnlyView(string source, string parent)
    {
        string target = System.IO.Path.Combine(parent, "readonly");
        Directory.CreateDirectory(target);
        Run("mount", "--bind", source, target);
        try
        {
            Run("mount", "-o", "remount,ro,bind", target);
        }
        catch
        {
            Run("umount", target);
            throw;
        }
        return new Mount(target, null);
    }

    /// <summary>Fills the file system to its last byte with one file, which <see cref="Free"/> removes again.</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(_target, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        var block = new byte[64 * 1024];
        for (int size = block.Length; size > 0; size /= 2)
        {
            try
            {
                while (true)
                    filler.Write(block, 0, size);
            }
            catch (IOException)
            {
                // Full at this size; the next, smaller size takes what is left.
            }
        }
    }

    public void Free() => File.Delete(System.IO.Path.Combine(_target, "filler"));

    public void Dispose()
    {
        try
        {
            Run("umount", "-l", _target);
        }
        catch (InvalidOperationException)
        {
        }
        if (_image is not null)
            File.Delete(_image);
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
            return "mounts are tried on Linux only";
        if (Environment.UserName != "root")
            return "loop and bind mounts need root";
        var parent = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zelmar-mount-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(parent);
        try
        {
            using var disk = Small(parent, 1);
            using var view = ReadOnlyView(disk.Path, parent);
            return null;
        }
        catch (Exception e)
        {
            return "mounts cannot be made here: " + e.Message;
        }
        finally
        {
            try { Directory.Delete(parent, recursive: true); } catch (IOException) { }
        }
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        string error = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)}: {error.Trim()}");
    }
}

/// <summary>A fact that needs <see cref="Mount"/>; skipped, with the reason, where mounts cannot be made.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (Mount.Unavailable is { } why)
            Skip = why;
    }
}
