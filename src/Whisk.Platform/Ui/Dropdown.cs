using System.Numerics;
using Whisk.Platform.Engine;

namespace Whisk.Platform.Ui;

/// <summary>
/// A choice among <see cref="Options"/>. Clicking it opens a list of option rows on top of the canvas; clicking
/// a row selects that option and closes the list, clicking anywhere else just closes it. The rows are ordinary
/// elements (an image with a label) under <see cref="ListObject"/>, so the renderer draws them like any other.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private readonly List<string> _options = [];
    private int _value;
    private SceneObject? _blocker;
    private SceneObject? _list;
    private readonly List<SceneObject> _items = [];

    public Dropdown() => OnValueChanged = new UiEvent<int>(this);

    /// <summary>The choices, in order. After changing them call <see cref="RefreshShownValue"/>.</summary>
    public List<string> Options => _options;

    /// <summary>Index of the chosen option; setting it clamps to the options and fires <see cref="OnValueChanged"/> on a change.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The label that shows the chosen option.</summary>
    public Text? CaptionText { get; set; }

    public UiEvent<int> OnValueChanged { get; }

    public bool IsExpanded => _list is { IsDestroyed: false };

    /// <summary>The open list (a child of the root canvas), or null while closed.</summary>
    public SceneObject? ListObject => IsExpanded ? _list : null;

    /// <summary>Height of one option row, in reference pixels.</summary>
    public float ItemHeight { get; set; } = 96f;

    public int ItemFontSize { get; set; } = 40;

    public Color ListColor { get; set; } = Color.White;

    public Color ItemColor { get; set; } = Color.White;

    public Color SelectedItemColor { get; set; } = Color.FromHex("#FFE3D6");

    public Color ItemTextColor { get; set; } = Color.FromHex("#3B2F2F");

    public float ListCornerRadius { get; set; } = 28f;

    /// <summary>The row object of option <paramref name="index"/> while the list is open.</summary>
    public SceneObject? GetItemObject(int index) => IsExpanded && index >= 0 && index < _items.Count ? _items[index] : null;

    public void AddOptions(IEnumerable<string> options)
    {
        _options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void SetValueWithoutNotify(int input) => Set(input, notify: false);

    /// <summary>Shows the chosen option in <see cref="CaptionText"/>.</summary>
    public void RefreshShownValue()
    {
        if (_options.Count > 0 && _value >= _options.Count)
        {
            _value = _options.Count - 1;
        }

        if (CaptionText is not null)
        {
            CaptionText.Content = _options.Count == 0 ? string.Empty : _options[_value];
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !CanAct)
        {
            return;
        }

        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Opens the list below the dropdown (above it when there is no room below).</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || _options.Count == 0)
        {
            return;
        }

        var root = RootCanvasObject();
        var rootRect = root.GetRectTransform().WorldRect;
        var own = RectTransform.WorldRect;

        // A full-canvas catcher under the list: a click outside the list closes it and reaches nothing else.
        _blocker = new SceneObject("Dropdown Blocker", root);
        _blocker.GetRectTransform().Stretch();
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<DropdownBlocker>().Owner = this;

        var height = _options.Count * ItemHeight;
        var below = own.YMin - height >= rootRect.YMin;
        _list = new SceneObject("Dropdown List", root);
        var listRect = _list.GetRectTransform();
        listRect.AnchorMin = Vector2.Zero;
        listRect.AnchorMax = Vector2.Zero;
        listRect.Pivot = new Vector2(0f, below ? 1f : 0f);
        listRect.SizeDelta = new Vector2(own.Width, height);
        listRect.AnchoredPosition = new Vector2(own.XMin - rootRect.XMin, (below ? own.YMin : own.YMax) - rootRect.YMin);
        var background = _list.AddComponent<Image>();
        background.Color = ListColor;
        background.CornerRadius = ListCornerRadius;
        background.Shadow = true;

        _items.Clear();
        for (var i = 0; i < _options.Count; i++)
        {
            var item = new SceneObject("Item " + i, _list);
            var itemRect = item.GetRectTransform();
            itemRect.AnchorMin = new Vector2(0f, 1f);
            itemRect.AnchorMax = new Vector2(1f, 1f);
            itemRect.Pivot = new Vector2(0.5f, 1f);
            itemRect.SizeDelta = new Vector2(0f, ItemHeight);
            itemRect.AnchoredPosition = new Vector2(0f, -i * ItemHeight);
            var image = item.AddComponent<Image>();
            image.Color = i == _value ? SelectedItemColor : ItemColor;
            image.CornerRadius = i == 0 || i == _options.Count - 1 ? ListCornerRadius : 0f;
            item.AddComponent<DropdownItem>().Bind(this, i);

            var label = new SceneObject("Item Label", item);
            label.GetRectTransform().Stretch(left: 32f, right: 32f);
            var text = label.AddComponent<Text>();
            text.Content = _options[i];
            text.RichText = false;
            text.FontSize = ItemFontSize;
            text.Color = ItemTextColor;
            text.Alignment = TextAnchor.MiddleLeft;
            text.Wrap = false;
            _items.Add(item);
        }
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        _blocker?.Destroy();
        _list?.Destroy();
        if (_list is not null)
        {
            // Destruction waits for the end of the frame; until then the list must neither draw nor catch the pointer.
            _list.SetActive(false);
            _blocker?.SetActive(false);
        }

        _blocker = null;
        _list = null;
        _items.Clear();
    }

    internal void Choose(int index)
    {
        Hide();
        Value = index;
    }

    protected internal override void Awake()
    {
        base.Awake();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    private SceneObject RootCanvasObject()
    {
        SceneObject? root = null;
        for (SceneObject? o = SceneObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is not null)
            {
                root = o;
            }
        }

        return root ?? SceneObject;
    }

    private void Set(int input, bool notify)
    {
        var v = _options.Count == 0 ? 0 : Math.Clamp(input, 0, _options.Count - 1);
        if (v == _value)
        {
            return;
        }

        _value = v;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }
}
