namespace Whisk.Platform.Ui;

/// <summary>Implemented by a component that wants to know when the pointer went down and up on this same element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
