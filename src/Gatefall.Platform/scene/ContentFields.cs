using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Gatefall.Platform;

/// <summary>
/// The content fields of a component type: public instance fields not marked
/// <see cref="NonSerializedAttribute"/>, plus fields marked <see cref="ContentFieldAttribute"/>, on the type
/// and its bases below <see cref="Component"/>. Templates set them and instantiation copies them;
/// looked up by reflection once per type, never per frame.
/// </summary>
public static class ContentFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Compute);

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
            if (string.Equals(DisplayName(f), name, StringComparison.Ordinal)) return f;
        return null;
    }

    /// <summary>The name content uses for a field: private fields drop a leading underscore.</summary>
    public static string DisplayName(FieldInfo f) => f.IsPublic ? f.Name : f.Name.TrimStart('_');

    private static FieldInfo[] Compute(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                bool content = f.IsPublic ? !f.IsDefined(typeof(NonSerializedAttribute)) : f.IsDefined(typeof(ContentFieldAttribute));
                if (content) list.Add(f);
            }
        }
        return list.ToArray();
    }

    /// <summary>Copies a value for a clone: references into the copied tree are remapped, lists and
    /// arrays are copied element by element, [Serializable] plain classes deeply; anything else is shared.</summary>
    internal static object? CloneValue(object? value, IReadOnlyDictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case GameObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (value is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) copy.Add(CloneValue(item, map));
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            var copy = Activator.CreateInstance(type)!;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!f.IsDefined(typeof(NonSerializedAttribute))) f.SetValue(copy, CloneValue(f.GetValue(value), map));
            return copy;
        }
        return value;
    }
}
