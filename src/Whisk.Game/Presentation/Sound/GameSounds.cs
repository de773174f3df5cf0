using Whisk.Platform.Audio;
using Whisk.Platform.Audio.Synthesis;
using Whisk.Platform.Diagnostics;

namespace Whisk.Game.Presentation.Sound;

/// <summary>
/// Every sound of the game, synthesised once into PCM clips. There are no sound files: each clip is built from
/// oscillators, noise, envelopes and filters by the recipes, and the whole set is made on first use and shared
/// by every scene (clips are never changed after they are made). The shared set is made on a worker
/// (<see cref="Live"/>), so no frame waits for it.
/// </summary>
public sealed class GameSounds
{
    /// <summary>Every recipe, in the order the worker makes them: the 21 s background tune, by far the longest, last.</summary>
    internal static readonly (string Name, Func<int, SynthBuffer> Recipe)[] Recipes =
    [
        ("purr", VoiceRecipes.Purr),
        ("yawn", VoiceRecipes.Yawn),
        ("angry-hiss", VoiceRecipes.AngryHiss),
        ("pain-mrrp", VoiceRecipes.PainMrrp),
        ("tap", VoiceRecipes.Tap),
        ("body-fall", VoiceRecipes.BodyFall),
        ("happy-chirp", VoiceRecipes.HappyChirp),
        ("hungry-meow", VoiceRecipes.HungryMeow),
        ("tease-giggle", VoiceRecipes.TeaseGiggle),
        ("laugh", VoiceRecipes.Laugh),
        ("dizzy-wobble", VoiceRecipes.DizzyWobble),
        ("wave-whoosh", VoiceRecipes.WaveWhoosh),
        ("eating-crunch", VoiceRecipes.EatingCrunch),
        ("dance-tune", TuneRecipes.Dance),
        ("juggling-tune", TuneRecipes.Juggling),
        ("camera-shutter", EffectRecipes.CameraShutter),
        ("page-turns", EffectRecipes.PageTurns),
        ("slurp", EffectRecipes.Slurp),
        ("gift-sparkle", EffectRecipes.GiftSparkle),
        ("energy-chime", EffectRecipes.EnergyChime),
        ("energy-droop", EffectRecipes.EnergyDroop),
        ("reward-jingle", EffectRecipes.RewardJingle),
        ("chat-send", EffectRecipes.ChatSend),
        ("chat-receive", EffectRecipes.ChatReceive),
        ("button-click", EffectRecipes.ButtonClick),
        ("background-tune", TuneRecipes.Background),
    ];

    private static readonly Lazy<SoundSynthesis> LiveSet = new(() => new SoundSynthesis(Recipes, SynthBuffer.Rate22k), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly Dictionary<string, AudioClip> _byName;

    internal GameSounds(AudioClip[] clips)
    {
        All = clips;
        var byName = _byName = clips.ToDictionary(c => c.Name, StringComparer.Ordinal);
        Purr = byName["purr"];
        Yawn = byName["yawn"];
        AngryCat = byName["angry-hiss"];
        Pain = byName["pain-mrrp"];
        Tap = byName["tap"];
        BodyFall = byName["body-fall"];
        HappyCat = byName["happy-chirp"];
        Hungry = byName["hungry-meow"];
        Tease = byName["tease-giggle"];
        Laughing = byName["laugh"];
        Dizzy = byName["dizzy-wobble"];
        Wave = byName["wave-whoosh"];
        Eating = byName["eating-crunch"];
        Dancing = byName["dance-tune"];
        Juggling = byName["juggling-tune"];
        Selfie = byName["camera-shutter"];
        BookReading = byName["page-turns"];
        Drinks = byName["slurp"];
        GiftPurchase = byName["gift-sparkle"];
        FullEnergyRefill = byName["energy-chime"];
        OutOfEnergy = byName["energy-droop"];
        DailyRewardClaim = byName["reward-jingle"];
        ChatSend = byName["chat-send"];
        ChatReceive = byName["chat-receive"];
        Button = byName["button-click"];
        Background = byName["background-tune"];
    }

    /// <summary>The set the game plays, being made on a worker from the first time anyone asks.</summary>
    public static SoundSynthesis Live => LiveSet.Value;

    /// <summary>The whole set the game plays, waiting for the worker to finish it: for tools and tests, not for a frame.</summary>
    public static GameSounds Shared => Live.Completed.GetAwaiter().GetResult();

    public AudioClip Purr { get; }

    /// <summary>Also the effects source's own clip and the low-energy voice line.</summary>
    public AudioClip Yawn { get; }

    public AudioClip AngryCat { get; }

    public AudioClip Pain { get; }

    public AudioClip Tap { get; }

    public AudioClip BodyFall { get; }

    public AudioClip HappyCat { get; }

    public AudioClip Hungry { get; }

    public AudioClip Tease { get; }

    public AudioClip Laughing { get; }

    public AudioClip Dizzy { get; }

    public AudioClip Wave { get; }

    /// <summary>The companion eating; also the sound of every solid food.</summary>
    public AudioClip Eating { get; }

    public AudioClip Dancing { get; }

    public AudioClip Juggling { get; }

    public AudioClip Selfie { get; }

    public AudioClip BookReading { get; }

    public AudioClip Drinks { get; }

    public AudioClip GiftPurchase { get; }

    public AudioClip FullEnergyRefill { get; }

    public AudioClip OutOfEnergy { get; }

    public AudioClip DailyRewardClaim { get; }

    public AudioClip ChatSend { get; }

    public AudioClip ChatReceive { get; }

    public AudioClip Button { get; }

    /// <summary>Made to loop: its last sample runs straight on into its first.</summary>
    public AudioClip Background { get; }

    /// <summary>Every distinct clip, each once.</summary>
    public IReadOnlyList<AudioClip> All { get; }

    /// <summary>Makes a fresh set at <paramref name="sampleRate"/> (22 050 or 44 100 Hz), all recipes side by side.</summary>
    public static GameSounds Synthesise(int sampleRate = SynthBuffer.Rate22k)
    {
        var clips = new AudioClip[Recipes.Length];
        Parallel.For(0, Recipes.Length, i => clips[i] = Recipes[i].Recipe(sampleRate).ToClip(Recipes[i].Name));
        return new GameSounds(clips);
    }

    /// <summary>Starts making the shared set on its worker, so it is under way before any scene asks for a clip.</summary>
    public static void Prepare() => _ = LiveSet.Value;

    /// <summary>The clip of <paramref name="name"/> ("purr", "background-tune", ...).</summary>
    public AudioClip ByName(string name) => _byName[name];

    /// <summary>
    /// Writes every clip of the shared set as "&lt;name&gt;.wav" (16-bit PCM) into <paramref name="directory"/>,
    /// creating it when needed, so the sounds can be listened to and measured. Returns the files written.
    /// </summary>
    public static IReadOnlyList<string> ExportWav(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        Directory.CreateDirectory(directory);
        var written = new List<string>();
        foreach (var clip in Shared.All)
        {
            var path = Path.Combine(directory, clip.Name + ".wav");
            WavWriter.Write(path, clip);
            written.Add(path);
        }

        Log.Info($"Wrote {written.Count} sounds to {directory}");
        return written;
    }
}
