namespace Whisk.Platform.Ui;

/// <summary>Implemented by a component that wants to know when the pointer was released at the end of a drag.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
