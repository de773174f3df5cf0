using Whisk.Game.Services;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Presentation.Touch;

/// <summary>
/// The room light: the light button switches it, dims the room on screen and puts the companion to sleep, and
/// switching it back on wakes her happily. The first instance that wakes claims <see cref="Instance"/>.
/// </summary>
public sealed class LightManage : Component
{
    public static LightManage? Instance { get; private set; }

    /// <summary>The room light: shown while it is on.</summary>
    public SceneObject? directionalLight;

    /// <summary>The tint of the room on screen now.</summary>
    public RoomTint? backgroundImage;

    public Color darkColor;

    /// <summary>The two rooms; the screen manager shows one of them.</summary>
    public List<SceneObject> backgroundImages = [];

    /// <summary>The bare tint the renderer also reads as "dark"; kept in step with the light.</summary>
    public SceneObject? darkTint;

    public bool IsLightOn() => directionalLight is null || directionalLight.ActiveSelf;

    /// <summary>The light button's handler.</summary>
    public void ToggleLight()
    {
        var touch = WhiskInteractionManager.Instance;
        if (touch?.foodCloud is { ActiveSelf: true } cloud)
        {
            cloud.SetActive(false);
        }

        // The room on screen may have changed since start-up: the screen manager picks one when it starts.
        backgroundImage = ShownRoom() ?? backgroundImage;
        if (IsLightOn())
        {
            SetLight(false, darkColor);
            touch?.SetWhiskAnim(CatStatus.Sleeping);
            touch?.SetMenuItemsStatus(false);
            if (touch?.lightBtn is { } button)
            {
                button.Interactable = true;
            }
        }
        else
        {
            SetLight(true, Color.White);
            touch?.SetWhiskAnim(CatStatus.HappyWakeup);
            touch?.SetMenuItemsStatus(true);
            VFXManager.instance?.DestroyCurrentFx();
        }
    }

    protected override void Awake()
    {
        if (Singletons.IsVacant(Instance, Engine))
        {
            Instance = this;
        }
    }

    protected override void Start()
    {
        darkColor = new Color(0.48f, 0.48f, 0.48f, 1f);
        backgroundImage = ShownRoom();
        SetLight(true, Color.White);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private void SetLight(bool on, Color tint)
    {
        directionalLight?.SetActive(on);
        darkTint?.SetActive(!on);
        backgroundImage?.Color = tint;
    }

    private RoomTint? ShownRoom() =>
        backgroundImages.FirstOrDefault(room => room is { IsDestroyed: false, ActiveSelf: true })?.GetComponent<RoomTint>();
}
