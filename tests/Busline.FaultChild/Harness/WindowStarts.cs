using System.Diagnostics;
using System.Globalization;

namespace Busline.FaultChild.Harness;

/// <summary>
/// An X server of the run's own (Xvfb, on a display number it picks itself), started as Xvfb starts by default:
/// resetting when its last client leaves, as under xvfb-run; or, with <c>endsWithLastClient</c>, ending then, which
/// makes the moment between a client's leaving and the next one's coming a certain failure instead of a rare one.
/// Disposing ends the server this harness started, and only it.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    public VirtualDisplay(bool endsWithLastClient = false)
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        if (endsWithLastClient) psi.ArgumentList.Add("-terminate");
        try
        {
            server = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("these runs need Xvfb (Debian's package xvfb), which the CI run installs", e);
        }
        _ = server.StandardError.ReadToEndAsync();
        // The server writes its display number once it takes connections.
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(number.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        Name = ":" + n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The DISPLAY value of the server.</summary>
    public string Name { get; }

    /// <summary>True once the server has ended.</summary>
    public bool Ended => server.HasExited;

    public void Dispose()
    {
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        server.Dispose();
    }
}

/// <summary>How one start of the game's window ended.</summary>
public sealed record WindowStart(int? Exit, string Output, string Errors, bool Screenshot, TimeSpan Elapsed)
{
    /// <summary>Ended by a signal (a segmentation fault is 139): the process died without a word of its own.</summary>
    public bool Crashed => Exit is > 128;
}

/// <summary>
/// The game's executable started on a display, as a player starts it, into its drawing-layer gallery, taking a
/// screenshot of its first frame and quitting: the shortest run that opens the real window and draws in it.
/// </summary>
public static class WindowStarts
{
    /// <summary>The game's executable, beside the harness in every output folder that references both.</summary>
    public static string GameDll => Path.Combine(Path.GetDirectoryName(ChildProcess.ChildDll)!, "Busline.dll");

    /// <summary>Starts the game once on <paramref name="display"/> with the extra environment given.</summary>
    public static WindowStart Run(string display, IReadOnlyDictionary<string, string>? environment = null, TimeSpan? patience = null) =>
        Run(display, shot => ["--gallery", "--screenshot", shot, "--at", "0"], environment, patience);

    /// <summary>Starts the game once with the flags <paramref name="flags"/> makes of the screenshot's path (in a
    /// fresh folder of its own, beside a fresh data folder).</summary>
    public static WindowStart Run(string display, Func<string, string[]> flags, IReadOnlyDictionary<string, string>? environment = null,
        TimeSpan? patience = null)
    {
        var folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "busline-window-" + Guid.NewGuid().ToString("N"))).FullName;
        try
        {
            var shot = Path.Combine(folder, "first-frame.png");
            var psi = new ProcessStartInfo(ChildProcess.Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { GameDll, "--data-dir", Path.Combine(folder, "data") }.Concat(flags(shot)))
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            psi.Environment.Remove("WAYLAND_DISPLAY");
            foreach (var (key, value) in environment ?? new Dictionary<string, string>()) psi.Environment[key] = value;
            var clock = Stopwatch.StartNew();
            using var game = Process.Start(psi)!;
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            var ended = game.WaitForExit(patience ?? TimeSpan.FromSeconds(60));
            if (!ended) game.Kill();
            game.WaitForExit();
            return new WindowStart(ended ? game.ExitCode : null, output.Result, errors.Result, File.Exists(shot), clock.Elapsed);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The fault child's <c>overlay</c> mode on <paramref name="display"/>: the banners it drew over the menu and
    /// the bytes the overlay's drawing allocated a frame (null when it did not say).</summary>
    public static (int Banners, double? BytesPerFrame, string Errors) Overlay(string display)
    {
        var psi = new ProcessStartInfo(ChildProcess.Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ChildProcess.ChildDll);
        psi.ArgumentList.Add("overlay");
        psi.Environment["DISPLAY"] = display;
        using var child = Process.Start(psi)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromSeconds(120))) child.Kill();
        child.WaitForExit();
        var lines = output.Result.Split('\n');
        string? After(string prefix) => lines.FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal))?[prefix.Length..].Trim();
        var banners = int.TryParse(After("banners "), CultureInfo.InvariantCulture, out var b) ? b : 0;
        double? bytes = double.TryParse(After("bytes per frame "), CultureInfo.InvariantCulture, out var x) ? x : null;
        return (banners, bytes, errors.Result);
    }

    /// <summary>What many starts on one server did.</summary>
    public sealed record Figures(int Starts, int Drew, int Crashed, int OtherExits, int ServerEnded, TimeSpan Elapsed, IReadOnlyList<string> FirstFailures)
    {
        public string Summary(string how)
        {
            var failures = FirstFailures.Count > 0 ? "; first failures: " + string.Join(" | ", FirstFailures) : "";
            return string.Create(CultureInfo.InvariantCulture,
                $"{how}: {Starts} starts in {Elapsed.TotalSeconds:0} s, {Drew} drew their first frame, {Crashed} died by a signal " +
                $"(no word of their own), {OtherExits} ended otherwise; the server ended {ServerEnded} times{failures}");
        }
    }

    /// <summary>
    /// <paramref name="starts"/> starts on one resetting server (a new one if it ends), <paramref name="atOnce"/> at
    /// a time.
    /// </summary>
    public static Figures Many(int starts, int atOnce)
    {
        var clock = Stopwatch.StartNew();
        var results = new List<WindowStart>();
        var failures = new List<string>();
        int serverEnded = 0;
        var display = new VirtualDisplay();
        try
        {
            while (results.Count < starts)
            {
                var batch = Enumerable.Range(0, Math.Min(atOnce, starts - results.Count))
                    .Select(_ => Task.Run(() => Run(display.Name))).ToArray();
                Task.WaitAll(batch);
                foreach (var r in batch.Select(t => t.Result))
                {
                    results.Add(r);
                    if (!r.Screenshot && failures.Count < 3)
                        failures.Add($"exit {r.Exit?.ToString(CultureInfo.InvariantCulture) ?? "none"}: " +
                                     string.Join(" / ", (r.Errors + r.Output).Split('\n').Where(l => l.Contains("GLFW") || l.Contains("Error") || l.Contains("fault")).Take(2)));
                }
                if (display.Ended)
                {
                    serverEnded++;
                    display.Dispose();
                    display = new VirtualDisplay();
                }
            }
        }
        finally
        {
            display.Dispose();
        }
        return new Figures(results.Count, results.Count(r => r.Screenshot && r.Exit == 0), results.Count(r => r.Crashed),
            results.Count(r => !r.Crashed && !(r.Screenshot && r.Exit == 0)), serverEnded, clock.Elapsed, failures);
    }
}
