using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Gatefall.Gameplay.Levels;

/// <summary>
/// Builds nodes of the content template format: objects with name, tag, active, pos, rot (Euler
/// degrees), scale, components and children; references {"ref": path from the template root};
/// nested templates {"template": path}. The format's spelling lives only here.
/// </summary>
public static class TemplateNodes
{
    public static JsonObject Node(string name, Vector3 pos = default, float rotZ = 0f, Vector3? scale = null, string? tag = null, bool active = true)
    {
        var o = new JsonObject { ["name"] = name };
        if (tag is not null) o["tag"] = tag;
        if (!active) o["active"] = false;
        o["pos"] = Vec(pos);
        if (rotZ != 0f) o["rot"] = Vec(new Vector3(0, 0, rotZ));
        if (scale is { } s && s != Vector3.One) o["scale"] = Vec(s);
        return o;
    }

    public static JsonObject Nested(string templatePath, string name, Vector3 pos)
        => new() { ["template"] = templatePath, ["name"] = name, ["pos"] = Vec(pos) };

    public static JsonObject Component(string type, params (string Field, JsonNode? Value)[] fields)
    {
        var c = new JsonObject { ["type"] = type };
        foreach (var (f, v) in fields) c[f] = v;
        return c;
    }

    public static JsonObject AddComponent(this JsonObject node, JsonObject component)
    {
        if (node["components"] is not JsonArray list) node["components"] = list = [];
        list.Add(component);
        return node;
    }

    public static JsonObject AddChild(this JsonObject node, JsonObject child)
    {
        if (node["children"] is not JsonArray list) node["children"] = list = [];
        list.Add(child);
        return node;
    }

    /// <summary>A reference by path from the template root (the loader resolves plain paths from the
    /// referring object, so the root's "/" is added).</summary>
    public static JsonObject Ref(string path) => new() { ["ref"] = path.StartsWith('/') ? path : "/" + path };

    public static JsonArray Vec(Vector3 v) => [Round(v.X), Round(v.Y), Round(v.Z)];

    public static JsonArray Colour(float r, float g, float b, float a = 1f) => [Round(r), Round(g), Round(b), Round(a)];

    /// <summary>Four decimals keep generated files stable and readable.</summary>
    public static double Round(float v) => Math.Round((double)v, 4) is var d && d == 0 ? 0 : d;

    public static string Format(float v) => Round(v).ToString("0.###", CultureInfo.InvariantCulture);
}
