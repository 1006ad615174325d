/*
 * Collects the objects of a template and writes them out as JSON text. Tpl keeps the list and its
 * order, each Obj fills in its own JSON record through chained calls, and V turns plain values
 * into JSON nodes. Model gathers primitives separately and is put on an Obj with On, which adds
 * two components. Obj records are written only when ToJson runs, so changes made to them before
 * that call are included.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;

namespace NitroLane.Tools.ContentGen;

/// <summary>A template file being built: object records in file order, each naming its parent by path.</summary>
sealed class Tpl
{
    public readonly string ResourcePath;
    /// <summary>
    /// Order matters: it becomes the order of the records in the file.
    /// </summary>
    readonly List<Obj> m_Objects = new();

    public Tpl(string resourcePath) => ResourcePath = resourcePath;

    public Obj Root(string name) => Add(new Obj(name, null));

    /// <summary>
    /// Takes the parent as an Obj, so its path cannot be mistyped. The parent should come from this
    /// same Tpl, or the path would name an object that the text does not hold.
    /// </summary>
    public Obj Add(Obj parent, string name) => Add(new Obj(name, parent.Path));

    Obj Add(Obj o)
    {
        m_Objects.Add(o);
        return o;
    }

    /// <summary>One record a line, so a one-field change is a one-line diff.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\"objects\": [\n");
        // The last record gets no comma, since JSON allows none there. With no objects the result
        // is still valid, an empty array.
        for (int i = 0; i < m_Objects.Count; i++)
        {
            sb.Append("  ").Append(m_Objects[i].Node.ToJsonString());
            sb.Append(i + 1 < m_Objects.Count ? ",\n" : "\n");
        }
        sb.Append("]}\n");
        return sb.ToString();
    }
}

sealed class Obj
{
    public readonly string Name;
    public readonly string Path;
    public readonly JsonObject Node = new();
    JsonArray m_Components;

    public Obj(string name, string parentPath)
    {
        Name = name;
        // The path is the only link between records, so siblings need different names. It is fixed
        // at construction.
        Path = parentPath == null ? name : parentPath + "/" + name;
        // A root has no parent key at all rather than a null one.
        if (parentPath != null) Node["parent"] = parentPath;
        Node["name"] = name;
    }

    /// <summary>
    /// These setters write straight into the record and return the object for chaining. Calling one
    /// again replaces the earlier value, while Comp adds another component each time.
    /// </summary>
    public Obj Tag(string tag) { Node["tag"] = tag; return this; }
    public Obj Active(bool on) { Node["active"] = on; return this; }
    public Obj Pos(float x, float y, float z) { Node["position"] = V.Vec(x, y, z); return this; }
    public Obj Pos(Vector3 p) => Pos(p.X, p.Y, p.Z);
    public Obj Rot(float x, float y, float z) { Node["rotation"] = V.Vec(x, y, z); return this; }
    public Obj Scale(float x, float y, float z) { Node["scale"] = V.Vec(x, y, z); return this; }

    /// <summary>A component with field values given as name, value pairs.</summary>
    public Obj Comp(Type type, params (string field, JsonNode value)[] fields)
    {
        // The array is made at the first component, so an object without components has no such
        // key.
        m_Components ??= (JsonArray)(Node["components"] = new JsonArray());
        var c = new JsonObject { ["type"] = type.Name };
        // The class name already holds the key "type", so a field of that name would overwrite it.
        // A JsonNode can have only one parent, so a value passed here cannot be reused in another
        // record.
        foreach (var (f, v) in fields) c[f] = v;
        m_Components.Add(c);
        return this;
    }
}

/// <summary>Value helpers for template fields.</summary>
static class V
{
    /// <summary>
    /// Rounds to three decimals after widening to double; otherwise 0.1f would be written as
    /// 0.10000000149011612.
    /// </summary>
    public static JsonNode F(float v) => JsonValue.Create(Math.Round((double)v, 3));
    public static JsonNode I(int v) => JsonValue.Create(v);
    public static JsonNode B(bool v) => JsonValue.Create(v);
    public static JsonNode S(string v) => JsonValue.Create(v);
    public static JsonNode Vec(float x, float y, float z) => new JsonArray(F(x), F(y), F(z));
    public static JsonNode Vec(Vector3 v) => Vec(v.X, v.Y, v.Z);
    public static JsonNode Ref(string path) => new JsonObject { ["ref"] = path };
    public static JsonNode Floats(params float[] v) => new JsonArray(v.Select(F).ToArray());

    public static JsonNode Col(Rgb c) => JsonValue.Create(c.Hex);

    /// <summary>
    /// Emission and unlit are written only when asked for, so a plain material holds just its
    /// colour.
    /// </summary>
    public static JsonNode Material(Rgb color, Rgb? emission = null, bool unlit = false)
    {
        var m = new JsonObject { ["color"] = color.Hex };
        if (emission is Rgb e) m["emission"] = e.Hex;
        if (unlit) m["unlit"] = true;
        return m;
    }
}

/// <summary>The primitives of one low-poly model, joined at run time into one mesh.</summary>
sealed class Model
{
    readonly JsonArray m_Parts = new();

    public int Count => m_Parts.Count;

    public Model Part(string mesh, Vector3 pos, Vector3 scale, Rgb color, Vector3? rot = null)
    {
        var p = new JsonObject
        {
            ["mesh"] = mesh,
            ["position"] = V.Vec(pos),
            ["scale"] = V.Vec(scale),
            ["color"] = color.Hex,
        };
        // Box passes a rotation even when all its angles are 0, and this check keeps that out of
        // the record.
        if (rot is Vector3 r && r != Vector3.Zero) p["rotation"] = V.Vec(r);
        m_Parts.Add(p);
        return this;
    }

    /// <summary>
    /// The angles are taken in the order y, x, z but stored as x, y, z, so name them in calls that
    /// turn more than one axis.
    /// </summary>
    public Model Box(float x, float y, float z, float sx, float sy, float sz, Rgb c, float ry = 0, float rx = 0, float rz = 0) =>
        Part("cube", new(x, y, z), new(sx, sy, sz), c, new(rx, ry, rz));

    /// <summary>
    /// Here y goes through unchanged as the part's position, unlike in Cylinder and Cone, which
    /// take y as the base and raise the part by half its height.
    /// </summary>
    public Model Sphere(float x, float y, float z, float sx, float sy, float sz, Rgb c) => Part("sphere", new(x, y, z), new(sx, sy, sz), c);

    /// <summary>A cylinder standing on y from <paramref name="y"/>, <paramref name="h"/> high.</summary>
    public Model Cylinder(float x, float y, float z, float d, float h, Rgb c) => Part("cylinder", new(x, y + h * 0.5f, z), new(d, h * 0.5f, d), c);

    /// <summary>A cone standing on y from <paramref name="y"/>, <paramref name="h"/> high.</summary>
    public Model Cone(float x, float y, float z, float d, float h, Rgb c) => Part("cone", new(x, y + h * 0.5f, z), new(d, h, d), c);

    /// <summary>
    /// Dividing by 0.3 treats the wheel mesh as 0.3 wide along x: a width of 0.15 gives a scale of
    /// 0.5.
    /// </summary>
    public Model Wheel(float x, float y, float z, float d, float w) => Part("wheel", new(x, y, z), new(w / 0.3f, d, d), new Rgb(1, 1, 1));

    /// <summary>Puts the model on an object: the model component and the renderer that draws it.</summary>
    public Obj On(Obj o, Rgb? tint = null, Rgb? emission = null)
    {
        o.Comp(typeof(MeshRenderer), ("material", V.Material(tint ?? new Rgb(1, 1, 1), emission)));
        // A copy is needed because a JsonNode can hang in only one tree; with it the same model
        // can go on several objects. Parts added after this call do not reach the object.
        o.Comp(typeof(LowPolyModel), ("parts", m_Parts.DeepClone()));
        return o;
    }
}
