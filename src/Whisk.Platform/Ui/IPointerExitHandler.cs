namespace Whisk.Platform.Ui;

/// <summary>Implemented by a component that wants to know when the pointer left the element.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
