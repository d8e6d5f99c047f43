/*
 * Builds the JsonObject tree that the level code nests into a template. Obj and Comp start a node;
 * With, Add and Child then change that same node and return it, so calls chain without copying. A
 * JsonNode can have only one parent, so build a new node for each place that needs one.
 */
using System.Text.Json.Nodes;

namespace Redoubt.Tools.LevelGen;

/// <summary>Small builders for the engine's template format: objects, components, references.</summary>
internal static class Json
{
    public static JsonArray Vec(params double[] v)
    {
        var a = new JsonArray();
        // Three decimals keep computed values short: 0.12345 becomes 0.123.
        foreach (var x in v)
            a.Add(Math.Round(x, 3));
        return a;
    }

    public static JsonObject Ref(string path) => new() { ["$ref"] = path };

    public static JsonObject Template(string path) => new() { ["$template"] = path };

    public static JsonObject Obj(string name, double x = 0, double y = 0, double z = 0)
    {
        var o = new JsonObject { ["name"] = name };
        // The test sees unrounded values, so x = 0.0004 still writes a position, of zeros.
        if (x != 0 || y != 0 || z != 0)
            o["position"] = Vec(x, y, z);
        return o;
    }

    public static JsonObject Comp(string type) => new() { ["type"] = type };

    public static JsonObject With(this JsonObject o, string key, JsonNode? value)
    {
        // The indexer replaces an existing key, where the built-in keyed Add would throw.
        o[key] = value;
        return o;
    }

    public static JsonObject Add(this JsonObject o, JsonObject component)
    {
        // The first component creates the list; later ones append in call order.
        if (o["components"] is not JsonArray list)
        {
            list = new JsonArray();
            o["components"] = list;
        }

        list.Add(component);
        return o;
    }

    public static JsonObject Child(this JsonObject o, JsonObject child)
    {
        if (o["children"] is not JsonArray list)
        {
            list = new JsonArray();
            o["children"] = list;
        }

        list.Add(child);
        return o;
    }

    /// <summary>A mesh renderer of a built-in shape with a plain colour.</summary>
    public static JsonObject Mesh(string primitive, string color, bool lit = true, bool transparent = false)
    {
        var material = new JsonObject { ["Color"] = color };
        // Only departures from the defaults are written, so a lit, opaque material holds just its
        // colour.
        if (!lit)
            material["Lit"] = false;
        if (transparent)
            material["Transparent"] = true;
        return Comp("MeshRenderer").With("Primitive", primitive).With("Material", material);
    }

    /// <summary>A shape object: a child with a renderer, placed, turned and scaled.</summary>
    public static JsonObject Shape(string name, string primitive, string color, (double X, double Y, double Z) pos, (double X, double Y, double Z) scale, double yaw = 0, bool lit = true)
    {
        var o = Obj(name, pos.X, pos.Y, pos.Z);
        if (yaw != 0)
            o["rotation"] = Vec(0, yaw, 0);
        o["scale"] = Vec(scale.X, scale.Y, scale.Z);
        return o.Add(Mesh(primitive, color, lit));
    }
}
