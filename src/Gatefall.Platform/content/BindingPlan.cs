using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace Gatefall.Platform.Content;

/// <summary>
/// The members content may set on one type, each with its cached value reader: the type's
/// <see cref="ContentFields"/> (public fields and [ContentField] private ones) and its public settable
/// instance properties, excluding those of the platform bases <see cref="Component"/> and
/// <see cref="Behaviour"/>. A field wins over a property of the same name.
/// </summary>
/// <remarks>Built once per type by reflection, at the first load that needs it. Instantiation copies
/// content fields only: a property set by a template survives <c>Instantiate</c> only when it stores
/// its value in a content field.</remarks>
internal sealed class BindingPlan
{
    private static readonly ConcurrentDictionary<Type, BindingPlan> Cache = new();

    private readonly Dictionary<string, Member> _members;

    private BindingPlan(Type type)
    {
        Type = type;
        _members = new Dictionary<string, Member>(StringComparer.Ordinal);
        foreach (var f in ContentFields.Of(type))
            _members.TryAdd(ContentFields.DisplayName(f), new Member(f.FieldType, f.SetValue));
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.GetIndexParameters().Length != 0 || p.SetMethod is not { IsPublic: true }) continue;
            if (p.DeclaringType == typeof(Component) || p.DeclaringType == typeof(Behaviour)) continue;
            _members.TryAdd(p.Name, new Member(p.PropertyType, p.SetValue));
        }
        Known = string.Join(", ", _members.Keys.Order(StringComparer.Ordinal));
    }

    public Type Type { get; }

    /// <summary>The settable names, for messages.</summary>
    public string Known { get; }

    public static BindingPlan For(Type type) => Cache.GetOrAdd(type, t => new BindingPlan(t));

    /// <summary>Sets every member named in <paramref name="obj"/> on <paramref name="target"/>.</summary>
    /// <exception cref="ValueProblem">Its <see cref="ValueProblem.Where"/> starts with ".member".</exception>
    public void Bind(object target, JsonElement obj, BindContext context, Func<string, bool>? skip)
    {
        foreach (var p in obj.EnumerateObject())
        {
            if (skip is not null && skip(p.Name)) continue;
            if (!_members.TryGetValue(p.Name, out var member))
                throw new ValueProblem($"unknown field (known: {(Known.Length == 0 ? "none" : Known)})", "." + p.Name);
            object? value;
            try
            {
                value = ValueReaders.For(member.Type)(p.Value, context);
            }
            catch (ValueProblem problem)
            {
                throw problem.Under("." + p.Name);
            }
            try
            {
                member.Set(target, value);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                throw new ValueProblem($"the setter refused the value: {e.InnerException.Message}", "." + p.Name);
            }
        }
    }

    private sealed record Member(Type Type, Action<object?, object?> Set);
}
