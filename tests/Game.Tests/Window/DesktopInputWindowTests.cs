/*
 * Starts the game as a child process with a step script and sends it real key events at the
 * moments its own output reports certain script steps. Output handlers fill a queue in the
 * background while AwaitLine polls it, so the log is the clock that ties the key presses to the
 * script. Right is held once step 4 is reported and Escape is sent once step 5 is, so the steps
 * and the awaited line numbers must change together. After a clean exit, the dumped object tree
 * shows how far the car body moved from the car's root.
 */
using System.Diagnostics;
using System.Text.Json;

namespace NitroLane.Tests.Window;

/// <summary>
/// The real game in a window, driven by real X input (xdotool's XTEST events, as a keyboard would send them):
/// holding Right steers the car right, Esc in a run opens the pause window. A script taps into the run and
/// waits; its steps in the log tell the test when to press. Needs a display and xdotool; without them the test
/// reports itself skipped.
/// </summary>
public class DesktopInputWindowTests
{
    /// <summary>
    /// The 3 s wait of step 4 has to cover finding and focusing the window as well as holding Right
    /// for 1.5 s.
    /// </summary>
    const string Steps =
        "tap GameStartCanvas/TapStartGameBut\n" +
        "expect GameRunCanvas active\n" +
        "wait 2\n" +
        "wait 3\n" +                                  // line 4: Right is held here
        "expect UIPauseWindow/ResumeBut active\n";    // line 5: Esc is pressed here

    /// <summary>
    /// With no PATH set the chain yields null, and null == true is false, so the test is skipped
    /// instead of throwing. Splitting on ':' expects the Unix form of PATH.
    /// </summary>
    static bool HasXdotool() =>
        Environment.GetEnvironmentVariable("PATH")?.Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool"))) == true;

    static void Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        Assert.True(p.WaitForExit(10_000), "xdotool " + string.Join(' ', args) + " hung");
    }

    /// <summary>
    /// Returns the first id xdotool prints, or null when no window title matches; the caller
    /// asserts on that. Output is read to its end before the wait, so a long list cannot block the
    /// child on a full pipe.
    /// </summary>
    static string WindowId()
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "search", "--name", "Nitro Lane" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string id = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        p.WaitForExit(10_000);
        return id;
    }

    /// <summary>
    /// Depth-first search for the first node whose name starts with the prefix, returning element 0
    /// of its position. A node is tested before its children, and null means that neither it nor
    /// its descendants match.
    /// </summary>
    static float? X(JsonElement node, string prefix)
    {
        if (node.GetProperty("name").GetString()!.StartsWith(prefix)) return node.GetProperty("position")[0].GetSingle();
        if (node.TryGetProperty("children", out var ch))
            foreach (var c in ch.EnumerateArray())
                if (X(c, prefix) is float x) return x;
        return null;
    }

    [SkippableFact]
    public void HoldingRight_SteersRight_AndEscInARun_OpensThePauseWindow()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: set DISPLAY (CI runs this under xvfb-run)");
        Skip.IfNot(HasXdotool(), "xdotool is not installed (CI installs it)");

        string dir = Path.Combine(Path.GetTempPath(), "nl-xinput-" + Guid.NewGuid().ToString("N")[..8]);
        string data = Path.Combine(dir, "data"), tree = Path.Combine(dir, "tree.json"), script = Path.Combine(dir, "steps.txt");
        // Creates the parent folder too, which the script file written next depends on.
        Directory.CreateDirectory(data);
        File.WriteAllText(script, Steps);
        // Not a first run: the car is launched at once, without the tutorial.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\n  \"int\": {\"FirstPlayGame\": 1},\n  \"float\": {},\n  \"string\": {}\n}\n");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", typeof(Program).Assembly.Location, "--frames", "6000", "--data-dir", data, "--script", script, "--dump-tree", tree })
            psi.ArgumentList.Add(a);
        // The two output handlers run on other threads while the test thread searches and joins
        // the lines, so the collection has to be a concurrent one.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var p = new Process { StartInfo = psi };
        // A null Data marks the end of the stream and is not a line of output.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        try
        {
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            void AwaitLine(string marker)
            {
                // The minute starts afresh with each call. An early exit of the game fails at
                // once, with the log so far, instead of using up the deadline.
                var until = DateTime.UtcNow.AddSeconds(60);
                while (!lines.Any(l => l.Contains(marker)))
                {
                    Assert.False(p.HasExited, $"the game ended before '{marker}':\n" + string.Join("\n", lines));
                    Assert.True(DateTime.UtcNow < until, $"no '{marker}' within a minute:\n" + string.Join("\n", lines));
                    Thread.Sleep(50);
                }
            }
            AwaitLine("script line 4:");
            string id = WindowId();
            Assert.False(string.IsNullOrEmpty(id), "no window named Nitro Lane");
            // The key commands below name no window, so their events go to whichever one has the
            // focus; --sync waits until the game has it.
            Xdotool("windowfocus", "--sync", id);
            Xdotool("keydown", "Right");
            Thread.Sleep(1500);
            Xdotool("keyup", "Right");
            AwaitLine("script line 5:");
            Xdotool("key", "Escape");
            Assert.True(p.WaitForExit(60_000), "the game did not end");
            // The timed overload can return before the redirected output has been handled. This
            // call waits for the end of both streams, so the searches of the log below see every
            // line.
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode} (3: the pause window did not open):\n" + string.Join("\n", lines));
            Assert.Contains(lines, l => l.Contains("run paused"));

            using var doc = JsonDocument.Parse(File.ReadAllText(tree));
            // Both stay null until found, so a missing car is told apart from one at x = 0. The
            // body is looked for under every top-level object, and ??= keeps the first match.
            float? root = null, body = null;
            foreach (var scene in doc.RootElement.GetProperty("scenes").EnumerateArray())
                foreach (var r in scene.GetProperty("objects").EnumerateArray())
                {
                    if (r.GetProperty("name").GetString() == "PlayerCar(Clone)") root = r.GetProperty("position")[0].GetSingle();
                    body ??= X(r, "CarSport01");
                }
            Assert.True(root != null && body != null, "no car in the object tree");
            // Held for a second and a half, the body slides most of the way to the right bound (2.5).
            Assert.True(body - root > 1f, $"the body is at x {body - root} beside the car, not to the right");
        }
        finally
        {
            // Reached with the game still running when an assertion above failed; it is ended
            // before its folder is deleted.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
