namespace Gatefall.Platform.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
/// <remarks>Main thread only. A toggle belongs to the group while it is active and enabled. Turning one on turns
/// the others off (their handlers run) before its own value-changed handler runs.</remarks>
public sealed class ToggleGroup : Behaviour
{
    [ContentField] private bool _allowSwitchOff;
    private readonly List<Toggle> _toggles = new();

    public bool allowSwitchOff { get => _allowSwitchOff; set => _allowSwitchOff = value; }

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);

    public bool AnyTogglesOn() => _toggles.Any(t => t.isOn);

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOneOn(Toggle t) => _toggles.Contains(t) && _toggles.All(o => o == t || !o.isOn);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == on || !t.isOn) continue;
            if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }
}
