namespace Whisk.Platform.Ui;

/// <summary>Implemented by a component that wants to know when the pointer went down over the element (or a child without its own handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
