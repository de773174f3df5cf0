namespace Whisk.Platform.Ui;

/// <summary>Implemented by a component that wants to know when the wheel turned over the element.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
