/*
 * Checks how the server flag is read and what the game does with it, first through
 * SocketHost.TryParse and then by running the whole game as a separate headless process. The
 * process is judged from outside: by its exit code, error output, dumped object tree and log file,
 * and by what a loopback server receives. Tests that need files work in a temporary folder, which
 * a finally block deletes.
 */
using System.Diagnostics;
using NitroLane.Tests.Base;

namespace NitroLane.Tests.Net;

/// <summary>The client as the game starts it: only with the server flag, at the address the flag or the first scene gives.</summary>
public class NetStartupTests
{
    /// <summary>
    /// A missing host comes back as null, which leaves the address to the first scene, and a
    /// missing port becomes SocketHost.Port. Surrounding spaces are dropped, and 65535 is the
    /// highest port accepted.
    /// </summary>
    [Theory]
    [InlineData("", null, SocketHost.Port)]
    [InlineData("example.org", "example.org", SocketHost.Port)]
    [InlineData("10.0.0.7:9000", "10.0.0.7", 9000)]
    [InlineData(":9001", null, 9001)]
    [InlineData(" host:65535 ", "host", 65535)]
    public void ServerFlag_ReadsHostAndPort_WithTheDefaults(string value, string host, int port)
    {
        Assert.True(SocketHost.TryParse(value, out string h, out int p, out string error), error);
        Assert.Equal(host, h);
        Assert.Equal(port, p);
    }

    /// <summary>
    /// Ports 0 and 65536 lie just outside the range; the others have an empty port, a port with a
    /// letter, several colons, or a space inside the host.
    /// </summary>
    [Theory]
    [InlineData("host:0")]
    [InlineData("host:65536")]
    [InlineData("host:")]
    [InlineData("host:8x")]
    [InlineData("::1")]
    [InlineData("a b:80")]
    public void BadServerFlag_StopsTheGameWithTheReason(string value)
    {
        Assert.False(SocketHost.TryParse(value, out _, out _, out string error));
        Assert.Contains("--server", error);
        var exit = GameProcess.Run("--headless", "--frames", "1", "--server", value);
        Assert.True(exit.Code == 2, exit.ToString());
        Assert.Contains("--server takes HOST[:PORT]", exit.Err);
    }

    /// <summary>
    /// Looks for the name with and without a space after the colon, so it works on indented and
    /// compact JSON. The closing quote keeps longer names from matching.
    /// </summary>
    static bool HasObject(string treeFile, string name) => File.ReadAllText(treeFile).Contains($"\"name\": \"{name}\"") || File.ReadAllText(treeFile).Contains($"\"name\":\"{name}\"");

    [Fact]
    public void WithoutTheFlag_NoClientExists_WithItAtADeadPort_TheGamePlaysOnAndRetriesNoFasterThanTheDelay()
    {
        string dir = GameProcess.TempDir("net-start");
        try
        {
            string offTree = Path.Combine(dir, "off.json"), onTree = Path.Combine(dir, "on.json");
            var off = GameProcess.Run("--headless", "--frames", "300", "--data-dir", Path.Combine(dir, "off"), "--dump-tree", offTree);
            Assert.True(off.Code == 0, off.ToString());
            Assert.False(HasObject(offTree, "NetSocket"), "a client exists without --server");
            // Shows that the dump does list objects; without this, the missing NetSocket above
            // would prove nothing.
            Assert.True(HasObject(offTree, "GameStartMgr"), "the tree dump names the scene objects");

            int port = LoopbackServer.DeadPort();
            string data = Path.Combine(dir, "on");
            var clock = Stopwatch.StartNew();
            var on = GameProcess.Run("--headless", "--autoplay", "--frames", "1500", "--data-dir", data, "--dump-tree", onTree, "--server", $"127.0.0.1:{port}");
            // Includes the start and end of the process, so it can only overstate the time the
            // client had for its attempts.
            double seconds = clock.Elapsed.TotalSeconds;
            Assert.True(on.Code == 0, on.ToString());
            Assert.True(HasObject(onTree, "NetSocket"), "no client with --server");
            Assert.True(File.Exists(Path.Combine(data, GameTags.PeresistDataFile)), "the game did not reach the start screen and save");
            int failures = File.ReadAllLines(Path.Combine(data, "nitrolane.log")).Count(l => l.Contains("Socket连接失败"));
            // Attempts at 0, 1, 3, 7, 15, ... seconds: no more than the process lived through.
            int allowed = 1 + (int)Math.Floor(Math.Log2(seconds + 1));
            // For example, 20 s allow 1 + floor(log2(21)) = 5 attempts, those at 0, 1, 3, 7 and 15
            // s. The lower bound of 1 shows that the client did try.
            Assert.InRange(failures, 1, allowed);
        }
        finally
        {
            GameProcess.Delete(dir);
        }
    }

    [Theory]
    [InlineData("127.0.0.1:{0}")]
    [InlineData(":{0}")] // the address comes from the first scene
    public async Task WithTheFlag_TheGameConnectsAndSendsItsVersion(string flag)
    {
        using var server = new LoopbackServer();
        string dir = GameProcess.TempDir("net-connect");
        try
        {
            // Run returns when the game has ended, so it goes on another thread while this one
            // plays the server. The 20000 frames have to last until the reply has been received
            // and logged.
            var game = Task.Run(() => GameProcess.Run("--headless", "--frames", "20000", "--data-dir", dir, "--server", string.Format(flag, server.Port)));
            server.Accept(60_000);
            var (code, content, _) = server.ReadMessage(60_000);
            Assert.Equal((ushort)ProtoCodeDef.SystemOperation_ChekVersion, code);
            Assert.Equal(GameVersion.Current, WireFormat.ReadText(content));
            server.Send(WireFormat.FrameOf((ushort)ProtoCodeDef.SystemOperation_CheckVersionRet, WireFormat.Text("test-server 1")));
            // The log is read after the process has ended, when the version line must have been
            // written.
            var exit = await game;
            Assert.True(exit.Code == 0, exit.ToString());
            Assert.Contains("net: server version test-server 1", File.ReadAllText(Path.Combine(dir, "nitrolane.log")));
        }
        finally
        {
            GameProcess.Delete(dir);
        }
    }
}
