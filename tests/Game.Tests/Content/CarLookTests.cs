/*
 * Holds the car descriptions in CarBodies against what is made from them or must agree with them:
 * the car table, the committed body templates and the rendered pictures. The table test compares
 * names, and the body test reads each template as JSON and compares it part by part and lamp by
 * lamp. The picture tests reduce sprites to masks of opaque pixels through Opaque, then compare a
 * car's picture with its silhouette and with the pictures of the other cars.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using NitroLane.Tests.Assets;
using NitroLane.Tools.ArtGen;
using NitroLane.Tools.CarLooks;

namespace NitroLane.Tests.Content;

/// <summary>
/// One description of each car's look makes the run's body and the garage's pictures: the committed bodies
/// match it, every car of the table has one, and a car's silhouette is the outline of its own picture.
/// </summary>
public class CarLookTests
{
    /// <summary>
    /// One test case per described car, so a new entry in CarBodies.All is covered without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Meshes => new(CarBodies.All.Select(c => c.Mesh));

    /// <summary>
    /// Finds the column by its name in the first line, then returns its cells from the fourth
    /// non-empty line on. Row order is kept, so equal indexes in two columns mean the same car.
    /// </summary>
    static string[] TableColumn(string column)
    {
        string[] lines = File.ReadAllLines(Path.Combine(RepoFiles.Root, "data", "tables", "Car.tsv")).Where(l => l.Length > 0).ToArray();
        int index = Array.IndexOf(lines[0].Split('\t'), column);
        Assert.True(index >= 0, $"Car.tsv has no column {column}");
        return lines.Skip(3).Select(l => l.Split('\t')[index].Trim()).ToArray();
    }

    [Fact]
    public void EveryCarOfTheTable_HasOneLook_NamedByItsMeshAndSprites()
    {
        string[] meshes = TableColumn("MeshName"), shows = TableColumn("ShowSprite"), locks = TableColumn("LockSprite");
        // Both sides are sorted and keep duplicates, so a missing, extra or doubled car fails
        // whatever the order.
        Assert.Equal(meshes.OrderBy(m => m), CarBodies.All.Select(c => c.Mesh).OrderBy(m => m));
        for (int i = 0; i < meshes.Length; i++)
        {
            Assert.Equal(meshes[i] + "Show", shows[i]);
            Assert.Equal(meshes[i] + "Lock", locks[i]);
        }
    }

    /// <summary>
    /// A field left out of the template arrives as an Undefined element and takes the fallback, so
    /// callers pass the default that an absent value stands for: zero for position and rotation,
    /// one for scale.
    /// </summary>
    static Vector3 Vec(JsonElement e, Vector3 fallback) =>
        e.ValueKind == JsonValueKind.Undefined ? fallback : new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());

    static JsonElement Field(JsonElement o, string name) => o.TryGetProperty(name, out var v) ? v : default;

    /// <summary>
    /// Rounding to three decimals moves each axis by at most 0.0005, about 0.0009 in distance,
    /// which stays under the limit of 0.002.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, string what)
    {
        // Templates keep three decimals.
        Assert.True(Vector3.Distance(expected, actual) < 0.002f, $"{what}: expected {expected}, committed {actual}");
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void CommittedBody_IsBuiltFromTheLook(string mesh)
    {
        CarLook look = CarBodies.Find(mesh);
        string file = Path.Combine(RepoFiles.Resources, "GameRun", "Model", "Car", mesh + ".template");
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToList();
        // The root is the one object without a parent; Single throws if there is none or more than
        // one.
        var root = objects.Single(o => !o.TryGetProperty("parent", out _));
        var model = root.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "LowPolyModel");
        var parts = model.GetProperty("parts").EnumerateArray().ToList();
        var expected = CarBodies.Body(look);
        // The counts must agree before the loop, which pairs parts by index and so also fixes
        // their order.
        Assert.True(expected.Count == parts.Count, $"{mesh}: {expected.Count} parts described, {parts.Count} committed; run ContentGen");
        for (int i = 0; i < parts.Count; i++)
        {
            string where = $"{mesh} part {i}";
            Assert.Equal(expected[i].Mesh, parts[i].GetProperty("mesh").GetString());
            Near(expected[i].Position, Vec(Field(parts[i], "position"), Vector3.Zero), where + " position");
            Near(expected[i].Scale, Vec(Field(parts[i], "scale"), Vector3.One), where + " scale");
            Near(expected[i].Rotation, Vec(Field(parts[i], "rotation"), Vector3.Zero), where + " rotation");
            Assert.Equal(expected[i].Color.Hex, parts[i].GetProperty("color").GetString());
        }
        // Lamps are objects of their own in the template, outside the model's parts, and are found
        // by name.
        foreach (var lamp in CarBodies.Lamps(look))
        {
            // JsonElement is a struct, so a missing lamp gives a default element of kind
            // Undefined, not null. Two objects with one name throw.
            var o = objects.SingleOrDefault(x => x.GetProperty("name").GetString() == lamp.Name);
            Assert.True(o.ValueKind == JsonValueKind.Object, $"{mesh}: lamp {lamp.Name} missing");
            Near(lamp.Position, Vec(Field(o, "position"), Vector3.Zero), $"{mesh} {lamp.Name} position");
            Near(lamp.Size, Vec(Field(o, "scale"), Vector3.One), $"{mesh} {lamp.Name} size");
            // The material is read from the first component, so the order of a lamp's components
            // matters.
            var material = o.GetProperty("components")[0].GetProperty("material");
            Assert.Equal(lamp.Color.Hex, material.GetProperty("color").GetString());
        }
    }

    static bool[] Opaque(string path)
    {
        byte[] rgba = SpriteTable.RenderRgba(SpriteTable.Find(path));
        var mask = new bool[rgba.Length / 4];
        // Four bytes a pixel with alpha last: pixel 2 is judged by byte 11. Alpha from 200 up
        // counts as opaque, which leaves out the fainter edge pixels.
        for (int i = 0; i < mask.Length; i++) mask[i] = rgba[i * 4 + 3] >= 200;
        return mask;
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Silhouette_IsTheOutlineOfThePicture(string mesh)
    {
        bool[] show = Opaque("Cars/" + mesh + "Show"), locked = Opaque("Cars/" + mesh + "Lock");
        // These count the pixels opaque in both pictures and in at least one. The loop uses one
        // index for both, so the two must have the same size.
        int both = 0, either = 0;
        for (int i = 0; i < show.Length; i++)
        {
            if (show[i] && locked[i]) both++;
            if (show[i] || locked[i]) either++;
        }
        // Without this check two empty pictures would pass the next one, as 0 >= 0. The picture
        // has to fill more than an eighth of the canvas.
        Assert.True(either > show.Length / 8, $"{mesh}: the picture is almost empty");
        // Only the anti-aliased rim may differ.
        Assert.True(both >= either * 0.98, $"{mesh}: picture and silhouette share {both} of {either} opaque pixels");
    }

    [Fact]
    public void Pictures_DifferBetweenCars()
    {
        // Each car's picture is drawn from its own body, not from a shared stand-in shape.
        var masks = CarBodies.All.Select(c => Opaque("Cars/" + c.Mesh + "Show")).ToArray();
        // Starting b after a compares each pair once and never a car with itself. The masks keep
        // the order of CarBodies.All, so the indexes also name the cars in the message.
        for (int a = 0; a < masks.Length; a++)
            for (int b = a + 1; b < masks.Length; b++)
            {
                int differ = masks[a].Zip(masks[b]).Count(p => p.First != p.Second);
                Assert.True(differ > 200, $"{CarBodies.All[a].Mesh} and {CarBodies.All[b].Mesh} have near-identical outlines ({differ} pixels differ)");
            }
    }
}
