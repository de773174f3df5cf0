using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Proximity;

/// <summary>A panel one key opens and another puts away.</summary>
public sealed class ShowHideUI : Component
{
    public Key showKey = Key.Return;
    public Key hideKey = Key.Escape;
    public SceneObject? uiContainer;
    public UiEvent onShow = new();
    public UiEvent onHide = new();

    /// <summary>The frame the panel last went from hidden to shown; the key that did it has done its work for that frame.</summary>
    public long OpenedFrame { get; private set; } = -1;

    protected override void Start() => uiContainer?.SetActive(false);

    protected override void Update()
    {
        var keys = Engine.Ui.Keyboard;
        if (keys.GetKeyDown(showKey))
        {
            SetActive(true);
        }

        if (keys.GetKeyDown(hideKey))
        {
            SetActive(false);
        }
    }

    public void SetActive(bool active)
    {
        var wasShown = uiContainer is { ActiveSelf: true };
        uiContainer?.SetActive(active);
        if (active)
        {
            if (!wasShown)
            {
                OpenedFrame = Time.FrameCount;
            }

            onShow.Invoke();
        }
        else
        {
            onHide.Invoke();
        }
    }
}
