/*
 * Reads level templates as raw JSON nodes, so tests can check them without building game objects.
 * Children is the step both Find and Walk take down the tree, and the paths Walk yields can be
 * passed back to Find or At from the same root. Refs instead visits every object and array,
 * whatever its key.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Gatefall.Gameplay.Levels;

namespace Gatefall.Tests.Support;

/// <summary>Helpers to read generated level templates in tests: find by path, read vectors and components.</summary>
internal static class LevelTree
{
    public static LevelSource Source(params string[] grid) => new()
    {
        Name = "Tiny", Id = 1, Start = 4, Need = 2, Grid = grid, Cell = 0.8f, Wall = 0.25f, Exit = 0.8f,
        Reference = [new RouteStep(25, 60, 1)],
    };

    public static IEnumerable<JsonObject> Children(JsonObject node)
        => node["children"] is JsonArray a ? a.Select(c => c!.AsObject()) : [];

    public static JsonObject? Find(JsonObject root, string path)
    {
        var node = root;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            // Two siblings sharing the name make SingleOrDefault throw instead of picking one. An
            // empty path never gets here and returns the root itself.
            node = Children(node).SingleOrDefault(c => (string?)c["name"] == part);
            if (node is null) return null;
        }
        return node;
    }

    public static JsonObject At(JsonObject root, string path) => Find(root, path) ?? throw new Xunit.Sdk.XunitException($"no object at {path}");

    public static JsonObject? Component(JsonObject node, string type)
        => node["components"] is JsonArray a ? a.Select(c => c!.AsObject()).SingleOrDefault(c => (string?)c["type"] == type) : null;

    /// <summary>
    /// Numbers are read as double and then narrowed, since a node created in code from a double
    /// refuses a direct float conversion. Only a non-array gives the fallback; fewer than three
    /// elements throw.
    /// </summary>
    public static Vector3 Vec(JsonNode? n, Vector3 fallback = default)
        => n is JsonArray a ? new Vector3((float)(double)a[0]!, (float)(double)a[1]!, (float)(double)a[2]!) : fallback;

    /// <summary>Every {"ref": path} anywhere in the tree.</summary>
    public static IEnumerable<string> Refs(JsonNode? node)
    {
        switch (node)
        {
            // This case must precede the general object case, which would descend into the string
            // and yield nothing. An object with further keys beside "ref" falls through to that
            // case.
            case JsonObject o when o.Count == 1 && o["ref"] is JsonValue v:
                yield return (string)v!;
                break;
            case JsonObject o:
                foreach (var (_, child) in o) foreach (var r in Refs(child)) yield return r;
                break;
            case JsonArray a:
                foreach (var child in a) foreach (var r in Refs(child)) yield return r;
                break;
        }
    }

    /// <summary>All objects with their path and their position summed up the parent chain (the templates turn only gates and funnels).</summary>
    public static IEnumerable<(string Path, JsonObject Node, Vector3 World)> Walk(JsonObject root)
    {
        // The root is neither yielded nor counted in paths or positions. A child at (0, 2, 0)
        // under a top-level object at (1, 0, 0) gets world (1, 2, 0); rotation and scale are
        // ignored.
        var stack = new Stack<(string, JsonObject, Vector3)>();
        foreach (var c in Children(root)) stack.Push(((string)c["name"]!, c, Vec(c["pos"])));
        while (stack.Count > 0)
        {
            var (path, node, world) = stack.Pop();
            yield return (path, node, world);
            foreach (var c in Children(node)) stack.Push((path + "/" + (string)c["name"]!, c, world + Vec(c["pos"])));
        }
    }
}
