namespace Whisk.Platform.Ui;

/// <summary>Implemented by a component that wants to know when the pointer moved during a drag that began on the element.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
