/*
 * Starts the built program through dotnet, waits for it and returns its exit code with all it
 * printed. Run builds the command line, wrapping it in xvfb-run when a window needs a display, and
 * turns a run that takes too long into an exception.
 */
using System.Diagnostics;

namespace Sizzle.EndToEnd.Tests.Rendering;

/// <summary>Runs the built program as its own process, optionally under a virtual X server.</summary>
internal static class AppProcess
{
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Sizzle.dll");

    public static string? XvfbRun
    {
        // Takes the first match in PATH order; null means not installed, which lets tests skip
        // themselves.
        get
        {
            foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            {
                string candidate = Path.Combine(dir, "xvfb-run");
                if (File.Exists(candidate)) return candidate;
            }
            return null;
        }
    }

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <param name="environment">Variables to set for the program; a null value removes one.</param>
    public static Result Run(IEnumerable<string> args, bool underXvfb = false, int timeoutSeconds = 120, string? workingDirectory = null,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach ((string name, string? value) in environment ?? new Dictionary<string, string?>())
        {
            // The child inherits the test process's variables, so leaving one out would not unset
            // it; null removes it explicitly.
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        if (underXvfb)
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException("xvfb-run is not installed.");
            // Makes xvfb-run pick a free display number, so runs side by side do not collide.
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            // One single argument, which xvfb-run hands on to the X server.
            psi.ArgumentList.Add("-screen 0 1280x2000x24");
            psi.ArgumentList.Add("dotnet");
        }
        else
        {
            psi.FileName = "dotnet";
        }
        psi.ArgumentList.Add(AppDll);
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read before the wait; a child that filled an unread pipe would block
        // and never exit.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Under xvfb-run the started process is only a wrapper, so its children have to be
            // killed with it.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not finish within {timeoutSeconds} s.");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
