namespace Whisk.Platform.Ui;

/// <summary>One row of an open dropdown list; a click on it chooses its option.</summary>
internal sealed class DropdownItem : Engine.Component, IPointerClickHandler
{
    private Dropdown? _owner;

    public int Index { get; private set; }

    public void Bind(Dropdown owner, int index)
    {
        _owner = owner;
        Index = index;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && _owner is { IsDestroyed: false })
        {
            _owner.Choose(Index);
        }
    }
}
