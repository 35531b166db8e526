using Gatefall.Platform.Storage;

namespace Gatefall.Framework;

/// <summary>
/// A switch bound to one int slot of the preference store: true is stored as 1 and false as 0, and any
/// non-zero stored int reads as true (and is rewritten as 1 by <see cref="Init"/>).
/// </summary>
/// <remarks>Main thread only. Call <see cref="Init"/> once before any other use; until then the value reads false.</remarks>
public sealed class BoolAttrValue
{
    private bool m_value;
    internal Action<bool>? onChanged;

    /// <summary>The store key, used exactly as given.</summary>
    public readonly string Name;

    /// <summary>The value used when the key is absent from the store.</summary>
    public readonly bool Default;

    public BoolAttrValue(string name, bool defaultValue)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Default = defaultValue;
    }

    /// <summary>The cached value; reading never touches the store. Writing stores at once.</summary>
    public bool Value
    {
        get => m_value;
        set
        {
            m_value = value;
            Preferences.SetInt(Name, value ? 1 : 0);
            onChanged?.Invoke(value);
        }
    }

    /// <summary>Loads the stored value (the default when absent) and writes it back normalised.</summary>
    public void Init() => Value = Preferences.GetInt(Name, Default ? 1 : 0) != 0;

    public override string ToString() => $"{Name}={m_value}";
}
