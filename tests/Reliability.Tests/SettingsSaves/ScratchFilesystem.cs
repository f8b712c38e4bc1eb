/*
 * Mounts a size-limited tmpfs by running the system's mount program, and remounts or unmounts it
 * the same way. TryMount is the only way to get an instance, so an instance always stands for a
 * mount that succeeded; the caller must dispose it to release the mount and its folder.
 */
using System.Diagnostics;

namespace Pellory.Reliability.Tests.SettingsSaves;

/// <summary>
/// A small memory-backed filesystem (tmpfs) of its own, mounted on a temporary folder for one test
/// and unmounted when disposed: a disk that really fills up, or really turns read-only. Mounting
/// needs the right to mount, which a run may lack; <see cref="TryMount"/> then says why.
/// </summary>
internal sealed class ScratchFilesystem : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private ScratchFilesystem(string path) => Path = path;

    public string Path { get; }

    public long AvailableBytes => new DriveInfo(Path).AvailableFreeSpace;

    public static ScratchFilesystem? TryMount(long sizeBytes, out string whyNot)
    {
        whyNot = "";
        if (!OperatingSystem.IsLinux())
        {
            whyNot = "a scratch filesystem is mounted as tmpfs, which only Linux has";
            return null;
        }
        var path = Directory.CreateTempSubdirectory("pellory-scratch-fs-").FullName;
        var (exitCode, output) = Run("mount", "-t", "tmpfs", "-o", $"size={sizeBytes},mode=0777", "pellory-scratch", path);
        if (exitCode == 0) return new ScratchFilesystem(path);
        // Nothing was mounted, so the folder is still empty and can be removed before the reason
        // is given.
        Directory.Delete(path);
        whyNot = $"this run may not mount a tmpfs of {sizeBytes} bytes (mount: {output.Trim()})";
        return null;
    }

    public void SetReadOnly(bool readOnly)
    {
        var (exitCode, output) = Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Path);
        Assert.True(exitCode == 0, $"Remounting {Path} failed: {output}");
    }

    public void Dispose()
    {
        // A plain umount is refused while something still uses the filesystem; "-l" detaches it
        // now and finishes once it is no longer busy.
        if (Run("umount", Path).ExitCode != 0) Run("umount", "-l", Path);
        // Without the recursive flag only an empty folder is removed; if it cannot be, the
        // IOException is dropped and the folder stays.
        try { Directory.Delete(Path); }
        catch (IOException) { }
    }

    /// <summary>
    /// Gives the exit code with the error text ahead of the standard output. A program that cannot
    /// be started or outlasts Patience gives -1 and a message, so callers need only compare the
    /// code with zero.
    /// </summary>
    private static (int ExitCode, string Output) Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start)!;
            // Reading starts before the wait, so a program that writes many errors does not block
            // on a full pipe.
            var output = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Patience))
            {
                process.Kill();
                return (-1, $"{program} did not end within {Patience.TotalSeconds} s");
            }
            return (process.ExitCode, output.Result + process.StandardOutput.ReadToEnd());
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}
