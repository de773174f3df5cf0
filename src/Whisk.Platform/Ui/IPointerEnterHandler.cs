namespace Whisk.Platform.Ui;

/// <summary>Implemented by a component that wants to know when the pointer moved onto the element.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
