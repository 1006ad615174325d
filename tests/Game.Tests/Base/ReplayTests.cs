/*
 * Records sessions of the built game and plays them back in child processes, each with its own
 * data folder. One test compares the original and the replayed session by their saves and by the
 * prop lines in their logs. The other damages a short recording in a chosen way and expects exit
 * code 1, one line of explanation and no save.
 */
using NitroLane.Engine;

namespace NitroLane.Tests.Base;

/// <summary>A recorded session played back reproduces it; a recording that cannot be trusted is refused.</summary>
public class ReplayTests
{
    /// <summary>
    /// Keeps the log lines that contain the marker and cuts each one back to its first '[', so that
    /// whatever stands before it cannot make two equal runs differ. Each kept line must contain a
    /// '['.
    /// </summary>
    static string Drops(string dir) => string.Join("\n",
        File.ReadAllLines(Path.Combine(dir, "nitrolane.log")).Where(l => l.Contains("掉落")).Select(l => l[l.IndexOf('[')..]));

    [Fact]
    public void ReplayOfARecordedSeededRun_ReproducesItsSaveByteForByte()
    {
        string root = GameProcess.TempDir("replay");
        try
        {
            string rec = Path.Combine(root, "run.rec"), a = Path.Combine(root, "a"), b = Path.Combine(root, "b");
            // The session starts from a save of its own: the replay must bring it along.
            Directory.CreateDirectory(a);
            File.WriteAllText(Path.Combine(a, GameTags.PeresistDataFile),
                "{\"CoinCount\":777,\"PerformanceCount\":100,\"CarIds\":\"1\",\"CurrentCar\":1,\"SpeedLevel\":2,\"AccelerateLevel\":1,\"CoinUpLevel\":1,\"OwnProp\":\"[]\",\"CurrentMission\":2,\"BestRecord\":10}");
            // The seed, frame count and autoplay are given only here. The replay below gets none
            // of them and starts in an empty folder, so all that shapes the run has to come from
            // the recording.
            var recorded = GameProcess.Run("--headless", "--autoplay", "--seed", "7", "--frames", "9000", "--data-dir", a, "--record", rec);
            Assert.True(recorded.Code == 0, recorded.ToString());
            var replayed = GameProcess.Run("--headless", "--data-dir", b, "--replay", rec);
            Assert.True(replayed.Code == 0, replayed.ToString());

            string save = File.ReadAllText(Path.Combine(a, GameTags.PeresistDataFile));
            // Enough play for it to matter: runs were settled and props dropped.
            Assert.Contains("PropCount", save);
            // Two empty lists would also be equal, so the comparison below counts only if
            // something was dropped.
            Assert.NotEqual("", Drops(a));
            Assert.Equal(File.ReadAllBytes(Path.Combine(a, GameTags.PeresistDataFile)), File.ReadAllBytes(Path.Combine(b, GameTags.PeresistDataFile)));
            Assert.Equal(Drops(a), Drops(b));
        }
        finally
        {
            GameProcess.Delete(root);
        }
    }

    // how the recording is spoilt → the refusal's words
    [Theory]
    [InlineData("byte", "its checksum does not match")]
    [InlineData("cut", "it has no end")]
    [InlineData("version", "it was recorded by version 0.0.1-old of the game")]
    [InlineData("foreign", "is not a Nitro Lane recording")]
    [InlineData("missing", "cannot read the recording")]
    public void DamagedOrForeignRecording_IsRefusedWithAPlainMessage(string spoil, string words)
    {
        string root = GameProcess.TempDir("replay-bad");
        try
        {
            string rec = Path.Combine(root, "run.rec");
            var recorded = GameProcess.Run("--headless", "--frames", "30", "--data-dir", Path.Combine(root, "a"), "--record", rec);
            Assert.True(recorded.Code == 0, recorded.ToString());
            string text = File.ReadAllText(rec);
            switch (spoil)
            {
                // Goes to the third character of the line after the one with "start " and swaps
                // it: '0' becomes '1', anything else becomes '0', so the text is sure to change
                // while its length stays the same.
                case "byte": int i = text.IndexOf("\n", text.IndexOf("start ")) + 3; text = text[..i] + (text[i] == '0' ? '1' : '0') + text[(i + 1)..]; break;
                case "cut": text = text[..(text.Length * 2 / 3)]; break;
                case "version":
                    // Written back through the game's own recording class, so the file is well
                    // formed and only its version is foreign.
                    var r = InputRecording.Parse(text, rec, GameFlags.Recordings);
                    r.Version = "0.0.1-old";
                    r.Save(rec);
                    text = File.ReadAllText(rec);
                    break;
                case "foreign": text = "{\"CoinCount\": 5}\n"; break;
                case "missing": File.Delete(rec); break;
            }
            // Writing the text back would recreate the file that the "missing" case has just
            // deleted.
            if (spoil != "missing") File.WriteAllText(rec, text);
            var exit = GameProcess.Run("--headless", "--frames", "30", "--data-dir", Path.Combine(root, "b"), "--replay", rec);
            Assert.True(exit.Code == 1, exit.ToString());
            Assert.Contains(words, exit.Err);
            // A single line also rules out a stack trace.
            Assert.Single(exit.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.False(File.Exists(Path.Combine(root, "b", GameTags.PeresistDataFile)), "a refused replay must not write a save");
        }
        finally
        {
            GameProcess.Delete(root);
        }
    }
}
