using System.Collections;
using System.Numerics;
using Whisk.Game.Presentation.Companion;
using Whisk.Game.Presentation.Sound;
using Whisk.Game.Services;
using Whisk.Platform.Animation;
using Whisk.Platform.Audio;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Physics;
using Whisk.Platform.Ui;

namespace Whisk.Game.Presentation.Touch;

/// <summary>
/// The companion's touch reactions. A press on her is cast as a ray from the camera into her three touch zones:
/// the face bounces her like a balloon until the fourth tap in a row knocks her dizzy to the floor, the body hurts,
/// the feet tease. In the dark every touch gets the angry wake-up. Touched while the energy bar is low, she grows
/// hungry a while later. The first instance that wakes claims <see cref="Instance"/>.
/// </summary>
public sealed class WhiskInteractionManager : Component
{
    public const int exceededClicks = 4;

    /// <summary>From the fourth face tap to the thump of her landing.</summary>
    public const float FallSoundSeconds = 2.6f;

    /// <summary>From the thump to getting up.</summary>
    public const float StandupSeconds = 0.8f;

    public const string NoHitLog = "Raycast did not hit anything.";

    public static WhiskInteractionManager? Instance { get; private set; }

    public int clickCount;
    public Animator? whiskAnimator;
    public Collider? whiskCollider;
    public List<BoxCollider> whiskColliders = [];
    public BoxCollider? faceCollider;
    public BoxCollider? bodyCollider;
    public BoxCollider? feetCollider;

    /// <summary>Interaction buttons held while she sleeps or lies dizzy; each element carries a button.</summary>
    public List<SceneObject> menuObjects = [];

    public Image? energyBar;
    public SceneObject? foodCloud;
    public Button? lightBtn;
    public SceneObject? sleepFxPos;
    public SceneObject? hitFxPos;
    public SceneObject? stunFxPos;
    public CompanionEffect? dustFx;
    public AudioClip? tapAudio;
    public AudioSource? audioSrc;
    public bool hasPlayed;
    public float delay = 15f;
    public float energyBarThreshold = 0.6f;
    public bool hasReceivedFirstTouch;
    public SceneObject? chatScreen;
    public RaycastHit hit;
    public Ray ray;

    private ScheduledCall? _zoneSwitch;
    private Coroutine? _hunger;
    private Coroutine? _rise;
    private Engine? _subscribed;
    private bool _menuHeld;

    /// <summary>Whether the three touch zones take taps now.</summary>
    public bool ZonesOn => whiskColliders.Take(3).Any(c => c.Enabled);

    /// <summary>The press landed on the companion: the reaction to the zone under the pointer.</summary>
    public void OnTouch(Vector2 screenPosition)
    {
        if (audioSrc is not null)
        {
            audioSrc.Clip = tapAudio;
        }

        whiskAnimator?.SetBool(CompanionStates.Rise, false);
        hasReceivedFirstTouch = true;

        VFXManager.instance?.DestroyCurrentFx();
        if (foodCloud is { ActiveSelf: true })
        {
            foodCloud.SetActive(false);
        }

        // The light stays off: she only grumbles and curls up again.
        if (LightManage.Instance is { } light && !light.IsLightOn())
        {
            SetWhiskAnim(CatStatus.AngryWakeup);
            return;
        }

        if (Engine.Physics.MainCamera is not { } camera)
        {
            Log.Warning("WhiskInteractionManager: no main camera to cast the touch from");
            return;
        }

        ray = camera.ScreenPointToRay(screenPosition);
        if (!Engine.Physics.Raycast(ray, out hit))
        {
            Log.Info(NoHitLog);
            return;
        }

        if (ReferenceEquals(hit.Collider, faceCollider))
        {
            ReactToFaceTaps();
        }
        else if (ReferenceEquals(hit.Collider, bodyCollider))
        {
            audioSrc?.Play();
            clickCount = 0;
            SetWhiskAnim(CatStatus.Pain);
        }
        else if (ReferenceEquals(hit.Collider, feetCollider))
        {
            audioSrc?.Play();
            clickCount = 0;
            SetWhiskAnim(CatStatus.Tease);
        }
    }

    public void ReactToFaceTaps()
    {
        SoundManager.PulseHaptics(Engine);
        SoundManager.instance?.PlayAudioClip(SoundManager.Sound.Tap);
        clickCount++;
        if (clickCount < exceededClicks)
        {
            SetWhiskAnim(CatStatus.BalloonHit);
        }
        else if (clickCount == exceededClicks)
        {
            SetWhiskColliderStatus(false, 0f);
            SetMenuItemsStatus(false);
            SetWhiskAnim(CatStatus.Dizzy);
            StopCoroutine(_rise);
            _rise = StartCoroutine(Rise());
        }
    }

    public void SetWhiskAnim(CatStatus status)
    {
        var animator = whiskAnimator;
        animator?.ResetTrigger(CompanionTriggers.BalloonHit);
        var voice = SoundManager.instance;
        switch (status)
        {
            case CatStatus.Sleeping:
                animator?.SetTrigger(CompanionTriggers.Sleep);
                voice?.PlayAudioClip(SoundManager.Sound.Yawn);
                clickCount = 0;
                break;
            case CatStatus.AngryWakeup:
                animator?.SetTrigger(CompanionTriggers.AngryMorning);
                voice?.PlayAudioClip(SoundManager.Sound.AngryCat);
                break;
            case CatStatus.HappyWakeup:
                animator?.SetTrigger(CompanionTriggers.HappyMorning);
                voice?.PlayAudioClip(SoundManager.Sound.HappyCat);
                break;
            case CatStatus.Pain:
                animator?.SetTrigger(CompanionTriggers.Pain);
                voice?.PlayAudioClip(SoundManager.Sound.Pain);
                break;
            case CatStatus.BalloonHit:
                animator?.SetBool(CompanionAnimatorController.Parameters[0], false);
                animator?.SetTrigger(CompanionTriggers.BalloonHit);
                break;
            case CatStatus.Dizzy:
                animator?.SetTrigger(CompanionTriggers.Dizzy);
                voice?.PlayAudioClip(SoundManager.Sound.Dizzy);
                VFXManager.instance?.PlayStunFx(stunFxPos);
                break;
            case CatStatus.Fall:
                animator?.SetTrigger(CompanionTriggers.Fall);
                VFXManager.instance?.PlayHitFx(hitFxPos);
                break;
            case CatStatus.Standup:
                animator?.SetBool(CompanionStates.Rise, true);
                break;
            case CatStatus.Hungry:
                animator?.SetTrigger(CompanionTriggers.Hungry);
                voice?.PlayAudioClip(SoundManager.Sound.Hungry);
                break;
            case CatStatus.Tease:
                animator?.SetTrigger(CompanionTriggers.Tease);
                voice?.PlayAudioClip(SoundManager.Sound.Tease);
                break;
        }
    }

    /// <summary>
    /// Switches the three touch zones together after <paramref name="waitTime"/> seconds. The latest call wins:
    /// a switch still waiting is dropped, and a zero wait switches at once, so an "off" asked for earlier can never
    /// land after an "on" asked for later.
    /// </summary>
    public void SetWhiskColliderStatus(bool status, float waitTime)
    {
        _zoneSwitch?.Cancel();
        _zoneSwitch = null;
        if (waitTime <= 0f)
        {
            SetZones(status);
            return;
        }

        _zoneSwitch = Invoke(() => SetZones(status), waitTime);
    }

    public void SetWhiskColliderStatusUI(bool status) => SetWhiskColliderStatus(status, 0f);

    public void SetMenuItemsStatus(bool status)
    {
        _menuHeld = !status;
        foreach (var item in menuObjects)
        {
            if (item is { IsDestroyed: false } && item.GetComponentInChildren<Button>(includeInactive: true) is { } button)
            {
                button.Interactable = status;
            }
        }
    }

    public void PlaySleepVFX() => VFXManager.instance?.PlaySleepFx(sleepFxPos);

    public void PlayHitVFX()
    {
        VFXManager.instance?.PlayHitFx(hitFxPos);
        SoundManager.PulseHaptics(Engine);
    }

    public void ShowDust()
    {
        if (dustFx is null)
        {
            return;
        }

        dustFx.SceneObject.SetActive(true);
        dustFx.Play();
    }

    protected override void Awake()
    {
        if (Singletons.IsVacant(Instance, Engine))
        {
            Instance = this;
        }

        whiskAnimator ??= GetComponent<Animator>();
        whiskCollider ??= GetComponent<Collider>();
        audioSrc ??= GetComponent<AudioSource>();
        whiskColliders.Clear();
        SceneObject.GetComponents(whiskColliders);
        faceCollider = whiskColliders.ElementAtOrDefault(0);
        bodyCollider = whiskColliders.ElementAtOrDefault(1);
        feetCollider = whiskColliders.ElementAtOrDefault(2);

        if (whiskAnimator is { } animator)
        {
            animator.AddEventHandler(CompanionEvents.PlaySleepVFX, PlaySleepVFX);
            animator.AddEventHandler(CompanionEvents.PlayHitVFX, PlayHitVFX);
            animator.AddEventHandler(CompanionEvents.ShowDust, ShowDust);
        }

        // Off until she is meant to be touched: the first showing of the main screen switches them on.
        SetWhiskColliderStatus(false, 0f);
    }

    protected override void OnEnable()
    {
        _subscribed = Engine;
        _subscribed.Ui.WorldPointer += OnWorldPointer;
    }

    protected override void OnDisable()
    {
        _subscribed?.Ui.WorldPointer -= OnWorldPointer;
        _subscribed = null;
    }

    protected override void OnDestroy()
    {
        if (whiskAnimator is { } animator)
        {
            animator.RemoveEventHandler(CompanionEvents.PlaySleepVFX, PlaySleepVFX);
            animator.RemoveEventHandler(CompanionEvents.PlayHitVFX, PlayHitVFX);
            animator.RemoveEventHandler(CompanionEvents.ShowDust, ShowDust);
        }

        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void Update()
    {
        var fill = energyBar?.FillAmount ?? 1f;
        if (fill < energyBarThreshold && !hasPlayed && hasReceivedFirstTouch)
        {
            _hunger = StartCoroutine(Hunger());
        }
        else if (fill >= energyBarThreshold && hasPlayed)
        {
            StopCoroutine(_hunger);
            _hunger = null;
            hasPlayed = false;
            hasReceivedFirstTouch = false;

            // Fed again: a thought of food left over from the low spell would ask for what she has had.
            if (foodCloud is { ActiveSelf: true })
            {
                foodCloud.SetActive(false);
            }
        }
    }

    // A show that ends while she sleeps (a laugh, a meal) gives the interface back; she is still asleep.
    protected override void LateUpdate()
    {
        if (_menuHeld && menuObjects.Exists(o => o is { IsDestroyed: false } && o.GetComponentInChildren<Button>(includeInactive: true) is { Interactable: true }))
        {
            SetMenuItemsStatus(false);
        }
    }

    private IEnumerator Hunger()
    {
        if (hasPlayed)
        {
            yield break;
        }

        hasReceivedFirstTouch = false;
        hasPlayed = true;
        yield return new WaitForSeconds(delay);
        foodCloud?.SetActive(true);
        SetWhiskAnim(CatStatus.Hungry);
        _hunger = null;
    }

    private IEnumerator Rise()
    {
        yield return new WaitForSeconds(FallSoundSeconds);
        SoundManager.instance?.PlayAudioClip(SoundManager.Sound.BodyFall);
        yield return new WaitForSeconds(StandupSeconds);
        SetWhiskAnim(CatStatus.Standup);
        VFXManager.instance?.DestroyFx(EffectKind.StunStars);
        SetWhiskColliderStatus(!UiVisible(chatScreen), 0f);

        // Put to sleep while she lay there: the buttons wait for the light, as they would for any sleep.
        SetMenuItemsStatus(LightManage.Instance is not { } light || light.IsLightOn());
        clickCount = 0;
        _rise = null;
    }

    // The engine's part of a touch: a press no interface element took that lands on one of her colliders.
    private void OnWorldPointer(PointerEventKind kind, Vector2 screenPosition)
    {
        if (kind != PointerEventKind.Down || Engine.Physics.MainCamera is not { } camera)
        {
            return;
        }

        if (Engine.Physics.Raycast(camera.ScreenPointToRay(screenPosition), out var landed) && ReferenceEquals(landed.SceneObject, SceneObject))
        {
            OnTouch(screenPosition);
        }
    }

    private void SetZones(bool on)
    {
        foreach (var zone in new[] { faceCollider, bodyCollider, feetCollider })
        {
            zone?.Enabled = on;
        }
    }

    private static bool UiVisible(SceneObject? o) => o is not null && o.ActiveInHierarchy;
}
