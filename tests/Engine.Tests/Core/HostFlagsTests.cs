/*
 * Checks how EngineHost.Parse reads a command line, first with the host's own flags and then with
 * flags a game registers through HostFlags. Parse returns the options, or null with a message in
 * error, so a refusal is checked by both. A game's values do not come back in the options: its
 * callbacks write them to a Seen object, which the tests read afterwards.
 */
using NitroLane.Engine;

namespace NitroLane.Engine.Tests.Core;

public class HostFlagsTests
{
    /// <summary>
    /// A word that starts with two dashes is taken for the next flag and never for the folder,
    /// whether or not it follows at the end of the line.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs a folder, not '--headless'")]
    [InlineData(new[] { "--headless", "--data-dir", "--frames", "10" }, "--data-dir needs a folder, not '--frames'")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    public void DataDirWithoutAFolder_IsRefusedWithAPlainMessage(string[] args, string message)
    {
        Assert.Null(EngineHost.Parse(args, out string error, out _));
        Assert.Equal(message, error);
    }

    /// <summary>
    /// A single leading dash or a space does not disqualify a folder name, and the flag after it is
    /// still read.
    /// </summary>
    [Theory]
    [InlineData("saves")]
    [InlineData("-odd-but-a-folder")]
    [InlineData("/tmp/nitro lane")]
    public void DataDirWithAFolder_IsTaken(string dir)
    {
        var o = EngineHost.Parse(new[] { "--data-dir", dir, "--headless" }, out string error, out _);
        Assert.True(o != null, error);
        Assert.Equal(dir, o.DataDir);
        Assert.True(o.Headless);
    }
}

public class GameRegisteredFlagsTests
{
    sealed class Seen
    {
        public bool Demo;
        public string Script;
        public string Server;
    }

    /// <summary>
    /// Registers one flag of each kind, with callbacks that fill s. The Check gets the host's
    /// parsed options, so it can set a game flag against a host flag; it returns the message, or
    /// null when there is no clash.
    /// </summary>
    static HostFlags FlagsOf(Seen s) => new HostFlags()
        .Switch("--demo", "play a demo", () => s.Demo = true)
        .Value("--script", "FILE", "run a script", v => s.Script = v)
        .OptionalValue("--server", "[HOST]", "connect", v => s.Server = v)
        .Check(o => s.Demo && o.Replay != null ? "--demo and --replay do not go together" : null);

    public static TheoryData<string[], bool, string, string, bool> Lines => new()
    {
        // args, demo, script, server, headless
        { new[] { "--demo", "--headless" }, true, null, null, true },
        { new[] { "--script", "steps.txt" }, false, "steps.txt", null, false },
        { new[] { "--server", "--headless" }, false, null, "", true },
        { new[] { "--server", "example.org:9000" }, false, null, "example.org:9000", false },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void AGamesFlags_AreReadBesideTheHostsOwn(string[] args, bool demo, string script, string server, bool headless)
    {
        var seen = new Seen();
        var o = EngineHost.Parse(args, FlagsOf(seen), out string error, out _);
        Assert.True(o != null, error);
        Assert.Equal(demo, seen.Demo);
        Assert.Equal(script, seen.Script);
        Assert.Equal(server, seen.Server);
        Assert.Equal(headless, o.Headless);
    }

    /// <summary>
    /// Without registered flags --demo is as unknown as a misspelt one. In the third case both
    /// flags are valid by themselves and only the Check refuses the pair.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--demo" }, false, "unknown flag '--demo' (see --help)")]
    [InlineData(new[] { "--script" }, true, "--script needs a value")]
    [InlineData(new[] { "--demo", "--replay", "r.rec" }, true, "--demo and --replay do not go together")]
    [InlineData(new[] { "--not-use-ad" }, true, "unknown flag '--not-use-ad' (see --help)")]
    public void FlagsTheHostDoesNotKnow_OrThatClash_AreRefused(string[] args, bool registered, string message)
    {
        var flags = registered ? FlagsOf(new Seen()) : null;
        Assert.Null(EngineHost.Parse(args, flags, out string error, out _));
        Assert.Equal(message, error);
    }

    /// <summary>
    /// Game flags go between the host's own and --help, which stays the last line.
    /// </summary>
    [Fact]
    public void TheHelp_ListsTheGamesFlagsAfterTheHostsOwn_AndAFlagCannotBeGivenTwice()
    {
        string help = EngineHost.FlagsHelp(FlagsOf(new Seen()));
        Assert.Contains("  --demo              play a demo", help);
        Assert.Contains("  --script FILE       run a script", help);
        Assert.True(help.IndexOf("--headless", StringComparison.Ordinal) < help.IndexOf("--demo", StringComparison.Ordinal));
        Assert.EndsWith("  --help              this text", help);
        Assert.DoesNotContain("--demo", EngineHost.FlagsHelp());
        // A duplicate throws at registration, before any command line is read, whether the name
        // belongs to the host or to the game.
        Assert.Throws<ArgumentException>(() => new HostFlags().Switch("--headless", "again", () => { }));
        Assert.Throws<ArgumentException>(() => FlagsOf(new Seen()).Switch("--demo", "again", () => { }));
    }
}
