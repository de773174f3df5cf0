namespace Whisk.Platform.Ui;

/// <summary>Implemented by a component that wants to know when the pointer that went down on this element was released, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
