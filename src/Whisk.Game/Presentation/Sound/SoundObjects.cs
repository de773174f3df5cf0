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

    public static (SoundsManager Effects, SoundManager Voice) Build(Scene scene, GameSounds? sounds = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var clips = sounds ?? GameSounds.Shared;
        return (BuildEffects(scene, clips), BuildVoice(scene, clips));
    }

    private static SoundsManager BuildEffects(Scene scene, GameSounds clips)
    {
        var root = Inactive(SoundsManagerName, scene);
        var source = root.AddComponent<AudioSource>();

        // The yawn is the source's own clip: the one sound played without being named.
        source.Clip = clips.Yawn;
        var effects = root.AddComponent<SoundsManager>();
        effects.soundAudioSource = source;
        effects.buttonSound = clips.Button;
        effects.dancingSound = clips.Dancing;
        effects.jugglingSound = clips.Juggling;
        effects.laughingSound = clips.Laughing;
        effects.selfieSound = clips.Selfie;
        effects.outofEnergy = clips.OutOfEnergy;
        effects.fullEnergyRefill = clips.FullEnergyRefill;
        effects.allFoodItem = clips.Eating;
        effects.bookReading = clips.BookReading;
        effects.drinks = clips.Drinks;
        effects.giftPurchases = clips.GiftPurchase;
        effects.dailyRewardClaim = clips.DailyRewardClaim;
        effects.lowEnergyMira = clips.Yawn;
        effects.ChatSend = clips.ChatSend;
        effects.chatRecieve = clips.ChatReceive;
        root.SetActive(true);
        return effects;
    }

    private static SoundManager BuildVoice(Scene scene, GameSounds clips)
    {
        var root = Inactive(SoundManagerName, scene);
        var voice = new SceneObject("Voice", root).AddComponent<AudioSource>();
        var music = new SceneObject("BackgroundMusic", root).AddComponent<AudioSource>();
        music.Clip = clips.Background;
        music.Loop = true;
        music.Volume = BackgroundVolume;
        music.PlayOnAwake = true;

        var manager = root.AddComponent<SoundManager>();
        manager.audioSource = voice;
        manager.bgAudioSource = music;
        manager.angryCatSound = clips.AngryCat;
        manager.bodyFallSound = clips.BodyFall;
        manager.dizzySound = clips.Dizzy;
        manager.eatingSound = clips.Eating;
        manager.purrSound = clips.Purr;
        manager.tapSound = clips.Tap;
        manager.yawnSound = clips.Yawn;
        manager.painSound = clips.Pain;
        manager.happyCatSound = clips.HappyCat;
        manager.hungrySound = clips.Hungry;
        manager.teaseSound = clips.Tease;
        manager.waveSound = clips.Wave;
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
