/*
 * Publishes the game for three platforms and checks the resulting archives. The Builds fixture
 * runs the publishing script once and, instead of throwing, records whether it worked, failed or
 * could not be tried. Each test begins with Ready, which turns that record into a skip or a
 * failure. One test then lists every archive and looks for the files it must hold; the other
 * unpacks the Linux build and runs it in a bare environment, as far as a new player's first save.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.RegularExpressions;
using NitroLane.Tests.Assets;

namespace NitroLane.Tests.Base;

/// <summary>
/// The downloadable builds as tools/publish.sh makes them: the Linux one starts with no .NET anywhere on the
/// PATH and reaches the start screen; the Windows and macOS ones (which cannot run here) are checked by listing.
/// </summary>
public class PublishedBuildTests : IClassFixture<PublishedBuildTests.Builds>
{
    /// <summary>
    /// Handed to the script and used in the archive names; the inline data of the archive test has
    /// to name the same platforms.
    /// </summary>
    static readonly string[] Rids = { "linux-x64", "win-x64", "osx-arm64" };

    /// <summary>Publishes the three builds once for the tests of this class.</summary>
    public sealed class Builds : IDisposable
    {
        public readonly string Dir = GameProcess.TempDir("publish");
        public readonly string Version;
        /// <summary>
        /// At most one of these is set. Problem means that publishing went wrong and fails the
        /// tests; SkipReason means that it could not be done here. With both null the archives are
        /// ready.
        /// </summary>
        public readonly string Problem, SkipReason;

        public Builds()
        {
            string csproj = File.ReadAllText(Path.Combine(RepoFiles.Root, "src", "Game", "NitroLane.csproj"));
            // Read from the project file because the archive names, their top folder and the
            // game's own version line all carry it.
            Version = Regex.Match(csproj, "<Version>([^<]+)</Version>").Groups[1].Value;
            if (!OnPath("bash")) { SkipReason = "publishing needs bash"; return; }
            var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The script's path comes first, then the output folder, then the platforms to build.
            foreach (var a in new[] { Path.Combine(RepoFiles.Root, "tools", "publish.sh"), "--out", Dir }.Concat(Rids)) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            // Three self-contained builds take far longer than a game run, hence ten minutes. On a
            // timeout the whole process tree is killed, since the script starts further processes.
            if (!p.WaitForExit(600_000))
            {
                p.Kill(entireProcessTree: true);
                Problem = "tools/publish.sh did not finish within 10 minutes";
                return;
            }
            p.WaitForExit();
            // Both streams are searched together, so it does not matter which of them carries the
            // download error.
            string text = output.Result + errors.Result;
            if (p.ExitCode == 0) return;
            // Only a package source that cannot be reached makes publishing impossible here; anything else is a fault.
            if (Regex.IsMatch(text, @"NU1301|Unable to load the service index|Name or service not known|No such host is known"))
                SkipReason = "the runtime packs cannot be downloaded (no package source reachable): " + text.Trim().Split('\n')[^1];
            else
                Problem = $"tools/publish.sh failed with {p.ExitCode}:\n{text}";
        }

        /// <summary>
        /// For a version V, "win-x64" gives NitroLane-V-win-x64.zip and "linux-x64" gives
        /// NitroLane-V-linux-x64.tar.gz.
        /// </summary>
        public string Archive(string rid) => Path.Combine(Dir, $"NitroLane-{Version}-{rid}" + (rid.StartsWith("win") ? ".zip" : ".tar.gz"));

        /// <summary>
        /// Has to be the first call in each test: without it, a failed or skipped publish would
        /// show up only as a missing archive.
        /// </summary>
        public void Ready()
        {
            Skip.If(SkipReason != null, SkipReason);
            Assert.True(Problem == null, Problem);
        }

        /// <summary>
        /// xUnit calls this once, after the last test of the class, so the tests can share the
        /// archives.
        /// </summary>
        public void Dispose() => GameProcess.Delete(Dir);
    }

    readonly Builds m_Builds;

    public PublishedBuildTests(Builds builds) => m_Builds = builds;

    /// <summary>
    /// Looks for a file of exactly this name in each folder of the PATH. An unset PATH counts as no
    /// folders, and empty entries are passed over.
    /// </summary>
    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    /// <summary>Every entry of an archive: its path inside and, for tar, its mode; with the bytes of the files asked for.</summary>
    static Dictionary<string, (UnixFileMode Mode, byte[] Bytes)> List(string archive, params string[] read)
    {
        // Keyed by the path inside the archive. Bytes stay null unless the name ends with one of
        // the requested names, which avoids holding whole builds in memory.
        var entries = new Dictionary<string, (UnixFileMode, byte[])>();
        if (archive.EndsWith(".zip"))
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var e in zip.Entries)
            {
                byte[] bytes = null;
                if (read.Any(r => e.FullName.EndsWith(r)))
                {
                    using var s = e.Open();
                    using var m = new MemoryStream();
                    s.CopyTo(m);
                    bytes = m.ToArray();
                }
                // Zip entries get mode 0 here, so only the modes of tar entries mean anything to a
                // caller.
                entries[e.FullName] = (0, bytes);
            }
            return entries;
        }
        using var file = File.OpenRead(archive);
        using var gz = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        for (var e = tar.GetNextEntry(); e != null; e = tar.GetNextEntry())
        {
            byte[] bytes = null;
            // Folders have no data stream. The content has to be copied now, because the gzip
            // stream only runs forward and the next entry moves past it.
            if (e.DataStream != null && read.Any(r => e.Name.EndsWith(r)))
            {
                using var m = new MemoryStream();
                e.DataStream.CopyTo(m);
                bytes = m.ToArray();
            }
            // Tar names may begin with "./"; stripping it turns "./NitroLane-V/x" into
            // "NitroLane-V/x", so both archive kinds can be looked up with the same keys.
            entries[e.Name.TrimStart('.', '/')] = (e.Mode, bytes);
        }
        return entries;
    }

    [SkippableTheory]
    [InlineData("linux-x64", "NitroLane", "libraylib.so", "libcoreclr.so")]
    [InlineData("win-x64", "NitroLane.exe", "raylib.dll", "coreclr.dll")]
    [InlineData("osx-arm64", "NitroLane", "libraylib.dylib", "libcoreclr.dylib")]
    public void EachArchive_HoldsItsExecutable_ItsNativeRaylib_TheRuntime_AndTheGamesData(string rid, string exe, string raylib, string runtime)
    {
        m_Builds.Ready();
        string archive = m_Builds.Archive(rid);
        Assert.True(File.Exists(archive), $"no {Path.GetFileName(archive)} in {m_Builds.Dir}");
        string top = $"NitroLane-{m_Builds.Version}-{rid}/";
        // Only the executable's bytes are loaded; the icon check below needs them.
        var entries = List(archive, exe);
        foreach (string f in new[] { exe, raylib, runtime, "NitroLane.dll", "Assets/StreamingAssets/Car.data", "Assets/Scenes/GameInit.scene",
                     "Assets/Fonts/Inter-Regular.ttf", "Assets/Resources/Common/UI/Sprites/AppIcon.png" })
            Assert.True(entries.ContainsKey(top + f), $"{Path.GetFileName(archive)} has no {f}");
        // The build carries its runtime as libraries beside the game, so neither an SDK folder nor
        // the dotnet launcher belongs in it.
        Assert.DoesNotContain(entries.Keys, k => k.StartsWith(top + "sdk/") || Path.GetFileName(k) is "dotnet" or "dotnet.exe");
        // Only this platform's native raylib.
        Assert.Single(entries.Keys, k => Path.GetFileName(k) is "libraylib.so" or "raylib.dll" or "libraylib.dylib");
        // Without the owner's execute bit a player could not start the unpacked file. The Windows
        // zip is left out because its listing has no modes.
        if (rid != "win-x64")
            Assert.True(entries[top + exe].Mode.HasFlag(UnixFileMode.UserExecute), $"{exe} is not executable in the archive");
        if (rid == "win-x64")
        {
            // The icon file's largest image sits in the executable's resources.
            byte[] ico = File.ReadAllBytes(Path.Combine(RepoFiles.Root, "src", "Game", "NitroLane.ico"));
            // The generator's 256-pixel PNG is searched for as one unbroken run of bytes, in the
            // executable and in the committed icon file. IndexOf gives -1 when it is absent, so
            // any position from 0 up passes.
            byte[] png = Tools.ArtGen.AppIcon.Png(256);
            Assert.True(entries[top + exe].Bytes.AsSpan().IndexOf(png) >= 0, "NitroLane.exe carries no icon");
            Assert.True(ico.AsSpan().IndexOf(png) >= 0, "the committed icon file is not the generator's");
        }
        if (rid == "linux-x64")
        {
            foreach (string f in new[] { "NitroLane.desktop", "nitrolane.png", "install-desktop-entry.sh" })
                Assert.True(entries.ContainsKey(top + f), $"the Linux archive has no {f}");
        }
    }

    [SkippableFact]
    public void LinuxBuild_StartsWithNoDotnetOnThePath_ReachesTheStartScreen_AndWritesTheNewPlayersSave()
    {
        m_Builds.Ready();
        // A build for another system or processor cannot be started, so this is a skip and not a
        // failure.
        Skip.IfNot(OperatingSystem.IsLinux() && System.Runtime.InteropServices.RuntimeInformation.OSArchitecture == System.Runtime.InteropServices.Architecture.X64,
            "the Linux x64 build runs only on Linux x64");
        string root = GameProcess.TempDir("published-run");
        try
        {
            using (var file = File.OpenRead(m_Builds.Archive("linux-x64")))
            using (var gz = new GZipStream(file, CompressionMode.Decompress))
                TarFile.ExtractToDirectory(gz, root, overwriteFiles: false);
            string exe = Path.Combine(root, $"NitroLane-{m_Builds.Version}-linux-x64", "NitroLane");
            // An existing but empty folder serves as the whole PATH, so no installed tool can be
            // found through it.
            string empty = Directory.CreateDirectory(Path.Combine(root, "bin")).FullName, data = Path.Combine(root, "data");

            (int Code, string Out, string Err) Start(params string[] args)
            {
                // Starts the unpacked executable itself; GameProcess.Run would go through an
                // installed dotnet and prove nothing about a self-contained build.
                var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in args) psi.ArgumentList.Add(a);
                // A player's machine: no .NET, no SDK settings, nothing of this one's home.
                psi.Environment.Clear();
                psi.Environment["PATH"] = empty;
                psi.Environment["HOME"] = root;
                // Points at a folder that is never created, so a build that still needed an
                // installed runtime could not find one here.
                psi.Environment["DOTNET_ROOT"] = Path.Combine(root, "no-dotnet");
                using var p = Process.Start(psi)!;
                var o = p.StandardOutput.ReadToEndAsync();
                var e = p.StandardError.ReadToEndAsync();
                if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("the published game did not exit within two minutes"); }
                p.WaitForExit();
                return (p.ExitCode, o.Result, e.Result);
            }

            // A small first run: if the runtime cannot start at all, this fails before the longer
            // run.
            var version = Start("--version");
            Assert.True(version.Code == 0, version.Err);
            Assert.Equal($"Nitro Lane {m_Builds.Version}", version.Out.Trim());

            var run = Start("--headless", "--frames", "600", "--data-dir", data);
            Assert.True(run.Code == 0, $"exit {run.Code}\n{run.Err}\n{run.Out}");
            // The first log line must name the version; the start screen's line may come anywhere
            // after it.
            string[] log = File.ReadAllLines(Path.Combine(data, "nitrolane.log"));
            Assert.EndsWith($"[info] Nitro Lane {m_Builds.Version}", log[0]);
            Assert.Contains(log, l => l.Contains(StartupClock.LinePrefix));
            string save = Path.Combine(data, GameTags.PeresistDataFile);
            Assert.True(File.Exists(save), "no save written");
            Assert.Contains("\"CoinCount\":100", File.ReadAllText(save)); // a new player's coins
        }
        finally
        {
            GameProcess.Delete(root);
        }
    }
}
