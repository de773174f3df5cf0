using Whisk.Desktop.Automation;
using Whisk.Game.Scenes;
using Whisk.Platform.Audio;
using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Net;
using Whisk.Platform.Services;
using Whisk.Platform.Speech;
using Whisk.Platform.Speech.Voice;
using Whisk.Platform.Services.AdRevenue;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Services.CrashReports;
using Whisk.Platform.Storage;

namespace Whisk.Desktop.Hosting;

/// <summary>
/// What both loops do to an engine before its first frame: the platform services, the scenes, the first scene,
/// and the script runner when there is a script.
/// </summary>
internal sealed class GameStartup(
    GameSettings settings,
    DataPaths paths,
    PreferenceStore store,
    IReadOnlyList<ScriptCommand>? script,
    string version,
    ShutdownSignal shutdown,
    CrashReportWriter? crashes = null,
    AiEndpoints? ai = null)
{
    public const string FirstScene = StartScene.Name;

    /// <summary>The dump section with the ad revenue records of the run.</summary>
    public const string AdRevenueSection = "adRevenue";

    public GameSettings Settings { get; } = settings;

    /// <summary>Set when the process was asked to stop from outside (Ctrl+C, SIGTERM).</summary>
    public ShutdownSignal Shutdown { get; } = shutdown;

    public IReadOnlyList<ScriptCommand>? Script { get; } = script;

    /// <summary>Where the AI clients send their requests; null when there is no usable proxy.</summary>
    public AiEndpoints? Ai { get; } = ai;

    /// <summary>Sets the services on <paramref name="engine"/>, loads the first scene and returns the application service.</summary>
    public IApplication Start(Engine engine, IAudioBackend audio, bool headless)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var services = engine.Services;
        services.Set(Settings);
        services.Set(paths);
        services.Set(store);
        services.Set(audio);
        if (Ai is not null)
        {
            services.Set(Ai);
        }

        services.Set(Reachability(engine));
        if (Script is not null && ScriptRunner.UsesSpeech(Script))
        {
            // The script's say lines are what the microphone hears.
            services.Set<ISpeechRecognizer>(new ScriptedSpeechRecognizer());
        }
        else
        {
            // A script that names sound files hears them through the file microphone, as a player's recordings.
            var microphone = Script is not null && ScriptRunner.UsesSoundFiles(Script)
                ? new FileMicrophone(Settings.Voice.InputFile)
                : VoiceInput.Microphone(Settings.Voice);
            if (VoiceInput.Create(Settings.Voice, microphone, engine.MainThread) is { } recognizer)
            {
                services.Set<ISpeechRecognizer>(recognizer);
            }
        }

        IUrlLauncher launcher = headless ? new RecordingUrlLauncher() : new XdgUrlLauncher();
        var application = new ApplicationInfo(new UrlOpener(Settings.Urls.Allowlist, launcher), version);
        services.Set<IApplication>(application);

        var haptics = new Haptics(engine.Time, Settings.Haptics.Enabled);
        DesktopHaptics.Reset();
        haptics.Pulsed += DesktopHaptics.Begin;
        services.Set(haptics);
        if (crashes is not null)
        {
            services.Set(crashes);
        }

        DumpSections.Register(DumpSections.AnalyticsEvents, () => AnalyticsService.For(engine).Ring.Summaries());
        DumpSections.Register(DumpSections.SpokenTexts, () => SpokenTexts(engine));
        DumpSections.Register(AdRevenueSection, () => AdRevenueAttribution.For(engine).Records);

        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadSceneNow(FirstScene);
        return application;
    }

    /// <summary>The runner for the script, or null without one. Call after <see cref="Start"/>.</summary>
    public ScriptRunner? CreateRunner(Engine engine, IScriptHost host) =>
        Script is null ? null : new ScriptRunner(engine, Script, host, engine.Services.Find<IReachability>() as ScriptedReachability);

    private IReachability Reachability(Engine engine)
    {
        if (Script is not null && ScriptRunner.UsesNetwork(Script))
        {
            // The script decides; until its first net line the game is online.
            return new ScriptedReachability(reachable: true);
        }

        if (Ai is null)
        {
            // No proxy to ask (refused address or a failed start): as far as the game can tell, it is offline.
            Log.Warning("No AI proxy is available; the game plays offline");
            return new ScriptedReachability(reachable: false);
        }

        // An endpoint on this machine (the embedded proxy) counts as reachable on its own.
        var endpoint = Ai.ChatGptUrl;
        Log.Debug($"Reachability with the AI endpoint at {endpoint.Host}");
        return new SystemReachability(engine.Time, endpoint);
    }

    /// <summary>What the companion has said so far, oldest first, from the speech player of the running scenes.</summary>
    private static List<string> SpokenTexts(Engine engine)
    {
        var texts = new List<string>();
        foreach (var scene in new[] { engine.Scenes.ActiveScene, engine.Scenes.PersistentScene })
        {
            if (scene is null)
            {
                continue;
            }

            foreach (var root in scene.Roots)
            {
                foreach (var player in root.GetComponentsInChildren<SpeechPlayer>(includeInactive: true))
                {
                    texts.AddRange(player.Spoken.Select(s => s.Text));
                }
            }
        }

        return texts;
    }
}
