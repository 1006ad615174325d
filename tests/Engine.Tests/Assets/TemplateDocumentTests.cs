/*
 * Checks the two stages that turn template text into objects. Parse reads and checks a file and
 * throws an AssetLoadException naming file, object and field when something is wrong; Build then
 * makes prototype objects in a world from the parsed document, and can be called more than once.
 * The bad files come from the BadFiles table, while EveryKind is one valid text shared by the
 * tests for field values and for independent builds.
 */
using System.Numerics;

namespace NitroLane.Engine.Tests.Assets;

public class TemplateDocumentTests
{
    /// <summary>
    /// Wraps records in the top-level list. The caller puts the commas between records, so a parent
    /// and child are passed as one string.
    /// </summary>
    static string Objects(string records) => "{\"objects\": [" + records + "]}";

    /// <summary>
    /// Object path and field are compared exactly, the problem as part of the message. The object
    /// path is null when the fault lies outside any object, #0 when the first object has no name,
    /// and otherwise parent path plus name, even if that parent does not exist (Truck/Wheel). A
    /// field inside a component starts with the component's type, as in TplKinds.ints[1]; if the
    /// type itself is unknown, the position is used instead: components[0].type.
    /// </summary>
    public static TheoryData<string, string, string, string, string> BadFiles => new()
    {
        // case, file text, object path, field, part of the problem
        { "not JSON", "{ \"objects\": [ {\"name\": ", null, null, "not valid JSON" },
        { "no objects list", "{\"things\": []}", null, "things", "unknown key" },
        { "unknown type", Objects("{\"name\":\"Car\",\"components\":[{\"type\":\"NoSuchComponent\"}]}"), "Car", "components[0].type", "unknown component type 'NoSuchComponent'" },
        { "unknown field", Objects("{\"name\":\"Car\"},{\"parent\":\"Car\",\"name\":\"Body\",\"components\":[{\"type\":\"TplKinds\",\"speed\":3}]}"), "Car/Body", "TplKinds.speed", "no settings field 'speed'" },
        { "private field not marked", Objects("{\"name\":\"Car\",\"components\":[{\"type\":\"TplProbe\",\"m_Awoken\":true}]}"), "Car", "TplProbe.m_Awoken", "no settings field" },
        { "unknown object key", Objects("{\"name\":\"Car\",\"colour\":\"#FF0000\"}"), "Car", "colour", "unknown key" },
        { "string for int", Objects("{\"name\":\"Car\",\"components\":[{\"type\":\"TplKinds\",\"i\":\"3\"}]}"), "Car", "TplKinds.i", "expected a whole number" },
        { "fraction for int", Objects("{\"name\":\"Car\",\"components\":[{\"type\":\"TplKinds\",\"i\":1.5}]}"), "Car", "TplKinds.i", "not a whole number" },
        { "byte out of range", Objects("{\"name\":\"Car\",\"components\":[{\"type\":\"TplKinds\",\"by\":300}]}"), "Car", "TplKinds.by", "out of range" },
        { "int out of range", Objects("{\"name\":\"Car\",\"components\":[{\"type\":\"TplKinds\",\"i\":3000000000}]}"), "Car", "TplKinds.i", "out of range" },
        { "number for bool", Objects("{\"name\":\"Car\",\"active\":1}"), "Car", "active", "expected true or false" },
        { "unknown enum name", Objects("{\"name\":\"Car\",\"components\":[{\"type\":\"TplKinds\",\"mode\":\"Medium\"}]}"), "Car", "TplKinds.mode", "'Medium' is not a value of TplMode" },
        { "enum as number", Objects("{\"name\":\"Car\",\"components\":[{\"type\":\"TplKinds\",\"mode\":1}]}"), "Car", "TplKinds.mode", "expected a TplMode name" },
        { "short vector", Objects("{\"name\":\"Car\",\"position\":[1,2]}"), "Car", "position", "needs 3 numbers" },
        { "bad colour", Objects("{\"name\":\"Car\",\"components\":[{\"type\":\"TplKinds\",\"hex\":\"red\"}]}"), "Car", "TplKinds.hex", "not a colour" },
        { "wrong list element", Objects("{\"name\":\"Car\",\"components\":[{\"type\":\"TplKinds\",\"ints\":[1,\"x\"]}]}"), "Car", "TplKinds.ints[1]", "expected a whole number" },
        { "unknown settings field", Objects("{\"name\":\"Car\",\"components\":[{\"type\":\"TplKinds\",\"tuning\":{\"gian\":2}}]}"), "Car", "TplKinds.tuning.gian", "no settings field" },
        { "bad reference", Objects("{\"name\":\"Car\",\"components\":[{\"type\":\"TplKinds\",\"target\":{\"ref\":\"Car/Nope\"}}]}"), "Car", "TplKinds.target", "no object at 'Car/Nope'" },
        { "reference lacks component", Objects("{\"name\":\"Car\",\"components\":[{\"type\":\"TplKinds\",\"other\":{\"ref\":\"Car/Mesh\"}}]},{\"parent\":\"Car\",\"name\":\"Mesh\"}"), "Car", "TplKinds.other", "'Car/Mesh' has no TplKinds" },
        { "ambiguous reference", Objects("{\"name\":\"Car\",\"components\":[{\"type\":\"TplKinds\",\"target\":{\"ref\":\"Car/W\"}}]},{\"parent\":\"Car\",\"name\":\"W\"},{\"parent\":\"Car\",\"name\":\"W\"}"), "Car", "TplKinds.target", "names 2 objects" },
        { "reference written as text", Objects("{\"name\":\"Car\",\"components\":[{\"type\":\"TplKinds\",\"target\":\"Car\"}]}"), "Car", "TplKinds.target", "expected {\"ref\"" },
        { "sprite for object field", Objects("{\"name\":\"Car\",\"components\":[{\"type\":\"TplKinds\",\"target\":{\"sprite\":\"A/B\"}}]}"), "Car", "TplKinds.target", "expected {\"ref\"" },
        { "resource path leaves root", Objects("{\"name\":\"Car\",\"components\":[{\"type\":\"TplKinds\",\"sprite\":{\"sprite\":\"../secret\"}}]}"), "Car", "TplKinds.sprite", "not a resource path" },
        { "missing parent path", Objects("{\"name\":\"Car\"},{\"parent\":\"Truck\",\"name\":\"Wheel\"}"), "Truck/Wheel", "parent", "no earlier object has the path 'Truck'" },
        { "parent after child", Objects("{\"parent\":\"Car\",\"name\":\"Wheel\"},{\"name\":\"Car\"}"), "Car/Wheel", "parent", "no earlier object" },
        { "no name", Objects("{\"tag\":\"Player\"}"), "#0", "name", "needs a non-empty name" },
        { "slash in name", Objects("{\"name\":\"A/B\"}"), "A/B", "name", "cannot contain '/'" },
        { "key twice", Objects("{\"name\":\"Car\",\"layer\":1,\"layer\":2}"), "Car", "layer", "given twice" },
        { "enabled on a non-behaviour", Objects("{\"name\":\"Car\",\"components\":[{\"type\":\"TplKinds\",\"enabled\":false}]}"), "Car", "TplKinds.enabled", "cannot be disabled" },
    };

    /// <summary>
    /// Parse gets no resource root here, so the rows must fail on the text alone: the path
    /// ../secret is refused for its form, without looking for a file. A null object path or field
    /// skips the matching message check.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFile_FailsWithOneMessageNamingFileObjectAndField(string @case, string text, string objectPath, string field, string problem)
    {
        using var files = new TempFiles();
        string path = files.Write("Bad.template", text);

        var e = Assert.Throws<AssetLoadException>(() => TemplateDocument.Parse(path));

        // Assert.True is used so that a failure prints the case name along with the whole message.
        Assert.True(e.Message.Contains(problem), $"{@case}: {e.Message}");
        Assert.Equal(path, e.File);
        Assert.Equal(objectPath, e.ObjectPath);
        Assert.Equal(field, e.Field);
        Assert.StartsWith(path, e.Message);
        if (objectPath != null) Assert.Contains($"object '{objectPath}'", e.Message);
        if (field != null) Assert.Contains($"field '{field}'", e.Message);
    }

    /// <summary>
    /// With the root as second argument, Parse looks the resource up itself, so a missing clip is
    /// reported before anything is built. The folder holds T.template and no sound.
    /// </summary>
    [Fact]
    public void MissingResource_WithRootGiven_IsAParseError()
    {
        using var files = new TempFiles();
        string path = files.Write("T.template", Objects("{\"name\":\"Car\",\"components\":[{\"type\":\"TplKinds\",\"clip\":{\"clip\":\"Audio/Nope\"}}]}"));

        var e = Assert.Throws<AssetLoadException>(() => TemplateDocument.Parse(path, files.Root));

        Assert.Equal(("Car", "TplKinds.clip"), (e.ObjectPath, e.Field));
        Assert.Contains("no clip at resource path 'Audio/Nope'", e.Message);
    }

    /// <summary>
    /// Assert.Throws wants the exact type, so a plain FileNotFoundException from the system would
    /// not pass: callers have one exception type to catch.
    /// </summary>
    [Fact]
    public void MissingFile_IsAnError()
    {
        var e = Assert.Throws<AssetLoadException>(() => TemplateDocument.Parse("/nonexistent/dir/X.template"));
        Assert.Contains("file not found", e.Message);
    }

    /// <summary>
    /// Besides the value kinds, this text shows what the reader tolerates: a comment line and a
    /// comma after the last object. The value of l does not fit in an int, rgba leaves out alpha,
    /// and the key untouched is missing on purpose, as its default is checked. Changing a value
    /// here means changing the assertions below.
    /// </summary>
    const string EveryKind = """
    {"objects": [
      // comments are allowed
      {"name": "Car", "tag": "Player", "layer": 5, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
       "components": [{"type": "TplKinds",
         "i": -12, "f": 1.25, "d": 0.1, "l": 9000000000, "by": 255, "b": true, "s": "héllo \"quoted\"",
         "mode": "Fast", "flags": "A, B", "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4], "q": [0, 0, 90],
         "hex": "#FF800040", "rgba": [0.5, 0.25, 1],
         "ints": [3, 1, 2], "words": ["a", "b"], "points": [[0, 0, 1], [0, 0, 2]],
         "tuning": {"gain": 2.5, "steps": [1, 2], "inner": {"gain": 3}},
         "range": {"lo": -1, "hi": 1},
         "hidden": 4.5, "secret": 42,
         "target": {"ref": "Car/Body/Mesh"}, "other": {"ref": "Car/Body"}, "place": {"ref": "Car/Body/Mesh"},
         "targets": [{"ref": "Car"}, null, {"ref": "Car/Body"}]}]},
      {"parent": "Car", "name": "Body", "active": false,
       "components": [{"type": "TplKinds", "s": null}, {"type": "TplProbe", "enabled": false, "label": "body"}]},
      {"parent": "Car/Body", "name": "Mesh", "position": [0, 0.5, 0]},
    ]}
    """;

    [Fact]
    public void EveryValueKind_RoundTripsIntoFields()
    {
        using var files = new TempFiles();
        var w = files.NewWorld();
        var doc = TemplateDocument.Parse(files.Write("Every.template", EveryKind));
        var roots = doc.Build(w, null);

        var car = Assert.Single(roots);
        Assert.Equal(new[] { "Car", "Car/Body", "Car/Body/Mesh" }, doc.ObjectPaths);
        Assert.True(car.m_IsPrototype);
        Assert.False(car.activeInHierarchy);
        Assert.Equal(("Player", 5), (car.tag, car.layer));
        Assert.Equal(new Vector3(1, 2, 3), car.transform.localPosition);
        AssertNear(MathUtil.Euler(0, 90, 0), car.transform.localRotation);
        Assert.Equal(new Vector3(2, 2, 2), car.transform.localScale);

        var k = car.GetComponent<TplKinds>();
        Assert.Equal((-12, 1.25f, 0.1, 9000000000L, (byte)255, true), (k.i, k.f, k.d, k.l, k.by, k.b));
        Assert.Equal("héllo \"quoted\"", k.s);
        Assert.Equal((TplMode.Fast, TplFlags.A | TplFlags.B), (k.mode, k.flags));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (k.v2, k.v3, k.v4));
        AssertNear(MathUtil.Euler(0, 0, 90), k.q);
        // The digits are read in pairs as red, green, blue, alpha: FF is 255 and gives 1, 80 is
        // 128, 00 is 0, and 40 is 64, so alpha is 64 / 255.
        Assert.Equal(new Color(1, 128 / 255f, 0, 64 / 255f), k.hex);
        // Three numbers are enough for a colour; the missing alpha becomes 1.
        Assert.Equal(new Color(0.5f, 0.25f, 1, 1), k.rgba);
        Assert.Equal(new[] { 3, 1, 2 }, k.ints);
        Assert.Equal(new[] { "a", "b" }, k.words);
        Assert.Equal(new[] { new Vector3(0, 0, 1), new Vector3(0, 0, 2) }, k.points);
        Assert.Equal((2.5f, 3f), (k.tuning.gain, k.tuning.inner.gain));
        Assert.Equal(new[] { 1, 2 }, k.tuning.steps);
        // The inner settings give gain alone, so steps keeps its default of null and does not take
        // the outer list.
        Assert.Null(k.tuning.inner.steps);
        Assert.Equal((-1f, 1f), (k.range.lo, k.range.hi));
        Assert.Equal((4.5f, 42), (k.Hidden, k.Secret));
        Assert.Equal(7, k.untouched); // omitted fields keep the component's own default

        var body = car.transform.GetChild(0).gameObject;
        var mesh = body.transform.GetChild(0).gameObject;
        Assert.Equal(("Body", false, "Mesh"), (body.name, body.activeSelf, mesh.name));
        Assert.True(mesh.m_IsPrototype);
        Assert.Same(mesh, k.target);
        // A ref names an object, and the field's type decides what is stored: the GameObject for
        // target, its TplKinds for other, its Transform for place. Body being inactive does not
        // matter.
        Assert.Same(body.GetComponent<TplKinds>(), k.other);
        Assert.Same(mesh.transform, k.place);
        // A null in the list keeps its place, so the later entries do not move up.
        Assert.Equal(new[] { car, null, body }, k.targets);
        Assert.Null(body.GetComponent<TplKinds>().s);
        var probe = body.GetComponent<TplProbe>();
        Assert.Equal(("body", false), (probe.label, probe.enabled));
        // (0, 0.5, 0) under a parent scaled 2 and turned about y lands 1 above the car.
        Assert.Equal(new Vector3(1, 3, 3), mesh.transform.position, new Vector3Near());
    }

    /// <summary>
    /// Both builds come from one parsed document. If they shared its lists or settings objects, a
    /// change made through one instance would show up in the other; target must likewise point into
    /// its own build's tree.
    /// </summary>
    [Fact]
    public void TwoBuilds_DoNotShareMutableValues()
    {
        using var files = new TempFiles();
        var w = files.NewWorld();
        var doc = TemplateDocument.Parse(files.Write("Every.template", EveryKind));
        var a = doc.Build(w, null)[0].GetComponent<TplKinds>();
        var b = doc.Build(w, null)[0].GetComponent<TplKinds>();
        Assert.NotSame(a.ints, b.ints);
        Assert.NotSame(a.words, b.words);
        Assert.NotSame(a.tuning, b.tuning);
        Assert.NotSame(a.target, b.target);
    }

    /// <summary>
    /// There are two ways to get a RectTransform: Panel has a rect record, while Label lists the
    /// type among its components. The second must not add another transform but set up the object's
    /// own, which is why label.parent is the panel's transform.
    /// </summary>
    [Fact]
    public void RectRecord_MakesTheTransformARectTransformWithItsSettings()
    {
        using var files = new TempFiles();
        var w = files.NewWorld();
        var doc = TemplateDocument.Parse(files.Write("Ui.template", Objects(
            "{\"name\":\"Panel\",\"rect\":{\"anchorMin\":[0,0],\"anchorMax\":[1,1],\"sizeDelta\":[-20,-40]}}," +
            "{\"parent\":\"Panel\",\"name\":\"Label\",\"components\":[{\"type\":\"RectTransform\",\"anchoredPosition\":[5,6]}]}")));
        var panel = doc.Build(w, null)[0];

        var rt = Assert.IsType<RectTransform>(panel.transform);
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(-20, -40)), (rt.anchorMin, rt.anchorMax, rt.sizeDelta));
        var label = Assert.IsType<RectTransform>(panel.transform.GetChild(0));
        Assert.Equal(new Vector2(5, 6), label.anchoredPosition);
        Assert.Same(rt, label.parent);
    }

    /// <summary>
    /// Inside a component record the key type already names the component, so Image's own type is
    /// written as m_Type. fillAmount clashes with nothing and keeps its plain name.
    /// </summary>
    [Fact]
    public void FieldNamedLikeARecordKey_IsWrittenWithTheMemberPrefix()
    {
        using var files = new TempFiles();
        var w = files.NewWorld();
        var doc = TemplateDocument.Parse(files.Write("Fill.template", Objects(
            "{\"name\":\"Bar\",\"rect\":{},\"components\":[{\"type\":\"Image\",\"m_Type\":\"Filled\",\"fillAmount\":0.25}]}")));
        var image = doc.Build(w, null)[0].GetComponent<Image>();
        Assert.Equal(Image.Type.Filled, image.type);
        Assert.Equal(0.25f, image.fillAmount);
    }

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the sign of the dot product is
    /// dropped. Equal rotations give 1; the limit of 0.9999 lets through a difference of about 1.6
    /// degrees.
    /// </summary>
    static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"{expected} vs {actual}");

    /// <summary>
    /// Needed for world positions, which pass through the parent's rotation and scale and so pick
    /// up small rounding errors that an exact comparison would reject.
    /// </summary>
    sealed class Vector3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Values that count as equal must have equal hash codes. Two nearby vectors would hash
        /// differently by their components, so a constant is returned.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
