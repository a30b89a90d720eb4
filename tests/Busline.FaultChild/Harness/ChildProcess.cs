using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Busline.FaultChild.Harness;

/// <summary>The fault child running as a process of its own, its output read line by line as it comes. The
/// counters follow the writer modes' lines ("ready N", "begin N", "ack N").</summary>
public sealed class ChildProcess : IDisposable
{
    /// <summary>The user a child runs as when it must not bypass file permissions (root ignores them).</summary>
    public const int NobodyId = 65534;

    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly Task reading;
    private readonly StringWriter errors = new();
    private int lastBegin;
    private int lastAck;
    private int loaded = -1;

    /// <summary>Starts the child with <paramref name="args"/> (the mode first).</summary>
    public ChildProcess(params string[] args) : this(asOtherUser: false, args)
    {
    }

    /// <summary>Starts the child; with <paramref name="asOtherUser"/> and when this process runs as root, as the
    /// unprivileged user <see cref="NobodyId"/>, so that a folder without write permission really cannot be
    /// written.</summary>
    public ChildProcess(bool asOtherUser, params string[] args)
    {
        var dotnet = Dotnet;
        var dropRoot = asOtherUser && IsRoot;
        var psi = new ProcessStartInfo(dropRoot ? "setpriv" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (dropRoot)
        {
            foreach (var a in new[] { $"--reuid={NobodyId}", $"--regid={NobodyId}", "--clear-groups", dotnet }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(dropRoot ? ChildDllForOthers.Value : ChildDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        process = Process.Start(psi)!;
        reading = Task.Run(() =>
        {
            string? line;
            while ((line = process.StandardOutput.ReadLine()) != null)
            {
                Count(line);
                lock (lines) lines.Add(line);
            }
        });
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (errors) errors.WriteLine(e.Data);
        };
        process.BeginErrorReadLine();
    }

    /// <summary>The dotnet host that runs the child: the one running the tests when it says so.</summary>
    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    /// <summary>Whether this process runs as root, for which permission bits do not hold.</summary>
    public static bool IsRoot => OperatingSystem.IsLinux() && GetEuid() == 0;

    /// <summary>The fault child's assembly, beside this one in every output folder that references it.</summary>
    public static string ChildDll => Path.Combine(Path.GetDirectoryName(typeof(ChildProcess).Assembly.Location)!, "Busline.FaultChild.dll");

    // The child as the unprivileged user must be able to read its own files: a build under a private folder (a
    // clone in a fresh temporary folder is 0700) is copied once to a folder anyone may read, removed at exit.
    private static readonly Lazy<string> ChildDllForOthers = new(() =>
    {
        var home = Path.GetDirectoryName(ChildDll)!;
        if (OthersMayRead(ChildDll)) return ChildDll;
        var copy = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"busline-faultchild-{Environment.ProcessId}")).FullName;
        foreach (var file in Directory.EnumerateFiles(home).Where(f => f.EndsWith(".dll", StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal)))
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)), overwrite: true);
        File.SetUnixFileMode(copy, (UnixFileMode)Convert.ToInt32("755", 8));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(copy, recursive: true); }
            catch (IOException) { }
        };
        return Path.Combine(copy, Path.GetFileName(ChildDll));
    });

    public int Pid => process.Id;

    /// <summary>The value the writer loaded on start ("ready N"); -1 until then.</summary>
    public int Loaded => Volatile.Read(ref loaded);

    /// <summary>The highest save the writer began ("begin N").</summary>
    public int LastBegin => Volatile.Read(ref lastBegin);

    /// <summary>The highest save the writer reported as written ("ack N").</summary>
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
            if (HasLine(prefix)) return true;
            if (process.HasExited && reading.IsCompleted) return HasLine(prefix);
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>Waits for the exit and for the last of its output; returns the exit code, or null when the child
    /// is still running after the limit.</summary>
    public int? WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit)) return null;
        process.WaitForExit(); // lets the error reader finish
        reading.Wait(limit);
        return process.ExitCode;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEuid();

    /// <summary>Sends a signal (9 ends it at once, 15 asks it to stop).</summary>
    public void Signal(int signal)
    {
        if (Kill(process.Id, signal) != 0)
            throw new InvalidOperationException($"signal {signal} to {process.Id} failed (errno {Marshal.GetLastPInvokeError()})");
    }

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

    // Whether a user other than the owner can read the file: every folder above it open to others, the file readable.
    private static bool OthersMayRead(string file)
    {
        if (!File.GetUnixFileMode(file).HasFlag(UnixFileMode.OtherRead)) return false;
        for (var dir = Path.GetDirectoryName(file); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
            if (!File.GetUnixFileMode(dir).HasFlag(UnixFileMode.OtherExecute)) return false;
        return true;
    }

    private bool HasLine(string prefix)
    {
        lock (lines) return lines.Any(l => l.StartsWith(prefix, StringComparison.Ordinal));
    }

    private void Count(string line)
    {
        var space = line.IndexOf(' ');
        if (space < 0 || !int.TryParse(line.AsSpan(space + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return;
        switch (line[..space])
        {
            case "ready": Volatile.Write(ref loaded, n); break;
            case "begin": Volatile.Write(ref lastBegin, n); break;
            case "ack": Volatile.Write(ref lastAck, n); break;
        }
    }
}
