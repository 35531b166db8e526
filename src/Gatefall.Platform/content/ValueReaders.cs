/*
 * Supplies a delegate per CLR type that converts a JSON value into a boxed value of that type. For
 * caches what Build selects; Build tests the type in a fixed order and the first match wins, so
 * moving a test can change how a type is read. Collections and plain objects look up their inner
 * readers or binding plans while reading, which lets a type contain itself without endless
 * recursion in Build. Readers report failures as ValueProblem, and enclosing values and the
 * template reader add the location.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Gatefall.Platform.Content;

/// <summary>
/// The value kinds a template may set, one reader per CLR type, built once and cached: numbers, bools,
/// strings, enums by name, vectors and quaternions as arrays (a quaternion also as {"euler":[x,y,z]}),
/// colours as "#RRGGBB(AA)" or [r,g,b(,a)], arrays and lists, nested plain classes and structs as
/// objects, references into the same tree as {"ref":"path"}, and assets as resource path strings.
/// </summary>
/// <remarks>Thread-safe. Readers run at load time only; instantiation copies the bound values.</remarks>
internal static class ValueReaders
{
    /// <summary>
    /// Readers can be shared between loads because they capture types and texts; owner, root and
    /// store come in with the BindContext.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ValueReader> Cache = new();

    /// <summary>
    /// Under contention GetOrAdd may run Build twice for one type and keep one result, which is
    /// harmless because Build has no effect beyond filling this cache.
    /// </summary>
    public static ValueReader For(Type type) => Cache.GetOrAdd(type, Build);

    private static ValueReader Build(Type t)
    {
        // For int?, null gives null and 5 goes to the int reader; a boxed int is also what a boxed
        // int? holds.
        if (Nullable.GetUnderlyingType(t) is { } under)
        {
            var inner = For(under);
            return (v, c) => v.ValueKind == JsonValueKind.Null ? null : inner(v, c);
        }
        if (t == typeof(bool))
            return (v, _) => v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Wrong("true or false", v),
            };
        if (t == typeof(string))
            return (v, _) => v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Null => null,
                _ => throw Wrong("a string", v),
            };
        if (t.IsEnum) return EnumReader(t);
        if (t == typeof(float)) return (v, _) => (float)Real(v);
        if (t == typeof(double)) return (v, _) => Real(v);
        if (IsInteger(t)) return (v, _) => Integer(v, t);
        if (t == typeof(Vector2)) return (v, _) => { var f = Floats(v, 2, 2, "an array of 2 numbers"); return new Vector2(f[0], f[1]); };
        if (t == typeof(Vector3)) return (v, _) => { var f = Floats(v, 3, 3, "an array of 3 numbers"); return new Vector3(f[0], f[1], f[2]); };
        if (t == typeof(Vector4)) return (v, _) => { var f = Floats(v, 4, 4, "an array of 4 numbers"); return new Vector4(f[0], f[1], f[2], f[3]); };
        if (t == typeof(Quaternion)) return (v, _) => ReadQuaternion(v);
        if (t == typeof(Color)) return (v, _) => ReadColor(v);
        // Must come before the interface test below, or a field of type IList<T> would be taken
        // for a scene reference. Dictionaries and other collections are refused here too, but the
        // error is raised on reading a value, not on building the reader.
        if (t != typeof(string) && !t.IsArray && typeof(IEnumerable).IsAssignableFrom(t) && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
            return (_, _) => throw new ValueProblem($"fields of type {Name(t)} cannot be set from content: use an array or a List<T>");
        if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t) || t.IsInterface) return SceneReference(t);
        if (t.IsArray)
        {
            // int[,] is refused, while int[][] works: its element type is int[], which gets an
            // array reader of its own.
            if (t.GetArrayRank() != 1) return Unsupported(t);
            var elementType = t.GetElementType()!;
            return (v, c) =>
            {
                var items = Items(v, c, elementType);
                if (items is null) return null;
                var array = Array.CreateInstance(elementType, items.Count);
                for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
                return array;
            };
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = t.GetGenericArguments()[0];
            return (v, c) =>
            {
                var items = Items(v, c, elementType);
                if (items is null) return null;
                // The count selects the List<T>(int capacity) constructor, so the list starts
                // empty with room for the items.
                var list = (IList)Activator.CreateInstance(t, items.Count)!;
                foreach (var item in items) list.Add(item);
                return list;
            };
        }
        // These types cannot be created from an object's fields, so they can be set by asset path
        // or null. Interfaces were already handled above.
        if (t == typeof(object) || t.IsAbstract || t.IsPointer || t.IsByRef || typeof(Delegate).IsAssignableFrom(t)) return AssetOnly(t);
        return PlainObject(t);
    }

    private static ValueProblem Wrong(string expected, JsonElement v) => new($"wrong value type: expected {expected}, got {Describe(v)}");

    internal static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.Array => $"an array of {v.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    private static double Real(JsonElement v)
    {
        // The kind is tested first because TryGetDouble throws on a value that is not a number.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d)) throw Wrong("a number", v);
        return d;
    }

    private static object Integer(JsonElement v, Type t)
    {
        // Decimal keeps the full long and ulong ranges exact, where double would round. 5.0 passes
        // as 5 and 5.5 is refused. 300 for a byte passes this test, then overflows in ChangeType
        // and is reported as out of range; 1e30 exceeds decimal itself and is reported as not a
        // whole number.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDecimal(out var d) || d != decimal.Truncate(d))
            throw Wrong("a whole number", v);
        try
        {
            return Convert.ChangeType(d, t, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw new ValueProblem($"the number {v.GetRawText()} is out of range for {t.Name}");
        }
    }

    /// <summary>
    /// Both bounds are inclusive. A bad item is reported against the whole array, so [1,"a",3]
    /// gives "expected an array of 3 numbers, got an array of 3".
    /// </summary>
    private static float[] Floats(JsonElement v, int min, int max, string expected)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Wrong(expected, v);
        int n = v.GetArrayLength();
        if (n < min || n > max) throw Wrong(expected, v);
        var result = new float[n];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Wrong(expected, v);
            result[i++] = (float)item.GetDouble();
        }
        return result;
    }

    internal static Quaternion ReadQuaternion(JsonElement v)
    {
        const string expected = "an array of 4 numbers [x,y,z,w] or {\"euler\":[x,y,z]}";
        if (v.ValueKind == JsonValueKind.Object)
        {
            // An object may hold no key but "euler". The flag catches an empty object, and if the
            // key is repeated the last value counts.
            JsonElement euler = default;
            bool found = false;
            foreach (var p in v.EnumerateObject())
            {
                if (p.NameEquals("euler")) { euler = p.Value; found = true; }
                else throw new ValueProblem($"unknown key '{p.Name}' in a rotation: expected {expected}");
            }
            if (!found) throw Wrong(expected, v);
            var e = Floats(euler, 3, 3, "an array of 3 angles in degrees");
            return EulerMath.FromEuler(e[0], e[1], e[2]);
        }
        var f = Floats(v, 4, 4, expected);
        // Content need not supply unit length: [0,0,0,2] becomes [0,0,0,1].
        return Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
    }

    private static Color ReadColor(JsonElement v)
    {
        const string expected = "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r,g,b] / [r,g,b,a]";
        if (v.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(v.GetString()!, out var c) ? c : throw Wrong(expected, v);
        // Three numbers give an opaque colour with alpha 1. Components are passed on as written,
        // without a range check.
        var f = Floats(v, 3, 4, expected);
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    private static ValueReader EnumReader(Type t)
    {
        var names = string.Join(", ", Enum.GetNames(t));
        return (v, _) =>
        {
            // The match is case-sensitive. TryParse also accepts comma-separated names, so the
            // test below checks the start of each part: "Fire, Ice" can pass if both are members,
            // "Fire, 2" and an empty string cannot.
            if (v.ValueKind != JsonValueKind.String) throw Wrong($"one of {names}", v);
            var s = v.GetString()!;
            // Enum.TryParse also takes digits; content names members so a reordered enum cannot silently change meaning.
            bool named = s.Split(',').All(part => part.Trim() is { Length: > 0 } p && (char.IsLetter(p[0]) || p[0] == '_'));
            if (named && Enum.TryParse(t, s, ignoreCase: false, out var value)) return value;
            throw Wrong($"one of {names}", v);
        };
    }

    private static List<object?>? Items(JsonElement v, BindContext c, Type elementType)
    {
        // A JSON null leaves the collection null, while [] gives an empty one.
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Array) throw Wrong("an array", v);
        var reader = For(elementType);
        var items = new List<object?>(v.GetArrayLength());
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            try
            {
                items.Add(reader(item, c));
            }
            catch (ValueProblem p)
            {
                // The index advances after a successful read, so it names the failing item. Steps
                // are put in front on the way out: item 0 of inner array 2 ends up as "[2][0]".
                throw p.Under($"[{i}]");
            }
            i++;
        }
        return items;
    }

    private static ValueReader SceneReference(Type t) => (v, c) =>
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.String:
                return LoadAsset(c, v.GetString()!, t);
            case JsonValueKind.Object:
                // Stays null for an empty object, which is refused after the loop; another key or
                // a path that is not a string is refused inside it.
                string? path = null;
                foreach (var p in v.EnumerateObject())
                {
                    if (p.NameEquals("ref") && p.Value.ValueKind == JsonValueKind.String) path = p.Value.GetString();
                    else throw Wrong("{\"ref\":\"path\"} or an asset path", v);
                }
                if (path is null) throw Wrong("{\"ref\":\"path\"} or an asset path", v);
                // The target must already exist, which is why the template reader builds the whole
                // tree before it binds fields.
                var target = ObjectPaths.Resolve(c.Owner, c.Root, path);
                // These two are returned directly; other component types and interfaces are looked
                // up on the target object.
                if (t == typeof(GameObject)) return target;
                if (t == typeof(Transform)) return target.Transform;
                return target.GetComponent(t)
                    ?? throw new ValueProblem($"broken reference '{path}': '{ObjectPaths.Describe(target, c.Root)}' has no {t.Name}");
            default:
                throw Wrong("{\"ref\":\"path\"} or an asset path", v);
        }
    };

    private static object LoadAsset(BindContext c, string path, Type t)
    {
        try
        {
            // An interface without its own loader is satisfied by a template: its root object must
            // carry a component of that interface. The ValueProblem thrown here passes both catch
            // blocks, as it derives directly from Exception, and keeps its message.
            if (t.IsInterface && ResourceLoaders.Find(t) is null)
            {
                var root = (GameObject)c.Store.LoadOrThrow(path, typeof(GameObject));
                return root.GetComponent(t) ?? throw new ValueProblem($"asset '{path}': the template's root object has no {t.Name}");
            }
            return c.Store.LoadOrThrow(path, t);
        }
        catch (ResourceMissingException)
        {
            throw new ValueProblem($"unknown asset '{path}' ({t.Name})");
        }
        catch (ContentException e)
        {
            throw new ValueProblem($"asset '{path}' ({t.Name}) could not be loaded: {e.Message}");
        }
    }

    /// <summary>
    /// The loader is looked up at read time, so a kind registered after this reader was cached
    /// still works.
    /// </summary>
    private static ValueReader AssetOnly(Type t) => (v, c) => v.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String when ResourceLoaders.Find(t) is not null => LoadAsset(c, v.GetString()!, t),
        _ => throw new ValueProblem($"a field of type {t.Name} can only be set to an asset path of a registered kind, got {Describe(v)}"),
    };

    private static ValueReader Unsupported(Type t) => (_, _) => throw new ValueProblem($"fields of type {Name(t)} cannot be set from content");

    /// <summary>
    /// Writes generic types readably in messages: List`1 of int becomes "List&lt;Int32&gt;", with
    /// nested arguments handled by recursion.
    /// </summary>
    private static string Name(Type t) => t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(Name))}>" : t.Name;

    private static ValueReader PlainObject(Type t) => (v, c) =>
    {
        switch (v.ValueKind)
        {
            // Null is valid for a class; for a struct it falls through to the error at the end.
            case JsonValueKind.Null when !t.IsValueType:
                return null;
            case JsonValueKind.String when ResourceLoaders.Find(t) is not null:
                return LoadAsset(c, v.GetString()!, t);
            case JsonValueKind.Object:
                // Structs skip this test because GetConstructor finds nothing for a struct without
                // a declared constructor, yet CreateInstance can still make one. The struct stays
                // boxed as object, so the box that Bind fills is the one returned.
                if (!t.IsValueType && t.GetConstructor(Type.EmptyTypes) is null)
                    throw new ValueProblem($"{t.Name} cannot be created from content: it has no parameterless constructor");
                var instance = Activator.CreateInstance(t)!;
                BindingPlan.For(t).Bind(instance, v, c, skip: null);
                return instance;
            default:
                throw Wrong(ResourceLoaders.Find(t) is null ? $"an object with the fields of {t.Name}" : $"an asset path or an object with the fields of {t.Name}", v);
        }
    };
}
