using System.Numerics;

namespace Whisk.Platform.Ui;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or dragging along the
/// slider's rectangle. The value is clamped (and rounded with <see cref="WholeNumbers"/>);
/// <see cref="OnValueChanged"/> fires only when it actually changes. <see cref="FillRect"/> and
/// <see cref="HandleRect"/>, when set, have their anchors moved to show the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public Slider() => OnValueChanged = new UiEvent<float>(this);

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + ((_maxValue - _minValue) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Stretched from the start of the slider to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Anchored at the value.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public UiEvent<float> OnValueChanged { get; }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left && CanAct)
        {
            SetFromPointer(eventData.Position);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && CanAct)
        {
            SetFromPointer(eventData.Position);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && CanAct)
        {
            SetFromPointer(eventData.Position);
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        var rect = (_handleRect?.ParentRect ?? RectTransform).WorldRect;
        var t = Direction switch
        {
            SliderDirection.LeftToRight => Fraction(canvasPoint.X, rect.XMin, rect.Width),
            SliderDirection.RightToLeft => 1f - Fraction(canvasPoint.X, rect.XMin, rect.Width),
            SliderDirection.BottomToTop => Fraction(canvasPoint.Y, rect.YMin, rect.Height),
            _ => 1f - Fraction(canvasPoint.Y, rect.YMin, rect.Height),
        };
        NormalizedValue = t;
    }

    private static float Fraction(float v, float min, float size) => size <= 0f ? 0f : Math.Clamp((v - min) / size, 0f, 1f);

    private float Clamp(float input)
    {
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        var v = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        return _wholeNumbers ? MathF.Round(v, MidpointRounding.AwayFromZero) : v;
    }

    private void Set(float input, bool notify)
    {
        var v = Clamp(input);
        if (v == _value)
        {
            UpdateVisuals();
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (_fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (vertical)
            {
                (min.Y, max.Y) = reverse ? (1f - t, 1f) : (0f, t);
            }
            else
            {
                (min.X, max.X) = reverse ? (1f - t, 1f) : (0f, t);
            }

            _fillRect.SetAnchors(min, max);
        }

        if (_handleRect is not null)
        {
            var at = reverse ? 1f - t : t;
            var min = _handleRect.AnchorMin;
            var max = _handleRect.AnchorMax;
            if (vertical)
            {
                (min.Y, max.Y) = (at, at);
            }
            else
            {
                (min.X, max.X) = (at, at);
            }

            _handleRect.SetAnchors(min, max);
        }
    }
}
