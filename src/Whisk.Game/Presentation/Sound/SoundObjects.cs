using Whisk.Platform.Audio;
using Whisk.Platform.Engine;

namespace Whisk.Game.Presentation.Sound;

/// <summary>
/// Builds the two sound managers into a scene with their audio sources and every clip wired in: "SoundsManager"
/// (the effects source on the same object) and "SoundManager" with its "Voice" and "BackgroundMusic" children.
/// The background tune starts on its own when the scene goes live and loops for as long as the game runs.
/// </summary>
public static class SoundObjects
{
    public const string SoundsManagerName = "SoundsManager";

    public const string SoundManagerName = "SoundManager";

    /// <summary>Under the voices and effects, so it is felt more than heard.</summary>
    public const float BackgroundVolume = 0.5f;

    /// <summary>
    /// Builds both managers. With <paramref name="sounds"/> every clip is wired at once; without, the clips come from
    /// the shared set as the worker makes them, and a sound asked for before its clip is made is not heard.
    /// </summary>
    public static (SoundsManager Effects, SoundManager Voice) Build(Scene scene, GameSounds? sounds = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return sounds is null
            ? Build(scene, GameSounds.Live)
            : Build(scene, (name, set) => set(sounds.ByName(name)));
    }

    /// <summary>Builds both managers with the clips of <paramref name="live"/>, each wired as it is made.</summary>
    internal static (SoundsManager Effects, SoundManager Voice) Build(Scene scene, SoundSynthesis live) =>
        Build(scene, (name, set) => live.When(name, scene.Engine, set));

    private static (SoundsManager Effects, SoundManager Voice) Build(Scene scene, Action<string, Action<AudioClip>> wire) =>
        (BuildEffects(scene, wire), BuildVoice(scene, wire));

    private static SoundsManager BuildEffects(Scene scene, Action<string, Action<AudioClip>> wire)
    {
        var root = Inactive(SoundsManagerName, scene);
        var source = root.AddComponent<AudioSource>();
        var effects = root.AddComponent<SoundsManager>();
        effects.soundAudioSource = source;

        // The yawn is the source's own clip: the one sound played without being named.
        wire("yawn", clip =>
        {
            source.Clip = clip;
            effects.lowEnergyMira = clip;
        });
        wire("button-click", clip => effects.buttonSound = clip);
        wire("dance-tune", clip => effects.dancingSound = clip);
        wire("juggling-tune", clip => effects.jugglingSound = clip);
        wire("laugh", clip => effects.laughingSound = clip);
        wire("camera-shutter", clip => effects.selfieSound = clip);
        wire("energy-droop", clip => effects.outofEnergy = clip);
        wire("energy-chime", clip => effects.fullEnergyRefill = clip);
        wire("eating-crunch", clip => effects.allFoodItem = clip);
        wire("page-turns", clip => effects.bookReading = clip);
        wire("slurp", clip => effects.drinks = clip);
        wire("gift-sparkle", clip => effects.giftPurchases = clip);
        wire("reward-jingle", clip => effects.dailyRewardClaim = clip);
        wire("chat-send", clip => effects.ChatSend = clip);
        wire("chat-receive", clip => effects.chatRecieve = clip);
        root.SetActive(true);
        return effects;
    }

    private static SoundManager BuildVoice(Scene scene, Action<string, Action<AudioClip>> wire)
    {
        var root = Inactive(SoundManagerName, scene);
        var voice = new SceneObject("Voice", root).AddComponent<AudioSource>();
        var music = new SceneObject("BackgroundMusic", root).AddComponent<AudioSource>();
        music.Loop = true;
        music.Volume = BackgroundVolume;
        music.PlayOnAwake = true;
        wire("background-tune", clip =>
        {
            music.Clip = clip;

            // Made after the scene went live: it starts now, as it would have on waking. A manager that removed
            // itself as a second copy stays silent.
            if (!music.IsDestroyed && music.IsActiveAndEnabled && !music.IsPlaying)
            {
                music.Play();
            }
        });

        var manager = root.AddComponent<SoundManager>();
        manager.audioSource = voice;
        manager.bgAudioSource = music;
        wire("angry-hiss", clip => manager.angryCatSound = clip);
        wire("body-fall", clip => manager.bodyFallSound = clip);
        wire("dizzy-wobble", clip => manager.dizzySound = clip);
        wire("eating-crunch", clip => manager.eatingSound = clip);
        wire("purr", clip => manager.purrSound = clip);
        wire("tap", clip => manager.tapSound = clip);
        wire("yawn", clip => manager.yawnSound = clip);
        wire("pain-mrrp", clip => manager.painSound = clip);
        wire("happy-chirp", clip => manager.happyCatSound = clip);
        wire("hungry-meow", clip => manager.hungrySound = clip);
        wire("tease-giggle", clip => manager.teaseSound = clip);
        wire("wave-whoosh", clip => manager.waveSound = clip);
        root.SetActive(true);
        return manager;
    }

    // Wired while hidden, so in a scene that is already live the music source sees its clip when it wakes.
    private static SceneObject Inactive(string name, Scene scene)
    {
        var root = new SceneObject(name, scene);
        root.SetActive(false);
        return root;
    }
}
