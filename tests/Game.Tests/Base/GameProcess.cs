/*
 * Runs the built game as a separate process, waits for it under a time limit, and returns its exit
 * code and both output streams in one record, whose text form serves as the message of a failed
 * assertion. Tests bracket such runs with TempDir, which gives them a folder of their own, and
 * Delete, called from a finally block.
 */
using System.Diagnostics;

namespace NitroLane.Tests.Base;

/// <summary>What a run of the real game in a child process left behind.</summary>
internal sealed record GameExit(int Code, string Out, string Err)
{
    public override string ToString() => $"exit {Code}\nstderr:\n{Err}\nstdout (end):\n{Tail(Out)}";

    static string Tail(string s) => s.Length > 2000 ? s[^2000..] : s;
}

/// <summary>Runs the built game (the assembly the tests reference) in a child process, headless by default.</summary>
internal static class GameProcess
{
    public static GameExit Run(IEnumerable<string> args, int timeoutMs = 120_000, IDictionary<string, string> env = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                // A null value takes the variable away from the child, which would otherwise
                // inherit it from the test process.
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi)!;
        // Both pipes are read while the game runs: a child that fills an unread pipe blocks on its
        // write and would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit within {timeoutMs / 1000} s: {string.Join(' ', psi.ArgumentList)}");
        }
        p.WaitForExit();
        return new GameExit(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// The cast picks the overload above; without it this method would call itself without end.
    /// </summary>
    public static GameExit Run(params string[] args) => Run((IEnumerable<string>)args);

    /// <summary>A fresh folder under the temporary folder for one test.</summary>
    public static string TempDir(string what)
    {
        string dir = Path.Combine(Path.GetTempPath(), "nitrolane-tests", what + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Delete(string dir)
    {
        // Clearing up is best effort: a folder that is locked or already gone does not fail the
        // test.
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
