/*
 * Runs the static Log against a real folder in the temp path to show that logs rotate by size,
 * both while lines are written and when a file is opened. Each test instance gets its own folder
 * name, and Dispose closes the log before deleting that folder. Log state is shared by the
 * process, so a test that changes it has to put it back.
 */
namespace NitroLane.Engine.Tests.Core;

/// <summary>The log file stays a few files of bounded size however long the game is played.</summary>
[Collection("EngineLog")]
public class LogFileTests : IDisposable
{
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "nitrolane-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // An open log file can block the delete on Windows, so it is closed first, even after a
        // failed assert.
        Log.CloseFile();
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ALongLog_RotatesIntoAFewFilesOfBoundedSize()
    {
        string path = Path.Combine(m_Dir, "game.log");
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            Log.OpenFile(path);
            string line = new string('x', 1000);
            long total = 0;
            // The total counts message characters only, so at least KeptFiles + 2 full files'
            // worth is written and the oldest content has to go.
            for (int i = 0; total < Log.MaxFileBytes * (Log.KeptFiles + 2); i++, total += line.Length) Log.Info(line);
        }
        finally
        {
            Log.CloseFile();
            Log.ToConsole = console;
        }
        var files = Directory.GetFiles(m_Dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "game.log", "game.log.1", "game.log.2", "game.log.3" }, files);
        foreach (var f in Directory.GetFiles(m_Dir))
            Assert.True(new FileInfo(f).Length <= Log.MaxFileBytes + 2048, $"{f} is {new FileInfo(f).Length} bytes");
    }

    [Fact]
    public void ALogFileLeftLargeByAnEarlierRun_MovesAsideWhenOpened()
    {
        Directory.CreateDirectory(m_Dir);
        string path = Path.Combine(m_Dir, "game.log");
        // SetLength makes a file of exactly the limit without writing it, so reaching the limit
        // already counts as full.
        using (var fs = new FileStream(path, FileMode.Create)) fs.SetLength(Log.MaxFileBytes);
        Log.OpenFile(path);
        Log.CloseFile();
        Assert.Equal(Log.MaxFileBytes, new FileInfo(path + ".1").Length);
        Assert.True(new FileInfo(path).Length < 1024);
    }
}
