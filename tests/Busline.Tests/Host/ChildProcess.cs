using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Busline.Tests.Host;

/// <summary>The fault child (tests/Busline.FaultChild) running as a process of its own, its output read line by
/// line as it comes.</summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly Task reading;
    private readonly StringWriter errors = new();
    private int lastAck;

    public ChildProcess(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Busline.FaultChild.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        process = Process.Start(psi)!;
        reading = Task.Run(() =>
        {
            string? line;
            while ((line = process.StandardOutput.ReadLine()) != null)
            {
                if (line.StartsWith("ack ", StringComparison.Ordinal)) Volatile.Write(ref lastAck, int.Parse(line[4..]));
                lock (lines) lines.Add(line);
            }
        });
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (errors) errors.WriteLine(e.Data);
        };
        process.BeginErrorReadLine();
    }

    public int Pid => process.Id;

    /// <summary>The highest save the child reported as on disk.</summary>
    public int LastAck => Volatile.Read(ref lastAck);

    public string Errors
    {
        get
        {
            lock (errors) return errors.ToString();
        }
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines) return lines.ToArray();
        }
    }

    /// <summary>Waits until the child printed a line starting with <paramref name="prefix"/>; false when it
    /// exited or the time ran out first.</summary>
    public bool WaitForLine(string prefix, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (Lines.Any(l => l.StartsWith(prefix, StringComparison.Ordinal))) return true;
            if (process.HasExited && reading.IsCompleted) return Lines.Any(l => l.StartsWith(prefix, StringComparison.Ordinal));
            Thread.Sleep(5);
        }
        return false;
    }

    /// <summary>Waits for the exit; returns the exit code, or null when the child is still running after the limit.</summary>
    public int? WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit)) return null;
        process.WaitForExit(); // lets the output readers finish
        reading.Wait(limit);
        return process.ExitCode;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>Sends a signal (9 ends it at once, 15 asks it to stop).</summary>
    public void Signal(int signal) => Assert.Equal(0, Kill(process.Id, signal));

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }
}
