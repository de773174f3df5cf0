using Whisk.Game.Care;
using Whisk.Game.Screens;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Care;

/// <summary>The main scene started with a chosen save, the energy manager in it and what it has announced so far.</summary>
internal sealed class EnergyRig : IDisposable
{
    public const string ChimeEvent = "Gameplay:fullengergy";

    private EnergyRig(HeadlessHost host, EnergyManager energy)
    {
        Host = host;
        Energy = energy;
        energy.allButtonIntractableFalse += () => FullNotices++;
        energy.allButtonIntertableTrue += () => SpentNotices++;
    }

    public HeadlessHost Host { get; }

    public EnergyManager Energy { get; }

    public int FullNotices { get; private set; }

    public int SpentNotices { get; private set; }

    public PreferenceStore Prefs => PlayerPrefs.Current;

    /// <summary>The screen manager on the canvas; it claims its slot only when it starts.</summary>
    public UIManager Screens => Host.Get("Canvas").GetComponent<UIManager>() ?? throw new InvalidOperationException("No screen manager.");

    /// <summary>The four bars in the order the main, answer, out-of-energy and add-energy screens hold them.</summary>
    public IReadOnlyList<Image> Bars { get; private set; } = [];

    /// <summary>The out-of-energy and add-energy countdown labels.</summary>
    public (Text OutOfEnergy, Text AddEnergy) Countdowns { get; private set; }

    /// <summary>Starts the game on <paramref name="store"/> (a fresh in-memory one when null) after <paramref name="seed"/> wrote into it.</summary>
    public static EnergyRig Start(Action<PreferenceStore>? seed = null, PreferenceStore? store = null, DateTime? startUtc = null)
    {
        var prefs = store ?? PreferenceStore.OpenInMemory();
        seed?.Invoke(prefs);
        var host = GameHost.Start(startUtc, prefs);
        var energy = host.Find(CareObjects.EnergyManagerName)?.GetComponent<EnergyManager>()
            ?? CareObjects.Build(host.Engine.Scenes.ActiveScene!);
        Assert.Same(energy, EnergyManager.instance);
        var rig = new EnergyRig(host, energy);
        rig.CompleteScreens();
        host.Step();
        return rig;
    }

    public static Action<PreferenceStore> WithEnergy(float energy) => p => p.SetFloat(EnergyManager.CurrentEnergyKey, energy);

    /// <summary>The refill moment now in the store.</summary>
    public DateTime StoredMoment()
    {
        var data = EnergyManager.ReadSchedule(Prefs.GetString(EnergyManager.Key));
        Assert.NotNull(data);
        return DateTime.FromBinary(long.Parse(data.DateTime, System.Globalization.CultureInfo.InvariantCulture)).ToUniversalTime();
    }

    public int ChimesDuring(Action action)
    {
        var ring = AnalyticsService.For(Host.Engine).Ring;
        var before = ring.TotalWritten;
        action();
        var added = (int)(ring.TotalWritten - before);
        return ring.Snapshot().TakeLast(added).Count(r => r.Route == AnalyticsRoute.Design && r.Name == ChimeEvent);
    }

    /// <summary>Runs until the next once-a-second tick has run.</summary>
    public void RunToNextTick() => Host.RunFor(1.0);

    public static int LogLinesWith(string fragment) => Log.Tail().Count(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public bool DesignEventSent(string name) =>
        AnalyticsService.For(Host.Engine).Ring.Snapshot().Any(r => r.Route == AnalyticsRoute.Design && r.Name == name);

    public void Dispose() => Host.Dispose();

    // The care screens are frames until their own screens are built; give them the bars and labels this keeper
    // drives, where the layout has none yet, so every one of them is watched.
    private void CompleteScreens()
    {
        var ui = Screens;
        var main = ui.mainScreenhandler!;
        var answer = ui.responseHandler!;
        var outOfEnergy = ui.outofEnergyScript!;
        var addEnergy = ui.addEnergyScript!;
        main.energyBar ??= Element<Image>(main.SceneObject, "EnergyBar");
        answer.energyBar ??= Element<Image>(answer.SceneObject, "EnergyBar");
        outOfEnergy.energyFiller ??= Element<Image>(outOfEnergy.SceneObject, "EnergyFiller");
        addEnergy.energyFiller ??= Element<Image>(addEnergy.SceneObject, "EnergyFiller");
        outOfEnergy.remaningTime ??= Element<Text>(outOfEnergy.SceneObject, "RemainingTime");
        addEnergy.remaningTime ??= Element<Text>(addEnergy.SceneObject, "RemainingTime");
        Bars = [main.energyBar, answer.energyBar, outOfEnergy.energyFiller, addEnergy.energyFiller];
        Countdowns = (outOfEnergy.remaningTime, addEnergy.remaningTime);
    }

    private static T Element<T>(SceneObject parent, string name)
        where T : Component, new()
    {
        var child = new SceneObject(name, parent);
        child.AddComponent<RectTransform>();
        return child.AddComponent<T>();
    }
}
