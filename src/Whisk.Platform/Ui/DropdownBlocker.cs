namespace Whisk.Platform.Ui;

/// <summary>The invisible full-canvas sheet behind an open dropdown list; a press on it closes the list.</summary>
internal sealed class DropdownBlocker : Engine.Component, IPointerDownHandler
{
    public Dropdown? Owner { get; set; }

    public void OnPointerDown(PointerEventData eventData) => Owner?.Hide();
}
