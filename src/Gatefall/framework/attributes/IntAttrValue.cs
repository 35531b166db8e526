using Gatefall.Platform.Storage;

namespace Gatefall.Framework;

/// <summary>
/// A 32-bit integer bound to one int slot of the preference store. Every write goes to the store at
/// once and then tells the <see cref="onChanged"/> subscribers, even when the value did not change.
/// </summary>
/// <remarks>
/// Main thread only. Call <see cref="Init"/> once before any other use; until then the value reads 0.
/// A subscriber may unsubscribe itself (or others) from inside its callback.
/// </remarks>
public sealed class IntAttrValue
{
    private int m_value;
    private readonly ListenerList<Action<int>> m_onChanged = new();

    /// <summary>The store key, used exactly as given.</summary>
    public readonly string Name;

    /// <summary>The value used when the key is absent from the store.</summary>
    public readonly int Default;

    public IntAttrValue(string name, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Default = defaultValue;
    }

    /// <summary>Subscribers are called in subscription order after every write and after <see cref="Init"/>.</summary>
    public event Action<int> onChanged
    {
        add => m_onChanged.Add(value);
        remove => m_onChanged.Remove(value);
    }

    /// <summary>The cached value; reading never touches the store. Writing stores, then notifies.</summary>
    public int Value
    {
        get => m_value;
        set
        {
            m_value = value;
            Preferences.SetInt(Name, value);
            m_onChanged.Raise(value, static (call, v) => call(v), Name);
        }
    }

    /// <summary>Loads the stored value (the default when absent) and writes it back as a change.</summary>
    public void Init() => Value = Preferences.GetInt(Name, Default);

    public override string ToString() => $"{Name}={m_value}";
}
