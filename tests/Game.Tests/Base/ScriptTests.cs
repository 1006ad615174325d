/*
 * Checks how a scripted headless session ends, by its exit status and the script line it reports.
 * Each case holds its steps in one string, which RunScript turns into a file in a temporary folder
 * and hands to GameProcess.Run; the test then judges the GameExit that comes back. The cases cover
 * scripts that pass, taps and expectations that fail, unknown steps and keys, and a wait cut off
 * by the frame limit.
 */
namespace NitroLane.Tests.Base;

/// <summary>Input scripts drive the real game headless: taps go through hit testing, a failing step ends with status 3.</summary>
public class ScriptTests
{
    static GameExit RunScript(string script, int frames = 4000, params string[] more)
    {
        string dir = GameProcess.TempDir("script");
        try
        {
            string file = Path.Combine(dir, "steps.txt");
            File.WriteAllText(file, script.Replace('|', '\n'));
            var args = new List<string> { "--headless", "--frames", frames.ToString(), "--data-dir", Path.Combine(dir, "data"), "--script", file };
            args.AddRange(more);
            return GameProcess.Run(args);
        }
        finally
        {
            GameProcess.Delete(dir);
        }
    }

    // steps ('|' between lines) → status, and the line the game ends with ("" for none)
    [Theory]
    [InlineData("# settings, opened and closed|tap GameStartCanvas/SettingBut|expect UISettingWindow/Title text \"SETTINGS\"|tap UISettingWindow/CloseBut|expect UISettingWindow inactive", 0, "")]
    [InlineData("tap GameStartCanvas/CategoryBut|expect GameStartCanvas inactive|key Escape|expect GameStartCanvas/CategoryBut active", 0, "")]
    [InlineData("wait 0.5|tap GameStartCanvas/NoSuchBut", 3, "script line 2: cannot tap GameStartCanvas/NoSuchBut: no such object")]
    [InlineData("tap GameStartCanvas/SettingBut|tap GameStartCanvas/SignBut", 3, "script line 2: cannot tap GameStartCanvas/SignBut: it is covered by GameStartCanvas/UISettingWindow(Clone)")]
    [InlineData("tap GameStartCanvas/SettingBut|tap UISettingWindow/CloseBut|wait 2|tap UISettingWindow/CloseBut", 3, "script line 4: cannot tap UISettingWindow/CloseBut: it is not active")]
    [InlineData("|expect GameStartCanvas/CoinText text \"a million\"", 3, "script line 2: expected GameStartCanvas/CoinText text \"a million\", but its text is \"")]
    [InlineData("wait 3|expect GameStartCanvas/BottomButs inactive", 3, "script line 2: expected GameStartCanvas/BottomButs inactive, but it is active")]
    [InlineData("wait 1|jump 3", 3, "script line 2: unknown step 'jump'")]
    [InlineData("key Hyperdrive", 3, "script line 1: no key named 'Hyperdrive'")]
    [InlineData("wait 100", 3, "script line 1: not done when the frame limit (--frames 300) was reached")]
    public void Script_EndsWithItsStatusAndLine(string steps, int status, string line)
    {
        // Only the unfinished wait gets 300 frames, the limit its expected message quotes.
        var exit = RunScript(steps, steps.StartsWith("wait 100") ? 300 : 4000);
        Assert.True(exit.Code == status, exit.ToString());
        if (line.Length > 0)
        {
            // Other error output is let through, but exactly one line may speak of a script line.
            var errors = exit.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("script line")).ToList();
            Assert.True(errors.Count == 1, exit.ToString());
            Assert.Contains(line, errors[0]);
        }
    }
}
