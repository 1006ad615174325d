/*
 * Starts the game under conditions it must refuse and checks the status, the message and, where it
 * matters, that no save was written or changed. Most cases go through GameProcess.Run, which
 * returns once the game has ended, and OneLine judges the result. The lock test also keeps a first
 * copy running by itself while a second one tries the same folder. The display tests bring up a
 * private X server with OwnXServer, which skips the test where it cannot run and cleans up after
 * itself when disposed.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace NitroLane.Tests.Base;

/// <summary>
/// Start-up conditions the game cannot work with end it at once with one plain line and status 1, before it
/// plays or writes anything: the real game in a child process.
/// </summary>
public class StartupRefusalTests
{
    /// <summary>
    /// Passes only for status 1 and exactly one non-empty error line, which must carry the game's
    /// prefix and the expected words. A stack trace or a second message therefore fails it.
    /// </summary>
    static void OneLine(GameExit exit, string expected)
    {
        Assert.True(exit.Code == 1, exit.ToString());
        var lines = exit.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1 && lines[0].StartsWith("NitroLane: ") && lines[0].Contains(expected), exit.ToString());
    }

    [Theory]
    [InlineData("data folder is a file", "is a file, not a folder")]
    [InlineData("empty data folder", "names no folder")]
    [InlineData("tree dump to a folder", "is a folder; give the name of the file")]
    [InlineData("tree dump into a missing folder", "does not exist")]
    public void AFolderOrFileTheGameCannotUseEndsStartUpWithOneLine(string what, string expected)
    {
        string dir = GameProcess.TempDir("refusal");
        try
        {
            string file = Path.Combine(dir, "a-file");
            File.WriteAllText(file, "x");
            // The last arm is the dump into a missing folder: "no" is never created under dir.
            string[] args = what switch
            {
                "data folder is a file" => new[] { "--headless", "--frames", "2", "--data-dir", file },
                "empty data folder" => new[] { "--headless", "--frames", "2", "--data-dir", "" },
                "tree dump to a folder" => new[] { "--headless", "--frames", "2", "--data-dir", Path.Combine(dir, "data"), "--dump-tree", dir },
                _ => new[] { "--headless", "--frames", "2", "--data-dir", Path.Combine(dir, "data"), "--dump-tree", Path.Combine(dir, "no", "tree.json") },
            };
            OneLine(GameProcess.Run(args), expected);
            // In the two tree-dump cases the data folder itself is usable, so a save found here
            // would mean that the game played before it checked the dump path.
            Assert.False(File.Exists(Path.Combine(dir, "data", GameTags.PeresistDataFile)), "the refused run wrote a save");
        }
        finally
        {
            GameProcess.Delete(dir);
        }
    }

    [Fact]
    public void ASecondCopyOnTheSameDataFolderIsRefusedAndLeavesTheFirstOnesSaveAlone()
    {
        string dir = GameProcess.TempDir("lock");
        // Started by hand, because this copy has to stay alive while the second one runs.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The huge frame count keeps the first copy from finishing by itself during the test.
        foreach (var a in new[] { "exec", typeof(Program).Assembly.Location, "--headless", "--frames", "100000000", "--data-dir", dir })
            psi.ArgumentList.Add(a);
        using var first = Process.Start(psi)!;
        // The output is read and dropped; left unread, a full pipe would block the child.
        first.OutputDataReceived += (_, _) => { };
        first.ErrorDataReceived += (_, _) => { };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            string save = Path.Combine(dir, GameTags.PeresistDataFile);
            // The save is the sign that the first copy is up and holds the folder. The wait ends
            // early if that copy exits, and after 30 seconds at the latest.
            var clock = Stopwatch.StartNew();
            while (!File.Exists(save) && clock.Elapsed < TimeSpan.FromSeconds(30) && !first.HasExited) Thread.Sleep(50);
            Assert.True(File.Exists(save), "the first copy wrote no save");
            Assert.False(first.HasExited, "the first copy ended early");
            string before = File.ReadAllText(save);
            // The time is compared as well as the text, since a rewrite with equal content would
            // leave the text the same.
            var stamp = File.GetLastWriteTimeUtc(save);

            OneLine(GameProcess.Run("--headless", "--frames", "2", "--data-dir", dir), "is in use by another copy of the game");
            Assert.Equal(before, File.ReadAllText(save));
            Assert.Equal(stamp, File.GetLastWriteTimeUtc(save));
        }
        finally
        {
            if (!first.HasExited) first.Kill();
            // Kill does not wait for the process to end, and the next run needs the folder
            // released.
            first.WaitForExit();
        }
        // Once the first copy is gone (killed, here), the folder is free again.
        var again = GameProcess.Run("--headless", "--frames", "2", "--data-dir", dir);
        Assert.True(again.Code == 0, again.ToString());
        GameProcess.Delete(dir);
    }

    [SkippableFact]
    public void AWindowLargerThanTheScreenIsRefused()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display to measure (run under xvfb-run)");
        string dir = GameProcess.TempDir("size");
        try
        {
            var exit = GameProcess.Run("--frames", "2", "--size", "20000x900", "--data-dir", dir);
            // DISPLAY can be set while no server answers there; that says nothing about the window
            // size, so the test is skipped.
            Skip.If(exit.Err.Contains("cannot connect to the display"), "the display does not answer");
            OneLine(exit, "--size 20000x900 is larger than the screen");
        }
        finally
        {
            GameProcess.Delete(dir);
        }
    }

    /// <summary>An X server of our own on a display number nobody holds, wanting a cookie or not; skips where it cannot run.</summary>
    sealed class OwnXServer : IDisposable
    {
        public readonly int Number;
        public readonly string Dir;
        readonly Process m_Server;

        public OwnXServer(string size, bool wantsCookie)
        {
            Skip.IfNot(OperatingSystem.IsLinux(), "an X server test");
            Skip.If(!File.Exists("/usr/bin/Xvfb") || !File.Exists("/usr/bin/xauth"), "Xvfb and xauth are needed to run an X server of the test's own");
            // The cast to int? makes FirstOrDefault give null, not 0, when all 200 numbers are
            // taken.
            int? free = Enumerable.Range(400, 200).Cast<int?>().FirstOrDefault(i => Free(i!.Value));
            Skip.If(free == null, "no display number from 400 to 599 is free for an X server of the test's own");
            Number = free!.Value;
            Dir = GameProcess.TempDir("xserver");
            // The screen argument ends in the colour depth: "800x600" becomes "800x600x24". TCP is
            // off, so clients come in through the Unix socket that the wait below looks for.
            var args = new List<string> { $":{Number}", "-nolisten", "tcp", "-screen", "0", size + "x24" };
            if (wantsCookie)
            {
                string auth = Path.Combine(Dir, "auth");
                string cookie = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
                // xauth must have finished writing the cookie file before the server is started
                // with it.
                using (var x = Process.Start("xauth", new[] { "-q", "-f", auth, "add", $":{Number}", "MIT-MAGIC-COOKIE-1", cookie })!) x.WaitForExit();
                args.AddRange(new[] { "-auth", auth });
            }
            m_Server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", args) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
            var clock = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{Number}") && clock.Elapsed < TimeSpan.FromSeconds(10) && !m_Server.HasExited) Thread.Sleep(50);
            // A constructor that throws gives its caller nothing to dispose, so the server and
            // folder are cleaned up here before the skip.
            if (m_Server.HasExited || !File.Exists($"/tmp/.X11-unix/X{Number}"))
            {
                Dispose();
                Skip.If(true, "the X server did not start");
            }
        }

        /// <summary>The game on this server, without the cookie (there is none to give).</summary>
        public GameExit Game(params string[] args)
        {
            // XAUTHORITY names a file that is not created here, which keeps the user's own cookies
            // out of the run.
            var env = new Dictionary<string, string> { ["DISPLAY"] = $":{Number}", ["XAUTHORITY"] = Path.Combine(Dir, "none"), ["WAYLAND_DISPLAY"] = null };
            return GameProcess.Run(args.Concat(new[] { "--data-dir", Path.Combine(Dir, "data") }), env: env);
        }

        public void Dispose()
        {
            // Asked to end, the server removes its lock and socket; killed outright it leaves them, and over many
            // runs the display numbers the test may take would run out.
            int pid = m_Server.Id;
            // Signal 15 is SIGTERM, which lets the server do its own clean-up.
            if (!m_Server.HasExited) kill(pid, 15);
            // After five seconds without an exit it is killed, and the lock and socket may then be
            // left for the code below.
            if (!m_Server.WaitForExit(5000)) m_Server.Kill();
            m_Server.WaitForExit();
            m_Server.Dispose();
            string lockFile = $"/tmp/.X{Number}-lock";
            try
            {
                // The lock is deleted only if it still names this server's process; another server
                // may have taken the number since. Trim is needed because the file holds more than
                // the digits.
                if (File.Exists(lockFile) && File.ReadAllText(lockFile).Trim() == pid.ToString()) File.Delete(lockFile);
                // A lock still present belongs to someone else, and so does the socket beside it.
                if (!File.Exists(lockFile)) File.Delete($"/tmp/.X11-unix/X{Number}");
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            GameProcess.Delete(Dir);
        }

        /// <summary>
        /// No server holds the display: no lock, or a lock naming a process that is gone (the X server takes
        /// such a display over itself).
        /// </summary>
        static bool Free(int n)
        {
            // Without a lock file, a socket alone still marks the number as taken. A lock that
            // cannot be read or parsed counts as held.
            string lockFile = $"/tmp/.X{n}-lock";
            if (!File.Exists(lockFile)) return !File.Exists($"/tmp/.X11-unix/X{n}");
            try
            {
                // Signal 0 delivers nothing and only asks whether the process exists. Failure
                // alone is not enough: a live process of another user also makes the call fail,
                // but with a different error than 3. The pid must be positive because kill treats
                // 0 and negative numbers as process groups.
                return int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && pid > 0 && kill(pid, 0) != 0
                       && Marshal.GetLastPInvokeError() == 3; // ESRCH
            }
            catch (IOException) { return false; }
            catch (UnauthorizedAccessException) { return false; }
        }

        /// <summary>
        /// SetLastError keeps the errno of the call for GetLastPInvokeError; without it Free could
        /// not tell the failures apart.
        /// </summary>
        [DllImport("libc", SetLastError = true)]
        static extern int kill(int pid, int sig);
    }

    [SkippableFact]
    public void An_XServerThatRefusesAuthorisationIsReportedAsThat()
    {
        using var server = new OwnXServer("800x600", wantsCookie: true);
        // 300x400 fits the 800x600 screen, so the size cannot be the reason for the refusal.
        var exit = server.Game("--frames", "2", "--size", "300x400");
        Assert.True(exit.Code == 1, exit.ToString());
        Assert.Contains($"NitroLane: cannot start: the X server of display ':{server.Number}' refused the connection: not authorised", exit.Err);
        Assert.DoesNotContain("is the X server running", exit.Err);
    }

    [SkippableFact]
    public void OnAScreenSmallerThanTheDefaultWindowTheGameStillStarts()
    {
        using var server = new OwnXServer("800x600", wantsCookie: false);
        // No --size is given here, so the game picks its own window. The same server then refuses
        // 540x960 when it is asked for outright, as 960 exceeds the height of 600.
        var exit = server.Game("--frames", "5");
        Assert.True(exit.Code == 0, exit.ToString());
        OneLine(server.Game("--frames", "5", "--size", "540x960"), "--size 540x960 is larger than the screen (800x600)");
    }
}
