using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Whisk.Platform.Animation;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;

namespace Whisk.Desktop.Automation;

/// <summary>Collects the observable state of a running engine for a script's <c>dump</c> and writes it as JSON.</summary>
internal static class DumpWriter
{
    public const int LogTailLines = 200;

    /// <summary>The object whose animator counts as the companion's.</summary>
    public const string CompanionName = "Whisk";

    public static DumpDocument Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var objects = new List<string>();
        var labels = new Dictionary<string, string>(StringComparer.Ordinal);
        var inputs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var root in Roots(engine))
        {
            Walk(root, objects, labels, inputs);
        }

        var preferences = new Dictionary<string, DumpPreference>(StringComparer.Ordinal);
        foreach (var entry in PlayerPrefs.Current.Entries())
        {
            var type = entry.Type switch
            {
                PreferenceType.Int => "int",
                PreferenceType.Float => "float",
                _ => "string",
            };
            JsonNode? value = entry.Value switch
            {
                int i => JsonValue.Create(i),
                float f => JsonValue.Create(f),
                double d => JsonValue.Create(d),
                string text => JsonValue.Create(text),
                var other => JsonValue.Create(Convert.ToString(other, CultureInfo.InvariantCulture)),
            };
            preferences[entry.Key] = new DumpPreference(type, value);
        }

        var sections = new JsonObject();
        JsonNode? analytics = new JsonArray();
        JsonNode? spoken = new JsonArray();
        foreach (var (name, value) in DumpSections.Collect())
        {
            switch (name)
            {
                case DumpSections.AnalyticsEvents:
                    analytics = value;
                    break;
                case DumpSections.SpokenTexts:
                    spoken = value;
                    break;
                default:
                    sections[name] = value;
                    break;
            }
        }

        return new DumpDocument
        {
            GameTime = engine.Time.Time,
            Realtime = engine.Time.UnscaledTime,
            Frame = engine.Time.FrameCount,
            ActiveScene = engine.Scenes.ActiveScene?.Name,
            ApplicationPaused = engine.IsPaused,
            ActiveObjects = objects,
            Labels = labels,
            InputFields = inputs,
            Preferences = preferences,
            Companion = FindCompanion(engine),
            AnalyticsEvents = analytics,
            SpokenTexts = spoken,
            LogTail = Log.Tail(LogTailLines).Select(Format).ToList(),
            Sections = sections,
        };
    }

    // The dump is read by people and scripts, never put into a web page, so quotes and accents stay as they are.
    private static readonly DumpJsonContext Json = new(new JsonSerializerOptions(DumpJsonContext.Default.Options)
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    public static string Serialize(DumpDocument document) => JsonSerializer.Serialize(document, Json.DumpDocument);

    /// <summary>Writes the dump to <paramref name="path"/> (relative to the working directory), creating its folder.</summary>
    public static void Write(Engine engine, string path)
    {
        var full = Path.GetFullPath(path);
        var json = Serialize(Build(engine));
        var directory = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        // Written beside and moved into place, so a reader polling for the file never sees half of it.
        var temporary = full + ".tmp";
        File.WriteAllText(temporary, json);
        File.Move(temporary, full, overwrite: true);
        Log.Info($"Dump written to {full}");
    }

    private static IEnumerable<SceneObject> Roots(Engine engine)
    {
        if (engine.Scenes.ActiveScene is { } active)
        {
            foreach (var root in active.Roots)
            {
                yield return root;
            }
        }

        foreach (var root in engine.Scenes.PersistentScene.Roots)
        {
            yield return root;
        }
    }

    private static void Walk(SceneObject o, List<string> objects, Dictionary<string, string> labels, Dictionary<string, string> inputs)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy)
        {
            return;
        }

        var path = o.Path;
        objects.Add(path);
        if (o.GetComponent<Text>() is { Enabled: true } text)
        {
            AddUnique(labels, path, text.Content);
        }

        if (o.GetComponent<InputField>() is { Enabled: true } field)
        {
            AddUnique(inputs, path, field.Text);
        }

        foreach (var child in o.Children)
        {
            Walk(child, objects, labels, inputs);
        }
    }

    // Siblings may share a name; the later ones get "#2", "#3" so none is lost from the dump.
    private static void AddUnique(Dictionary<string, string> into, string path, string value)
    {
        if (into.TryAdd(path, value))
        {
            return;
        }

        for (var n = 2; ; n++)
        {
            if (into.TryAdd(string.Create(CultureInfo.InvariantCulture, $"{path}#{n}"), value))
            {
                return;
            }
        }
    }

    private static DumpCompanion? FindCompanion(Engine engine)
    {
        Animator? animator = null;
        Animator? first = null;
        foreach (var root in Roots(engine))
        {
            animator ??= FindNamed(root)?.GetComponentInChildren<Animator>(includeInactive: true);
            first ??= root.GetComponentInChildren<Animator>(includeInactive: true);
        }

        animator ??= first;
        if (animator is null)
        {
            return null;
        }

        var parameters = new Dictionary<string, bool>(StringComparer.Ordinal);
        if (animator.Controller is { } controller)
        {
            foreach (var p in controller.Parameters)
            {
                parameters[p.Name] = p.Type == AnimatorParameterType.Trigger ? animator.GetTrigger(p.Name) : animator.GetBool(p.Name);
            }
        }

        return new DumpCompanion(animator.SceneObject.Path, animator.CurrentStateName, parameters);
    }

    private static SceneObject? FindNamed(SceneObject o)
    {
        if (o.Name == CompanionName && !o.IsDestroyed)
        {
            return o;
        }

        foreach (var child in o.Children)
        {
            if (FindNamed(child) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static string Format(LogEntry e) =>
        string.Create(CultureInfo.InvariantCulture, $"{e.UtcTime:HH:mm:ss.fff} {e.Level} {e.Message}");
}
