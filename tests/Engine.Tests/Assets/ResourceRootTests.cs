/*
 * Checks what a world's resource root gives for a path and a type: which file is picked, what is
 * cached or shared, and what comes back for missing or damaged files. A test writes files into a
 * TempFiles folder, makes a world over it with NewWorld, then loads by path without extension.
 * Templates load as inactive prototypes outside any scene, and Instantiate turns them into live
 * copies in the active scene.
 */
using System.Numerics;

namespace NitroLane.Engine.Tests.Assets;

public class ResourceRootTests
{
    /// <summary>
    /// target and other name the same child but resolve to its GameObject and to its TplKinds;
    /// prefab and prefabProbe do the same with the template Fx/Hit. The asset paths must match the
    /// files CarFiles writes.
    /// </summary>
    const string Car = """
    {"objects": [
      {"name": "Car", "components": [{"type": "TplKinds", "target": {"ref": "Car/Wheel"}, "other": {"ref": "Car/Wheel"},
                                      "sprite": {"sprite": "Icons/Car"}, "clip": {"clip": "Audio/Horn"}, "prefab": {"template": "Fx/Hit"},
                                      "prefabProbe": {"template": "Fx/Hit"}}]},
      {"parent": "Car", "name": "Wheel", "components": [{"type": "TplKinds"}]}
    ]}
    """;

    static TempFiles CarFiles()
    {
        var f = new TempFiles();
        f.Write("Vehicles/Car.template", Car);
        f.Write("Vehicles/Car.png", TempFiles.Png(64, 32));
        f.Write("Icons/Car.png", TempFiles.Png(16, 16));
        f.Write("Icons/Car.png.json", "{\"border\": [1, 2, 3, 4]}");
        // Eight values interleaved over two channels make 4 samples per channel, the count the
        // clip later reports.
        f.Write("Audio/Horn.wav", TempFiles.Wav(22050, 2, new short[] { 1, -1, 2, -2, 3, -3, 4, -4 }));
        f.Write("Fx/Hit.template", "{\"objects\": [{\"name\": \"Hit\", \"components\": [{\"type\": \"TplProbe\", \"label\": \"hit\"}]}]}");
        return f;
    }

    /// <summary>
    /// MeshRenderer sits on both Boom and Glow, the other three counted kinds once, so a live copy
    /// must move the counts from (0, 0, 0, 0) to (2, 1, 1, 1) and its removal must bring them back.
    /// </summary>
    [Fact]
    public void ATemplatePrototype_JoinsNoRegistry_OnlyItsCopiesDo_AndAReleasedOneLeavesNothingBehind()
    {
        using var files = new TempFiles();
        files.Write("Fx/Boom.template", """
        {"objects": [
          {"name": "Boom", "components": [{"type": "MeshRenderer"}, {"type": "ParticleSystem"}, {"type": "BoxCollider"}]},
          {"parent": "Boom", "name": "Glow", "components": [{"type": "MeshRenderer"}, {"type": "LineRenderer"}, {"type": "Light"}]}
        ]}
        """);
        var w = files.NewWorld();
        var r = w.Renderables;
        for (int round = 0; round < 3; round++)
        {
            var proto = w.Resources.Load<GameObject>("Fx/Boom");
            Assert.NotNull(proto);
            Assert.Equal((0, 0, 0, 0), (r.MeshRendererCount, r.ParticleSystemCount, r.Lines.Count, r.Lights.Count));
            var copy = EngineObject.Instantiate(proto);
            Assert.Equal((2, 1, 1, 1), (r.MeshRendererCount, r.ParticleSystemCount, r.Lines.Count, r.Lights.Count));
            EngineObject.Destroy(copy);
            w.Step(1 / 60f);
            w.Resources.UnloadUnusedAssets(); // what a scene change does
            Assert.Equal((0, 0, 0, 0), (r.MeshRendererCount, r.ParticleSystemCount, r.Lines.Count, r.Lights.Count));
        }
    }

    /// <summary>
    /// Vehicles holds both Car.template and Car.png, so the type argument has to pick the file. No
    /// sound has that path, so asking for an AudioClip gives null.
    /// </summary>
    [Fact]
    public void OnePath_HoldsATemplateAndASprite_TheKindAskedForDecides()
    {
        using var files = CarFiles();
        var w = files.NewWorld();

        var proto = w.Resources.Load<GameObject>("Vehicles/Car");
        var sprite = w.Resources.Load<Sprite>("Vehicles/Car");
        var texture = w.Resources.Load<Texture2D>("Vehicles/Car");

        Assert.Equal("Car", proto.name);
        // This picture has no .json beside it: the sprite covers the full 64 by 32 pixels and is
        // named after the last part of the path.
        Assert.Equal(("Car", new Vector4(0, 0, 64, 32)), (sprite.name, sprite.rect));
        Assert.Same(texture, sprite.texture);
        Assert.Equal((64, 32), (texture.width, texture.height));
        Assert.Same(proto, w.Resources.Load<GameObject>("Vehicles/Car")); // built once
        Assert.Same(proto.GetComponent<TplKinds>(), w.Resources.Load<TplKinds>("Vehicles/Car"));
        Assert.Null(w.Resources.Load<AudioClip>("Vehicles/Car"));
    }

    /// <summary>
    /// Bad input has to come back as a plain null for all three types, since an exception would
    /// fail the test. Vehicles/car differs from a real path by case alone and must still find
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("Nope/Missing")]
    [InlineData("Vehicles/car")]            // case matters on Linux
    [InlineData("../Vehicles/Car")]         // stays inside the root
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData(null)]
    public void MissingOrInvalidPath_YieldsNone_WithoutException(string path)
    {
        using var files = CarFiles();
        var w = files.NewWorld();
        Assert.Null(w.Resources.Load<GameObject>(path));
        Assert.Null(w.Resources.Load<Sprite>(path));
        Assert.Null(w.Resources.Load<AudioClip>(path));
    }

    /// <summary>
    /// References in a template share the cache with direct loads, which is why Assert.Same can
    /// compare them. The fields are read from the prototype itself, without a copy.
    /// </summary>
    [Fact]
    public void TemplateReferences_ResolveThroughTheRoot()
    {
        using var files = CarFiles();
        var w = files.NewWorld();
        var k = w.Resources.Load<TplKinds>("Vehicles/Car");

        Assert.Same(w.Resources.Load<Sprite>("Icons/Car"), k.sprite);
        Assert.Equal(new Vector4(1, 2, 3, 4), k.sprite.border);
        Assert.Same(w.Resources.Load<GameObject>("Fx/Hit"), k.prefab);
        Assert.Same(k.prefab.GetComponent<TplProbe>(), k.prefabProbe);
        Assert.Equal(("Horn", 22050, 2, 4), (k.clip.name, k.clip.frequency, k.clip.channels, k.clip.samples));
        Assert.Equal(4 / 22050f, k.clip.length, 6);
        Assert.Null(k.clip.Data); // samples stay on disk until asked for
        // This call fills Data from the file, so the null check above has to come first.
        Assert.True(WaveFile.LoadSamples(k.clip));
        Assert.Equal(new short[] { 1, -1, 2, -2, 3, -3, 4, -4 }, k.clip.Data);
    }

    /// <summary>
    /// References inside the template's own tree must move to the matching object in the copy,
    /// while references to assets stay shared. Otherwise both cars would hold the prototype's
    /// wheel.
    /// </summary>
    [Fact]
    public void Instantiate_GivesDeepCopies_WhoseReferencesPointAtTheirOwnChildren()
    {
        using var files = CarFiles();
        var w = files.NewWorld();
        var proto = w.Resources.Load<GameObject>("Vehicles/Car");

        var a = EngineObject.Instantiate(proto);
        var b = EngineObject.Instantiate(proto);

        foreach (var copy in new[] { a, b })
        {
            var k = copy.GetComponent<TplKinds>();
            var wheel = copy.transform.GetChild(0).gameObject;
            Assert.Same(wheel, k.target);
            Assert.Same(wheel.GetComponent<TplKinds>(), k.other);
            Assert.Same(proto.GetComponent<TplKinds>().prefab, k.prefab); // assets stay shared
            Assert.True(copy.activeInHierarchy);
            Assert.Same(w.ActiveScene, copy.scene);
        }
        Assert.NotSame(a.transform.GetChild(0), b.transform.GetChild(0));
        Assert.False(proto.activeInHierarchy);
        Assert.Null(proto.scene);
    }

    /// <summary>
    /// The tree is A, then B under A, then C under B, with C switched off. Hooks run parent before
    /// child within a phase, and C gets neither Awake nor Start while inactive.
    /// </summary>
    [Fact]
    public void FreshInstance_RunsEveryAwakeBeforeAnyStart()
    {
        using var files = new TempFiles();
        string ch = HookSink.NewChannel();
        files.Write("Tree.template", "{\"objects\": [" +
            $"{{\"name\":\"A\",\"components\":[{{\"type\":\"TplProbe\",\"channel\":\"{ch}\",\"label\":\"a\"}}]}}," +
            $"{{\"parent\":\"A\",\"name\":\"B\",\"components\":[{{\"type\":\"TplProbe\",\"channel\":\"{ch}\",\"label\":\"b\"}}]}}," +
            $"{{\"parent\":\"A/B\",\"name\":\"C\",\"active\":false,\"components\":[{{\"type\":\"TplProbe\",\"channel\":\"{ch}\",\"label\":\"c\"}}]}}]}}");
        var w = files.NewWorld();
        var proto = w.Resources.Load<GameObject>("Tree");
        Assert.Empty(HookSink.For(ch)); // a prototype never runs

        var copy = EngineObject.Instantiate(proto);
        w.Step(1 / 60f);

        Assert.Equal(new[] { "a:Awake", "b:Awake", "a:Start", "b:Start" }, HookSink.For(ch));
        // The path starts below the copy, so A is left out, and it reaches C although C is
        // inactive. No step follows, so Awake has to run inside SetActive.
        copy.transform.Find("B/C").gameObject.SetActive(true);
        Assert.Equal("c:Awake", HookSink.For(ch)[^1]);
    }

    /// <summary>
    /// The files are all called Bad, so one path loads them whatever the kind. The first value
    /// picks the type to ask for; template and two roots both fall to GameObject.
    /// </summary>
    public static TheoryData<string, string, byte[]> Damaged => new()
    {
        { "template", "Bad.template", "{\"objects\": [{\"name\": \"X\", \"components\": [{\"type\": \"Nope\"}]}]}"u8.ToArray() },
        { "two roots", "Bad.template", "{\"objects\": [{\"name\": \"X\"}, {\"name\": \"Y\"}]}"u8.ToArray() },
        { "sprite", "Bad.png", "not a png at all, just text"u8.ToArray() },
        { "clip", "Bad.wav", "RIFF....WAVEjunk"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedFile_LogsOneErrorNamingIt_AndYieldsNone(string kind, string file, byte[] bytes)
    {
        using var files = new TempFiles();
        string path = files.Write(file, bytes);
        var w = files.NewWorld();
        Type type = kind switch { "sprite" => typeof(Sprite), "clip" => typeof(AudioClip), _ => typeof(GameObject) };
        Log.Capture(true);
        try
        {
            Assert.Null(w.Resources.Load("Bad", type));
            // The second load must give null again without adding a second log line, so the
            // failure has to be remembered.
            Assert.Null(w.Resources.Load("Bad", type));
            var lines = (Log.Captured ?? new List<string>()).Where(l => l.Contains(path)).ToList();
            Assert.Single(lines);
            Assert.StartsWith("[error]", lines[0]);
        }
        finally { Log.Capture(false); }
    }

    /// <summary>
    /// A needs B and B needs A. Following the references blindly would not end, so the load has to
    /// notice the circle and give null.
    /// </summary>
    [Fact]
    public void TemplatesReferringToEachOther_AreDamaged_NotALoop()
    {
        using var files = new TempFiles();
        files.Write("A.template", "{\"objects\":[{\"name\":\"A\",\"components\":[{\"type\":\"TplKinds\",\"prefab\":{\"template\":\"B\"}}]}]}");
        files.Write("B.template", "{\"objects\":[{\"name\":\"B\",\"components\":[{\"type\":\"TplKinds\",\"prefab\":{\"template\":\"A\"}}]}]}");
        var w = files.NewWorld();
        Assert.Null(w.Resources.Load<GameObject>("A"));
    }

    /// <summary>
    /// The picture starts as 16 by 16 and is overwritten with 8 by 4. The cache keeps giving the
    /// old texture until the unload, even though the file has already changed.
    /// </summary>
    [Fact]
    public void Unload_ForgetsTheCache_SoAChangedFileIsReadAgain()
    {
        using var files = CarFiles();
        var w = files.NewWorld();
        var first = w.Resources.Load<Texture2D>("Icons/Car");
        files.Write("Icons/Car.png", TempFiles.Png(8, 4));
        Assert.Same(first, w.Resources.Load<Texture2D>("Icons/Car"));

        w.Resources.UnloadUnusedAssets();

        Assert.Equal((8, 4), (w.Resources.Load<Texture2D>("Icons/Car").width, w.Resources.Load<Texture2D>("Icons/Car").height));
    }

    /// <summary>
    /// The static Resources class takes no world and must reach the one NewWorld just made. Two
    /// sprites come back because CarFiles writes two pictures, both named Car.
    /// </summary>
    [Fact]
    public void StaticFacadeAndLoadAll_UseTheCurrentWorld()
    {
        using var files = CarFiles();
        var w = files.NewWorld();
        Assert.Same(w.Resources.Load<Sprite>("Icons/Car"), Resources.Load<Sprite>("Icons/Car"));
        Assert.Equal(new[] { "Car", "Car" }, Resources.LoadAll<Sprite>("").Select(s => s.name));
        Assert.Equal(new[] { "Horn" }, Resources.LoadAll<AudioClip>("Audio").Select(c => c.name));
    }
}
