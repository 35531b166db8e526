using Gatefall.Platform.Storage;

namespace Gatefall.Framework;

/// <summary>A text bound to one string slot of the preference store, written through on every change.</summary>
/// <remarks>
/// Main thread only. Call <see cref="Init"/> once before any other use; until then the value reads as
/// the empty text. The store cannot hold a missing text, so writing null stores and caches the empty
/// text: what is read back after a restart is what the value showed before it.
/// </remarks>
public sealed class StringAttrValue
{
    private string? m_value;
    internal Action<string>? onChanged;

    /// <summary>The store key, used exactly as given.</summary>
    public readonly string Name;

    /// <summary>The text used when the key is absent from the store.</summary>
    public readonly string Default;

    public StringAttrValue(string name, string? defaultValue)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Default = defaultValue ?? "";
    }

    /// <summary>The cached text; reading never touches the store. Writing stores at once.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public string Value
    {
        get => m_value ?? "";
        set
        {
            var text = value ?? "";
            m_value = text;
            Preferences.SetString(Name, text);
            onChanged?.Invoke(text);
        }
    }

    /// <summary>Loads the stored text (the default when absent) and writes it back.</summary>
    public void Init() => Value = Preferences.GetString(Name, Default);

    public override string ToString() => $"{Name}={m_value}";
}
