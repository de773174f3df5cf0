using Whisk.Game.Conversation;
using Whisk.Game.Presentation;
using Whisk.Game.Presentation.Companion;
using Whisk.Platform.Animation;
using Whisk.Platform.Audio;
using Whisk.Platform.Engine;
using Whisk.Platform.Speech;

namespace Whisk.Desktop.Gallery;

/// <summary>
/// The main scene's companion as the gallery drives it: her state through the conversation's setters (as the
/// game does), triggers straight on her animator, props and effects by kind, the room and its light. Everything a
/// shot changes is put back by <see cref="Reset"/>.
/// </summary>
internal sealed class GalleryStage
{
    private readonly List<(SceneObject Object, bool Active)> _effectObjects = [];
    private readonly List<(SceneObject Object, bool Active)> _propObjects = [];
    private readonly List<CompanionEffect> _spawned = [];
    private readonly AudioClip _voice = SpeechLikeClip();

    public GalleryStage(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Companion = scene.Find("Whisk") ?? throw new InvalidOperationException("The main scene has no companion 'Whisk'.");
        Chat = Companion.GetComponent<chatManager>() ?? throw new InvalidOperationException("The companion has no chatManager.");
        Animator = Companion.GetComponent<Animator>() ?? throw new InvalidOperationException("The companion has no animator.");
        Voice = Companion.GetComponent<AudioSource>();
        LipSync = Companion.GetComponent<LipSync>();
        Room = scene.Find("Room")?.GetComponent<RoomBackground>();

        // The reset goes back to how the scene was built: a part of a prop may be shown inside its hidden parent.
        foreach (var effect in Companion.GetComponentsInChildren<CompanionEffect>(includeInactive: true))
        {
            _effectObjects.Add((effect.SceneObject, effect.SceneObject.ActiveSelf));
        }

        foreach (var prop in Companion.GetComponentsInChildren<CompanionProp>(includeInactive: true))
        {
            _propObjects.Add((prop.SceneObject, prop.SceneObject.ActiveSelf));
        }
    }

    public SceneObject Companion { get; }

    public chatManager Chat { get; }

    public Animator Animator { get; }

    public AudioSource? Voice { get; }

    public LipSync? LipSync { get; }

    public RoomBackground? Room { get; }

    /// <summary>Back to the plain companion: idle, nothing held, no effects, the living room with its light on, silent.</summary>
    public void Reset()
    {
        Voice?.Stop();
        Chat.SetIdleAnimation(true);
        if (Animator.Controller is { } controller)
        {
            foreach (var parameter in controller.Parameters)
            {
                if (parameter.Type == AnimatorParameterType.Trigger)
                {
                    Animator.ResetTrigger(parameter.Name);
                }
                else if (parameter.Name == "rise")
                {
                    Animator.SetBool(parameter.Name, false);
                }
            }
        }

        Animator.Play("Idle");
        Restore(_propObjects);
        Restore(_effectObjects);
        foreach (var copy in _spawned)
        {
            if (!copy.IsDestroyed)
            {
                copy.SceneObject.Destroy();
            }
        }

        _spawned.Clear();

        Room?.ShowRoom(0);
        Room?.SetLight(true);
    }

    /// <summary>Enters a looping state the way the game does, through the conversation's state.</summary>
    public void State(AnimationType state)
    {
        switch (state)
        {
            case AnimationType.Idle: Chat.SetIdleAnimation(true); break;
            case AnimationType.Talking: Chat.SetTalkingAnimation(true); break;
            case AnimationType.Thinking: Chat.SetThinkingAnimation(true); break;
            case AnimationType.Listening: Chat.SetListeningAnimation(true); break;
            case AnimationType.Dancing: Chat.SetDancingAnimation(true); break;
            case AnimationType.Juggling: Chat.SetJugglingAnimation(true); break;
            case AnimationType.Laughing: Chat.SetLaughingAnimation(true); break;
            case AnimationType.Selfie: Chat.SetSelfieAnimation(true); break;
            case AnimationType.Skiting: Chat.SetSKitingAnimation(true); break;
            case AnimationType.lowEnergy: Chat.SetLowEnergyAnimation(true); break;
            default: throw new ArgumentOutOfRangeException(nameof(state), state, "Not a companion state.");
        }
    }

    public void Trigger(string name) => Animator.SetTrigger(name);

    public void Bool(string name, bool value) => Animator.SetBool(name, value);

    /// <summary>Shows every prop of <paramref name="kind"/> (the pom-poms come as a pair), with whatever it hangs inside.</summary>
    public void Show(PropKind kind)
    {
        var found = false;
        foreach (var prop in Companion.GetComponentsInChildren<CompanionProp>(includeInactive: true))
        {
            if (prop.Kind == kind)
            {
                ShowUpToCompanion(prop.SceneObject);
                found = true;
            }
        }

        if (!found)
        {
            throw new InvalidOperationException($"The companion has no {kind} prop.");
        }
    }

    /// <summary>
    /// Starts the companion's effect of <paramref name="kind"/> as the game does: the sleep, hit and stun effects
    /// as copies of their templates at their places, the dust and the food cloud where they stand.
    /// </summary>
    public void Play(EffectKind kind)
    {
        var (template, place) = kind switch
        {
            EffectKind.SleepZ => (CompanionLayout.SleepTemplateName, CompanionLayout.SleepFxPosName),
            EffectKind.HitBurst => (CompanionLayout.HitTemplateName, CompanionLayout.HitFxPosName),
            EffectKind.StunStars => (CompanionLayout.StunTemplateName, CompanionLayout.StunFxPosName),
            _ => ((string?)null, (string?)null),
        };
        if (template is not null)
        {
            var source = CompanionLayout.Template(Companion, template) ?? throw new InvalidOperationException($"The companion has no {kind} template.");
            var parent = Companion.Find(place!) ?? throw new InvalidOperationException($"The companion has no place '{place}'.");
            _spawned.Add(CompanionEffects.Spawn(source, parent));
            return;
        }

        var name = kind == EffectKind.Dust ? CompanionLayout.DustFxName : CompanionLayout.FoodCloudName;
        var effect = Companion.Find(name)?.GetComponent<CompanionEffect>() ?? throw new InvalidOperationException($"The companion has no {kind} effect.");
        ShowUpToCompanion(effect.SceneObject);
        effect.Play();
    }

    public void Light(bool on) => Room?.SetLight(on);

    public void ShowRoom(int index) => Room?.ShowRoom(index);

    /// <summary>Talks: the talking state and a voice-like sound on her own source, which the lip-sync follows.</summary>
    public void Speak()
    {
        State(AnimationType.Talking);
        if (Voice is not null)
        {
            Voice.Clip = _voice;
            Voice.Loop = false;
            Voice.Play();
        }
    }

    private void ShowUpToCompanion(SceneObject o)
    {
        for (var at = o; at is not null && !ReferenceEquals(at, Companion); at = at.Parent)
        {
            at.SetActive(true);
        }
    }

    private static void Restore(List<(SceneObject Object, bool Active)> objects)
    {
        foreach (var (o, active) in objects)
        {
            if (!o.IsDestroyed)
            {
                o.SetActive(active);
            }
        }
    }

    /// <summary>
    /// Four seconds of a hummed voice in syllables, two a second: loud around 0.125 s into each half second and
    /// silent in its second half, so the mouth opens and shuts at known times.
    /// </summary>
    private static AudioClip SpeechLikeClip()
    {
        const int rate = 22_050;
        var samples = new float[rate * 4];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)rate;
            var syllable = Math.Max(0.0, Math.Sin(2.0 * Math.PI * 2.0 * t));
            var voice = (Math.Sin(2.0 * Math.PI * 190.0 * t) * 0.7) + (Math.Sin(2.0 * Math.PI * 380.0 * t) * 0.3);
            samples[i] = (float)(0.8 * Math.Sqrt(syllable) * voice);
        }

        return AudioClip.FromSamples("gallery-voice", samples, rate);
    }
}
