namespace Whisk.Platform.Ui;

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Engine.Component
{
    private readonly List<Toggle> _toggles = [];

    /// <summary>Whether clicking the toggle that is on may leave none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn() => _toggles.Exists(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    public void SetAllTogglesOff()
    {
        foreach (var t in _toggles.ToArray())
        {
            t.IsOn = false;
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (!ReferenceEquals(t, on))
            {
                t.IsOn = false;
            }
        }
    }
}
