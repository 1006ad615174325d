using System.Numerics;
using NitroLane.Engine;

namespace NitroLane.Tests.GameRun;

/// <summary>The keyboard and the gamepad drive the car through the same controls as the finger's drag.</summary>
public class KeyPadTests
{
    // The car template's gain from drag pixels to offset, and its offset bound.
    const float Gain = 2f, OffsetMax = 2.5f;
    const int Warmup = 10;

    /// <summary>One frame's keys and pad, from a short spec: "Right", "D", "Left+A", "pad:0.6", "" (nothing).</summary>
    static void Apply(InputState input, string spec)
    {
        foreach (var k in new[] { KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.A, KeyCode.D }) input.SetKey(k, false);
        input.SetPad(false, Vector2.Zero, 0, 0);
        foreach (var part in spec.Split('+', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part.StartsWith("pad:"))
                input.SetPad(true, new Vector2(float.Parse(part[4..], System.Globalization.CultureInfo.InvariantCulture), 0), 0, 0);
            else
                input.SetKey(part switch { "Right" => KeyCode.RightArrow, "Left" => KeyCode.LeftArrow, _ => Enum.Parse<KeyCode>(part) }, true);
        }
    }

    /// <summary>The car on the road at a pinned speed, so only steering differs between two drives.</summary>
    static RunFixture Drive()
    {
        var f = new RunFixture(7).BuildRun();
        f.Step();
        f.Move.MinMoveSpeed = f.Move.MaxMoveSpeed = f.Move.MoveSpeed = 40f;
        f.Player.LaunchCar();
        f.Player.IsInvicible = true;
        return f;
    }

    /// <summary>Per frame: the offset, the look target's local x and the body's world x.</summary>
    static (float, float, float) Sample(RunFixture f) =>
        (f.Move.OffsetX, f.Move.LookDir.localPosition.X, f.Move.MeshObj.transform.position.X);

    // frames of input (spec × count, in order) → the offset on the last frame
    [Theory]
    [InlineData("Right*5", 2.5f * 5 / 15)]                   // a third of the way in a twelfth of a second
    [InlineData("D*15", 2.5f)]                               // full lock after a quarter second
    [InlineData("Left*40", -2.5f)]                           // and it stays there
    [InlineData("A*3", -0.5f)]
    [InlineData("Right*15,*5", 2.5f * 10 / 15)]              // released: back towards the centre at the same rate
    [InlineData("Right*15,*20", 0f)]                         // and back at the centre
    [InlineData("Right*15,Left*6", 2.5f * 9 / 15)]           // reversing ramps back through the centre
    [InlineData("Right*15,Left*30", -2.5f)]
    [InlineData("Right+Left*10", 0f)]                        // both at once cancel
    [InlineData("pad:0.6*20", 2.5f * 0.5f)]                  // the stick past the dead zone, rescaled
    [InlineData("pad:-1*20", -2.5f)]
    [InlineData("pad:0.15*20", 0f)]                          // inside the dead zone
    public void KeysAndStick_SteerAsTheEquivalentDrag(string script, float lastOffset)
    {
        var steps = script.Split(',').SelectMany(s =>
        {
            var p = s.Split('*');
            return Enumerable.Repeat(p[0], int.Parse(p[1]));
        }).ToList();

        var keyed = new List<(float offset, float look, float body)>();
        using (var f = Drive())
        {
            for (int i = 0; i < Warmup + steps.Count; i++)
            {
                Apply(f.W.Input, i < Warmup ? "" : steps[i - Warmup]);
                f.Step();
                keyed.Add(Sample(f));
            }
        }
        Assert.Equal(lastOffset, keyed[^1].offset, 4);

        // The drag that asks for the same offsets: pixels = offset / (dt × gain), after the finger's hold time.
        var dragged = new List<(float offset, float look, float body)>();
        using (var f = Drive())
        {
            float x = 360f;
            for (int i = 0; i < Warmup + steps.Count; i++)
            {
                if (i >= Warmup) x += keyed[i].offset / (RunFixture.Dt * Gain);
                f.W.Input.SetPointer(new Vector2(x, 600), true);
                f.Step();
                dragged.Add(Sample(f));
            }
        }
        for (int i = 0; i < keyed.Count; i++)
        {
            Assert.True(MathF.Abs(keyed[i].offset - dragged[i].offset) < 1e-3f, $"frame {i}: offset {keyed[i].offset} by keys, {dragged[i].offset} by drag");
            Assert.True(MathF.Abs(keyed[i].look - dragged[i].look) < 1e-3f, $"frame {i}: look target x {keyed[i].look} by keys, {dragged[i].look} by drag");
            Assert.True(MathF.Abs(keyed[i].body - dragged[i].body) < 1e-2f, $"frame {i}: body x {keyed[i].body} by keys, {dragged[i].body} by drag");
        }
        Assert.InRange(MathF.Abs(keyed[^1].offset), 0f, OffsetMax);
    }

    static (RunFixture f, PlayerMoveAction m) StandingCar()
    {
        var f = new RunFixture(3);
        f.Car = RunFixture.Spawn("Common/PlayerCar");
        f.Move = f.Car.GetComponent<PlayerMoveAction>();
        f.Step();
        f.Move.MinMoveSpeed = 13f; f.Move.MaxMoveSpeed = 40f; f.Move.AccelerateMultipy = 10f; f.Move.MoveSpeed = 13f;
        f.Move.LaunchCar = true;
        return (f, f.Move);
    }

    // what is held for a second → speed (from 13, +10 a second while accelerating, as with the finger down)
    [Theory]
    [InlineData("finger", 23f)]
    [InlineData("Up", 23f)]
    [InlineData("W", 23f)]
    [InlineData("Space", 23f)]
    [InlineData("trigger:1", 23f)]
    [InlineData("trigger:0.7", 23f)]
    [InlineData("trigger:0.3", 13f)]                          // a trigger barely touched does not count
    [InlineData("padA", 23f)]
    [InlineData("Down", 13f)]                                 // not an accelerator
    [InlineData("", 13f)]
    public void Accelerators_SpeedUpAsTheHeldFinger(string held, float expected)
    {
        var (f, m) = StandingCar();
        using (f)
        {
            var i = f.W.Input;
            for (int n = 0; n < 60; n++)
            {
                i.SetPointer(new Vector2(360, 600), held == "finger");
                if (held.StartsWith("trigger:"))
                    i.SetPad(true, Vector2.Zero, 0, float.Parse(held[8..], System.Globalization.CultureInfo.InvariantCulture));
                else if (held == "padA") { i.SetPad(true, Vector2.Zero, 0, 0); i.SetPadButton(PadButton.A, true); }
                else if (held is "Up") i.SetKey(KeyCode.UpArrow, true);
                else if (held is "Down") i.SetKey(KeyCode.DownArrow, true);
                else if (held is "W" or "Space") i.SetKey(Enum.Parse<KeyCode>(held), true);
                f.Step();
            }
            Assert.Equal(expected, m.MoveSpeed, 2);
        }
    }

    /// <summary>The last device touched steers: a key pressed while the finger rests, then the finger dragging again.</summary>
    [Fact]
    public void TheLastDeviceUsed_Steers()
    {
        using var f = Drive();
        var i = f.W.Input;
        float x = 360f;
        void Frame(bool right, float dx)
        {
            x += dx;
            i.SetPointer(new Vector2(x, 600), true);
            i.SetKey(KeyCode.RightArrow, right);
            f.Step();
        }
        for (int n = 0; n < Warmup; n++) Frame(false, 0);
        for (int n = 0; n < 15; n++) Frame(true, 0);
        Assert.Equal(OffsetMax, f.Move.OffsetX, 4);        // the resting finger does not hold the keys back
        Frame(true, -30);
        Assert.Equal(-30f * RunFixture.Dt * Gain, f.Move.OffsetX, 4);  // the finger moved: it steers, the key still held
        Frame(true, 0);
        Assert.Equal(0f, f.Move.OffsetX, 4);
    }
}
