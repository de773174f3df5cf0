namespace Whisk.Platform.Ui;

/// <summary>A control that fires <see cref="OnClick"/> when pressed and released on it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public Button() => OnClick = new UiEvent(this);

    public UiEvent OnClick { get; }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && CanAct)
        {
            OnClick.Invoke();
        }
    }
}
