using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pellory.Samples.Tests;

/// <summary>
/// The built host as its own process, with its user data and temporary files in a folder of the
/// test's (so a test can see what a run leaves behind), its output read line by line.
/// </summary>
internal sealed class HostProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly List<string> _output = [];
    private readonly List<string> _errors = [];

    public HostProcess(string folder, IEnumerable<string> args, bool keepDisplay = true)
    {
        TempFolder = Directory.CreateDirectory(Path.Combine(folder, "tmp")).FullName;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pellory.Samples.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "xdg");
        start.Environment["TMPDIR"] = TempFolder;
        if (!keepDisplay) start.Environment.Remove("DISPLAY");
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Keep(_output, e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(_errors, e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The host's temporary folder, where its run folder lives.</summary>
    public string TempFolder { get; }

    public string Output => Text(_output);

    public string Errors => Text(_errors);

    /// <summary>Waits until a line of standard output contains <paramref name="text"/>.</summary>
    public void WaitForOutput(string text)
    {
        var waited = Stopwatch.StartNew();
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            if (_process.HasExited) Assert.Fail($"The host exited ({_process.ExitCode}) before it wrote '{text}'.\n{Output}\n{Errors}");
            if (waited.Elapsed > Patience) Assert.Fail($"The host did not write '{text}' within {Patience.TotalSeconds} s.\n{Output}\n{Errors}");
            Thread.Sleep(20);
        }
    }

    public void Signal(PosixSignal signal)
    {
        var number = signal switch
        {
            PosixSignal.SIGINT => 2,
            PosixSignal.SIGTERM => 15,
            _ => throw new ArgumentOutOfRangeException(nameof(signal)),
        };
        Assert.Equal(0, Kill(_process.Id, number));
    }

    /// <summary>Waits for the exit and returns its code; fails the test when it takes longer than <paramref name="limit"/>.</summary>
    public int WaitForExit(TimeSpan? limit = null)
    {
        if (!_process.WaitForExit(limit ?? Patience))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"The host did not exit within {(limit ?? Patience).TotalSeconds} s.\n{Output}\n{Errors}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    private static void Keep(List<string> lines, string? line)
    {
        if (line is null) return;
        lock (lines) lines.Add(line);
    }

    private static string Text(List<string> lines)
    {
        lock (lines) return string.Join('\n', lines);
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
