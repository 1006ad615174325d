/*
 * Plays 1200 frames of a run and prints the car and HUD every 120 frames, then up to 60 captured
 * log lines; it asserts nothing itself, so it serves for reading its output.
 */
using NitroLane.Engine;
using NitroLane.Tests.Scenes;
using Xunit.Abstractions;

namespace NitroLane.Tests.GameRun.Flow;

public class RunProbe
{
    readonly ITestOutputHelper o;
    public RunProbe(ITestOutputHelper o) => this.o = o;

    [Fact]
    public void Probe()
    {
        using var f = new GameFlow();
        f.BootToStart();
        f.Press("GameStartCanvas/BottomButs/TapStartGameBut");
        f.GoTo("GameRun");
        var car = GameObject.FindWithTag("Player");
        o.WriteLine("car " + car?.transform.position);
        var mgr = GameObject.Find("GameRunMgr")?.GetComponent<GameRunMgr>();
        for (int i = 0; i < 60 * 20; i++)
        {
            // The finger is up through frame 120 and down from frame 121 on.
            f.W.Input.SetPointer(new System.Numerics.Vector2(360, 400), i > 120);
            f.Step();
            if (i % 120 == 0) o.WriteLine($"{i}: car {car?.transform.position} speed {mgr?.UICtrl.SpeedText?.text} time {mgr?.UICtrl.RemainTimeText?.text} count '{mgr?.UICtrl.CountTimeText?.text}'");
        }
        foreach (var l in (Log.Captured ?? new()).Take(60)) o.WriteLine(l);
    }
}
