namespace Whisk.Platform.Ui;

/// <summary>
/// Base of the controls the player presses. It keeps the visual state (normal, highlighted, pressed, disabled)
/// that tints <see cref="TargetGraphic"/>. A selectable that is not interactable, itself or through a canvas
/// group above it, still takes the pointer events that reach it, and does nothing with them.
/// </summary>
public abstract class Selectable : Engine.Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _targetGraphic;
    private bool _targetResolved;

    public bool Interactable { get; set; } = true;

    /// <summary>Interactable, and no enabled canvas group above says otherwise.</summary>
    public bool IsInteractableInHierarchy => Interactable && CanvasGroup.IsInteractableAt(SceneObject);

    /// <summary>The graphic tinted by state; by default the first graphic on this object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetResolved && SceneObject is not null)
            {
                TargetGraphic = SceneObject.GetComponent<Graphic>();
            }

            return _targetGraphic;
        }

        set
        {
            if (_targetGraphic is not null && ReferenceEquals(_targetGraphic.TintSource, this))
            {
                _targetGraphic.TintSource = null;
            }

            _targetGraphic = value;
            _targetResolved = true;
            if (value is not null)
            {
                value.TintSource = this;
            }
        }
    }

    /// <summary>Tints for each state.</summary>
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public SelectionState CurrentState =>
        !IsInteractableInHierarchy ? SelectionState.Disabled
        : IsPointerDown && IsPointerInside ? SelectionState.Pressed
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>The tint of <see cref="CurrentState"/>.</summary>
    public Color CurrentTint => Colors.For(CurrentState);

    /// <summary>True while a press that began on this control is held.</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>True while the pointer is over this control.</summary>
    public bool IsPointerInside { get; private set; }

    public RectTransform RectTransform => SceneObject.GetRectTransform();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractableInHierarchy)
        {
            IsPointerDown = true;
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            IsPointerDown = false;
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    protected internal override void Awake()
    {
        _ = SceneObject.GetRectTransform();
        _ = TargetGraphic;
    }

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
    }

    /// <summary>Whether a pointer event should act: the control is live and interactable.</summary>
    protected bool CanAct => IsActiveAndEnabled && IsInteractableInHierarchy;
}
