using System;
using System.Diagnostics;
using System.IO;

namespace Window.Tests;

/// <summary>Runs the built game executable and collects its exit code and output.</summary>
internal static class Executable
{
    public readonly record struct Result(int ExitCode, string StdOut, string StdErr);

    public static Result Run(string[] args, bool withoutDisplay = false, int timeoutSeconds = 90)
    {
        using var proc = Process.Start(StartInfo(args, withoutDisplay))!;
        var stdout = proc.StandardOutput.ReadToEndAsync();
        var stderr = proc.StandardError.ReadToEndAsync();
        if (!proc.WaitForExit(timeoutSeconds * 1000))
        {
            proc.Kill(entireProcessTree: true);
            throw new TimeoutException($"CircuitSnake {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }
        return new Result(proc.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game and returns at once; its output is not collected.</summary>
    public static Process Start(string[] args)
    {
        var psi = StartInfo(args, withoutDisplay: false);
        psi.RedirectStandardOutput = false;
        psi.RedirectStandardError = false;
        return Process.Start(psi)!;
    }

    private static ProcessStartInfo StartInfo(string[] args, bool withoutDisplay)
    {
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var psi = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CircuitSnake.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (withoutDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        return psi;
    }

    /// <summary>A fresh folder for one test's files.</summary>
    public static string TempDir(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "runs", name);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Sends a signal by name (TERM, INT, KILL...) to a running copy.</summary>
    public static void Signal(Process p, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>Polls until <paramref name="done"/> or the time is up; its last answer.</summary>
    public static bool WaitFor(Func<bool> done, int seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (done()) return true;
            System.Threading.Thread.Sleep(50);
        }
        return done();
    }
}
