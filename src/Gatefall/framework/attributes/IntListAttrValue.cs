using Gatefall.Platform.Storage;

namespace Gatefall.Framework;

/// <summary>
/// A list of 32-bit integers bound to one string slot of the preference store as list text
/// (3|12|7). <see cref="Init"/> repairs malformed stored text: blank pieces are dropped, pieces that
/// are no number become 0, and the normalised text is written back at once.
/// </summary>
/// <remarks>
/// Main thread only. Holders read <see cref="List"/> and change it only through <see cref="Add"/>,
/// <see cref="RemoveDuplicate"/> and <see cref="Save"/>. <see cref="Init"/> replaces the list object, so
/// do not keep a reference to it across an <see cref="Init"/>. The owner calls <see cref="Init"/> first;
/// a change made before that loads the stored list first, so it can never overwrite stored numbers
/// with an empty list.
/// </remarks>
public sealed class IntListAttrValue
{
    private List<int>? m_value;
    internal Action<IReadOnlyList<int>>? onChanged;

    /// <summary>The store key, used exactly as given.</summary>
    public readonly string Name;

    /// <summary>The list text used when the key is absent from the store.</summary>
    public readonly string Default;

    public IntListAttrValue(string name, string? defaultValue)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Default = defaultValue ?? "";
    }

    /// <summary>True once <see cref="Init"/> has loaded the list.</summary>
    public bool IsInitialized => m_value is not null;

    /// <summary>The cached list (empty before <see cref="Init"/>); reading never touches the store.</summary>
    public IReadOnlyList<int> List => (IReadOnlyList<int>?)m_value ?? [];

    /// <summary>Loads the list from the store (the default text when absent) into a new list and saves it normalised.</summary>
    public void Init()
    {
        m_value = ListText.Parse(Preferences.GetString(Name, Default));
        Save();
    }

    /// <summary>Appends <paramref name="v"/> (duplicates allowed) and saves.</summary>
    public void Add(int v)
    {
        Loaded().Add(v);
        Save();
    }

    /// <summary>Keeps the first occurrence of each value, in order, and saves.</summary>
    public void RemoveDuplicate()
    {
        var seen = new HashSet<int>();
        var distinct = new List<int>();
        foreach (var v in Loaded())
            if (seen.Add(v)) distinct.Add(v);
        m_value = distinct;
        Save();
    }

    /// <summary>Writes the list text to the store under <see cref="Name"/>.</summary>
    public void Save()
    {
        var list = Loaded();
        Preferences.SetString(Name, ListText.Format(list));
        onChanged?.Invoke(list);
    }

    private List<int> Loaded()
    {
        if (m_value is null) Init();
        return m_value!;
    }

    public override string ToString() => $"{Name}={ListText.Format(List)}";
}
