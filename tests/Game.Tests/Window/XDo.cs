using System.Diagnostics;

namespace NitroLane.Tests.Window;

/// <summary>Real X input for the window tests, through xdotool.</summary>
static class XDo
{
    public static string Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }

    public static bool Available
    {
        get
        {
            try { Run("version"); return true; }
            catch (System.ComponentModel.Win32Exception) { return false; }
        }
    }

    /// <summary>Starts the game in its window (output drained, so it never blocks on a full pipe).</summary>
    public static Process StartGame(string workingDirectory, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var game = Process.Start(psi)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return game;
    }

    /// <summary>
    /// Waits up to <paramref name="seconds"/> for a line holding <paramref name="marker"/> in the game's log in
    /// <paramref name="dataDir"/>: what the game has reached, whatever the machine's load (a fixed sleep is not).
    /// False when it does not come, or the game ended first.
    /// </summary>
    public static bool WaitForLogLine(Process game, string dataDir, string marker, int seconds = 60)
    {
        string log = Path.Combine(dataDir, "nitrolane.log");
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (File.Exists(log))
            {
                using var read = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (new StreamReader(read).ReadToEnd().Contains(marker)) return true;
            }
            if (game.HasExited) return false;
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>The game's window id, waiting up to 30 s for it to appear; empty when it does not.</summary>
    public static string WaitForGameWindow()
    {
        string window = "";
        for (int i = 0; i < 60 && window.Length == 0; i++)
        {
            Thread.Sleep(500);
            window = Run("search", "--name", "^Nitro Lane$").Split('\n')[0];
        }
        return window;
    }
}
