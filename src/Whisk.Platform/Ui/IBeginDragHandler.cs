namespace Whisk.Platform.Ui;

/// <summary>Implemented by a component that wants to know when a press that started on the element moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
