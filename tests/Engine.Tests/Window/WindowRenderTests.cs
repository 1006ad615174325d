/*
 * Checks that the picture in a real window agrees with the engine's coordinates: the direction of
 * +X, the camera's projection and the orientation of textures. Each test creates a World, places a
 * tagged main camera and unlit coloured shapes, and gets the last frame from WindowRun.Run.
 * Positions are then compared either by the mean x of a colour or by projecting a world point with
 * WorldToScreenPoint and reading that pixel through AtScreen, which shares its bottom-left origin.
 */
using System.Numerics;
using NitroLane.Engine;

namespace NitroLane.Engine.Tests.Window;

/// <summary>Pictures from a real window (under a virtual X server in CI). Each returns early when no display is set.</summary>
[Collection("Window")]
public class WindowRenderTests
{
    /// <summary>
    /// The limits leave room for slight colour shifts, yet a pixel cannot count as both red and
    /// blue.
    /// </summary>
    static bool Red((byte r, byte g, byte b) c) => c.r > 180 && c.g < 60 && c.b < 60;
    static bool Blue((byte r, byte g, byte b) c) => c.b > 180 && c.r < 60 && c.g < 60;

    static GameObject Cube(string name, Vector3 at, Color color, float size = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = Vector3.One * size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = "cube";
        // Unlit, so the pixels keep the material's colour and the colour tests above can recognise
        // them.
        r.material = new Material(color) { unlit = true };
        return go;
    }

    static Camera MainCamera(Vector3 at, Quaternion rotation)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = at;
        go.transform.rotation = rotation;
        return go.AddComponent<Camera>();
    }

    [SkippableFact]
    public void PlusXIsOnTheRightOfTheScreen_WhenDisplayIsSet()
    {
        var w = new World(seed: 1);
        MainCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        Cube("Right", new Vector3(2, 0, 0), Color.red);
        Cube("Left", new Vector3(-2, 0, 0), Color.blue);
        var shot = WindowRun.Run(w, 3);
        double red = shot.MeanX(Red), blue = shot.MeanX(Blue);
        // MeanX returns NaN when no pixel matches. Testing that first separates a cube that is
        // missing from one on the wrong side.
        Assert.False(double.IsNaN(red), "no red pixels");
        Assert.False(double.IsNaN(blue), "no blue pixels");
        Assert.True(red > shot.Width / 2.0, $"red at {red}, centre {shot.Width / 2.0}");
        Assert.True(blue < shot.Width / 2.0, $"blue at {blue}");
    }

    public static TheoryData<float, float, float, float, bool> Views => new()
    {
        // yaw, pitch, dutch, field of view, orthographic
        { 0, 0, 0, 60, false },
        { 25, 10, 0, 50, false },
        { -30, -15, 12, 70, false },
        { 15, 20, -8, 60, true },
    };

    [SkippableTheory]
    [MemberData(nameof(Views))]
    public void ProjectedCentreShowsTheCube_WhenDisplayIsSet(float yaw, float pitch, float dutch, float fov, bool ortho)
    {
        var w = new World(seed: 1);
        // Euler takes pitch before yaw, the reverse of the theory's parameters. Roll stays 0 here
        // because dutch is set on the camera, so the cubes below are placed without it and the
        // projection has to account for it.
        var rot = MathUtil.Euler(pitch, yaw, 0);
        var camPos = new Vector3(1, 2, -3);
        var cam = MainCamera(camPos, rot);
        cam.dutch = dutch;
        cam.fieldOfView = fov;
        cam.orthographic = ortho;
        cam.orthographicSize = 6;
        // Cubes placed off the view axis, in front of the camera.
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        // Twelve units ahead, then offset right and up; the blue cube mirrors it left and down.
        // Off-centre points are needed because the view's centre would stay put under a wrong
        // roll, scale or mirrored axis.
        var red = Cube("Red", camPos + fwd * 12 + right * 2.5f + up * 1.5f, Color.red, 1.2f);
        var blue = Cube("Blue", camPos + fwd * 12 - right * 2.5f - up * 1.5f, Color.blue, 1.2f);
        Vector3 sr = default, sb = default;
        var shot = WindowRun.Run(w, 3, perFrame: (world, i) => { });
        // The cubes' centres are projected with the same camera that drew the frame, so a mismatch
        // between WorldToScreenPoint and the renderer lands the sample off the cube.
        sr = cam.WorldToScreenPoint(red.transform.position);
        sb = cam.WorldToScreenPoint(blue.transform.position);
        Assert.True(Red(shot.AtScreen(sr.X, sr.Y)), $"pixel at projected red centre {sr} is {shot.AtScreen(sr.X, sr.Y)}");
        Assert.True(Blue(shot.AtScreen(sb.X, sb.Y)), $"pixel at projected blue centre {sb} is {shot.AtScreen(sb.X, sb.Y)}");
    }

    [SkippableFact]
    public void TexturesShowUprightAndUnmirrored_WhenDisplayIsSet()
    {
        var w = new World(seed: 1);
        MainCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        // 2 x 2 pixels: top row red | blue, bottom row green | white.
        var tex = new Texture2D
        {
            name = "quarters", width = 2, height = 2,
            Pixels = new byte[] { 255, 0, 0, 255, 0, 0, 255, 255, 0, 255, 0, 255, 255, 255, 255, 255 },
        };
        var go = new GameObject("Picture");
        go.transform.localScale = new Vector3(8, 8, 1);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = "quad";
        // White leaves the texture's colours untinted.
        r.material = new Material(Color.white) { unlit = true, mainTexture = tex };
        var shot = WindowRun.Run(w, 2);
        var cam = w.MainCamera;
        (byte r, byte g, byte b) At(float x, float y) { var p = cam.WorldToScreenPoint(new Vector3(x, y, 0)); return shot.AtScreen(p.X, p.Y); }
        // Samples lie 2.5 units from both centre lines, clear of the seams where filtering could
        // mix neighbouring texels. Red left of blue rules out a mirrored picture; green below red
        // rules out one upside down.
        Assert.True(Red(At(-2.5f, 2.5f)), $"top left is {At(-2.5f, 2.5f)}");
        Assert.True(Blue(At(2.5f, 2.5f)), $"top right is {At(2.5f, 2.5f)}");
        var bl = At(-2.5f, -2.5f);
        Assert.True(bl.g > 180 && bl.r < 80 && bl.b < 80, $"bottom left is {bl}");
    }
}
