/*
 * Checks that a scene or template file can place a template, change parts of the copy, and be
 * refused with a precise error when it asks for something impossible. Kit writes the template
 * files into a temporary folder, and worlds made from that folder read them. Load feeds scene text
 * to such a world under a one-off name, and Find walks the resulting objects by path so a test can
 * compare them. The refusal tests skip the world and call TemplateDocument.ParseText directly,
 * reading the file, object path and field from the exception.
 */
namespace NitroLane.Engine.Tests.Assets;

public class TemplateInstanceTests
{
    // A car: its root refers to its wheel, which the placing file never names.
    const string CarTemplate = """
        {"objects": [
          {"name": "Car", "tag": "Vehicle", "components": [{"type": "TplKinds", "i": 1, "s": "tpl", "target": {"ref": "Car/Wheel"}}]},
          {"parent": "Car", "name": "Wheel", "position": [1, 0, 0], "components": [{"type": "TplKinds", "s": "wheel"}]},
          {"parent": "Car/Wheel", "name": "Hub"}
        ]}
        """;

    // A garage holding a parked car: a template that places a template.
    const string GarageTemplate = """
        {"objects": [
          {"name": "Garage"},
          {"template": "Kit/Car", "parent": "Garage", "name": "Parked", "components": [{"type": "TplKinds", "i": 2}]}
        ]}
        """;

    /// <summary>
    /// The caller owns the returned folder and has to dispose it, after its last world has finished
    /// reading from it. Empty and Loop exist for the refusal cases: one has nothing to place, the
    /// other places itself without end.
    /// </summary>
    static TempFiles Kit()
    {
        var t = new TempFiles();
        t.Write("Kit/Car.template", CarTemplate);
        t.Write("Kit/Garage.template", GarageTemplate);
        t.Write("Kit/Empty.template", """{"objects": []}""");
        t.Write("Kit/Loop.template", """{"objects": [{"name": "Loop"}, {"template": "Kit/Loop", "parent": "Loop"}]}""");
        return t;
    }

    /// <summary>
    /// The scene source answers only to the fresh name and returns null for others, so several
    /// loads in one world can't pick up each other's text.
    /// </summary>
    static Scene Load(World w, string sceneText)
    {
        string name = "S" + Guid.NewGuid().ToString("N");
        w.Scenes.AddSceneSource(n => n == name ? sceneText : null);
        return w.Scenes.Load(name) ?? throw new InvalidOperationException("the scene did not load");
    }

    /// <summary>
    /// The first part has to match exactly one root, as Single throws on none or on two of the same
    /// name; the remaining parts are looked up one child level at a time. For "Holder/Mine/Wheel"
    /// that is root Holder, then Mine, then Wheel.
    /// </summary>
    static GameObject Find(Scene s, string path)
    {
        string[] parts = path.Split('/');
        var t = s.GetRootGameObjects().Single(g => g.name == parts[0]).transform;
        foreach (var p in parts.Skip(1)) t = t.Find(p) ?? throw new InvalidOperationException($"no {path}");
        return t.gameObject;
    }

    [Fact]
    public void OverridesChangeThePlacedCopyAndLeaveTheRestAsTheTemplateHasIt()
    {
        using var kit = Kit();
        var w = kit.NewWorld();
        var scene = Load(w, """
            {"objects": [
              {"name": "Holder"},
              {"template": "Kit/Car", "parent": "Holder", "name": "Mine", "tag": "Player", "position": [0, 0, 5],
               "components": [{"type": "TplKinds", "i": 5}],
               "children": {"Wheel": {"active": false, "components": [{"type": "TplKinds", "s": "big"}]}}},
              {"template": "Kit/Car"}
            ]}
            """);

        var mine = Find(scene, "Holder/Mine");
        var k = mine.GetComponent<TplKinds>();
        Assert.Equal("Player", mine.tag);
        Assert.Equal(5f, mine.transform.localPosition.Z);
        Assert.Equal(5, k.i);
        // The record names only i for this component, so s has to come through from the template:
        // components are merged field by field, not replaced.
        Assert.Equal("tpl", k.s);
        // Neither the template nor the record mentions this field, so the 7 can only come from
        // TplKinds itself.
        Assert.Equal(7, k.untouched);
        var wheel = Find(scene, "Holder/Mine/Wheel");
        // The template writes this reference as "Car/Wheel", yet here the root is called Mine and
        // sits under Holder. It must follow the placed copy, not the literal path.
        Assert.Same(wheel, k.target);
        Assert.False(wheel.activeSelf);
        Assert.Equal("big", wheel.GetComponent<TplKinds>().s);
        Assert.Equal(1f, wheel.transform.localPosition.X);
        Assert.NotNull(Find(scene, "Holder/Mine/Wheel/Hub"));

        // The plain copy keeps the template's name and values, and its own wheel.
        var plain = Find(scene, "Car");
        Assert.Equal("Vehicle", plain.tag);
        Assert.Equal(1, plain.GetComponent<TplKinds>().i);
        Assert.Same(Find(scene, "Car/Wheel"), plain.GetComponent<TplKinds>().target);
        Assert.True(Find(scene, "Car/Wheel").activeSelf);
    }

    [Fact]
    public void ATemplatePlacingATemplateNestsItsChildren()
    {
        using var kit = Kit();
        var w = kit.NewWorld();
        // Keys under children are paths below the placed root and use the names the garage gave,
        // hence "Parked/Wheel" and not "Car/Wheel". Two layers of change meet here: the garage
        // turns the car's i from 1 to 2, and the scene turns the wheel's s from "wheel" to
        // "spare".
        var scene = Load(w, """{"objects": [{"template": "Kit/Garage", "name": "Shed", "children": {"Parked/Wheel": {"components": [{"type": "TplKinds", "s": "spare"}]}}}]}""");

        var parked = Find(scene, "Shed/Parked");
        Assert.Equal(2, parked.GetComponent<TplKinds>().i);
        Assert.Same(Find(scene, "Shed/Parked/Wheel"), parked.GetComponent<TplKinds>().target);
        Assert.Equal("spare", Find(scene, "Shed/Parked/Wheel").GetComponent<TplKinds>().s);
        Assert.NotNull(Find(scene, "Shed/Parked/Wheel/Hub"));
    }

    [Fact]
    public void AChangeOfTheTemplateReachesTheSceneThatPlacesIt()
    {
        using var kit = Kit();
        const string scene = """{"objects": [{"template": "Kit/Car", "name": "Mine"}]}""";
        Assert.Equal(1, Load(kit.NewWorld(), scene).GetRootGameObjects()[0].GetComponent<TplKinds>().i);

        // The replaced text occurs once in the template, on the root. The scene text is the same
        // constant in both loads and each load has a new world, so the 9 can only come from
        // reading the changed file.
        kit.Write("Kit/Car.template", CarTemplate.Replace("\"i\": 1", "\"i\": 9"));
        Assert.Equal(9, Load(kit.NewWorld(), scene).GetRootGameObjects()[0].GetComponent<TplKinds>().i);
    }

    [Fact]
    public void AChangeOfAPlacedTemplateReachesTheTemplateThatPlacesIt()
    {
        using var kit = Kit();
        // A new world on each call keeps an already loaded garage from hiding the rewritten car
        // file.
        GameObject Parked() => kit.NewWorld().Resources.Load<GameObject>("Kit/Garage").transform.Find("Parked").gameObject;
        Assert.Equal("tpl", Parked().GetComponent<TplKinds>().s);

        // Only the car's root holds this text. The garage overrides just i on the parked car, so s
        // passes through it unchanged.
        kit.Write("Kit/Car.template", CarTemplate.Replace("\"s\": \"tpl\"", "\"s\": \"changed\""));
        Assert.Equal("changed", Parked().GetComponent<TplKinds>().s);
    }

    /// <summary>
    /// Columns are the file blamed, the record, the object path, the field and a piece of the
    /// message. An object is named by the record's own name, else by the template's root name
    /// ("Mine" or "Car"); when no usable name can be had, it is its zero-based place in the file,
    /// so "#1" is the second record of Loop.template.
    /// </summary>
    public static TheoryData<string, string, string, string, string> BadInstances => new()
    {
        { "Main.scene", """{"template": "Kit/Car", "name": "Mine", "components": [{"type": "TplKinds", "bogus": 1}]}""", "Mine", "TplKinds.bogus", "" },
        { "Main.scene", """{"template": "Kit/Car", "components": [{"type": "TplLabel"}]}""", "Car", "components[0].type", "has no TplLabel" },
        { "Main.scene", """{"template": "Kit/Car", "children": {"Nope": {"active": false}}}""", "Car", "children.Nope", "has no object 'Car/Nope'" },
        { "Main.scene", """{"template": "Kit/Car", "children": {"Wheel": {"components": [{"type": "TplKinds", "nope": 2}]}}}""", "Car/Wheel", "TplKinds.nope", "" },
        { "Main.scene", """{"template": "Kit/Car", "objects": 1}""", "Car", "objects", "not something an instance can change" },
        { "Main.scene", """{"template": "Kit/Empty"}""", "#0", "template", "has no objects to place" },
        { "Main.scene", """{"template": "Kit/Car", "name": 5}""", "#0", "name", "expected a non-empty string" },
        { "Main.scene", """{"template": "Kit/None"}""", "#0", "template", "no template at resource path 'Kit/None'" },
        { "Main.scene", """{"template": "Kit/Car", "position": [1, 2]}""", "Car", "position", "" },
        { "Kit/Loop.template", """{"template": "Kit/Loop"}""", "#1", "template", "8 deep" }, // caught in the looping file itself
    };

    [Theory]
    [MemberData(nameof(BadInstances))]
    public void ABadInstanceIsRefusedNamingFileObjectAndField(string file, string record, string objectPath, string field, string problem)
    {
        using var kit = Kit();
        var e = Assert.Throws<AssetLoadException>(() =>
            TemplateDocument.ParseText("{\"objects\": [" + record + "]}", "Main.scene", null, kit.Root));
        // The reported file may be a full path with the platform's separators, so only its end is
        // compared, after turning backslashes round.
        Assert.EndsWith(file, e.File.Replace('\\', '/'));
        Assert.Equal(objectPath, e.ObjectPath);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void AFileReadWithoutTheGameFoldersCannotPlaceTemplates()
    {
        // No root folder is passed here, so a template path can't be resolved; that has to surface
        // as an error on the template field, not as a missing object.
        var e = Assert.Throws<AssetLoadException>(() => TemplateDocument.ParseText("""{"objects": [{"template": "Kit/Car"}]}""", "Loose.scene"));
        Assert.Equal("template", e.Field);
    }
}
