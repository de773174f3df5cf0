/*
 * Adapts the native speech library to the Begin, Feed, Partial and End cycle. TryCreate is the
 * only way to an instance: it loads the library, checks the model files, parses the options,
 * builds the decoder and, if asked, switches it to a grammar. The loaded library and the reason it
 * failed to load are shared by the whole process under a lock. The native handles and the
 * utterance flag belong to one instance and have no lock, so one thread at a time must use it, and
 * Dispose must release it.
 */
using System.Runtime.InteropServices;
using Whisk.Platform.Diagnostics;

namespace Whisk.Platform.Speech.Voice;

/// <summary>
/// PocketSphinx with the US English model: the decoder is built once (loading the model takes a moment) and then
/// decodes utterance after utterance as the samples come in, so little is left to do when the player lets go.
/// </summary>
public sealed class PocketSphinxDecoder : IUtteranceDecoder
{
    private const string GrammarSearch = "whisk_grammar";

    /// <summary>
    /// Guards the two fields below. At most one of them is ever set, and both stay null until a
    /// load succeeds or a load or probe fails. A failure is kept, so a library installed later is
    /// only noticed after a restart.
    /// </summary>
    private static readonly Lock NativeLock = new();
    private static PocketSphinxNative? _native;
    private static string? _nativeFailure;

    private readonly PocketSphinxNative _api;
    private IntPtr[] _argv;
    private IntPtr _config;
    private IntPtr _decoder;
    /// <summary>
    /// True only between an accepted Begin and the next End; while false, Feed does nothing and
    /// Partial and End return empty text.
    /// </summary>
    private bool _inUtterance;

    private PocketSphinxDecoder(PocketSphinxNative api, IntPtr[] argv, IntPtr config, IntPtr decoder)
    {
        _api = api;
        _argv = argv;
        _config = config;
        _decoder = decoder;
    }

    public string Name => "PocketSphinx";

    /// <summary>Builds a decoder; null with the reason when the libraries or the model are missing or refuse.</summary>
    public static PocketSphinxDecoder? TryCreate(PocketSphinxOptions options, out string reason)
    {
        ArgumentNullException.ThrowIfNull(options);
        // When the library is absent, the || below skips the model check, which would otherwise
        // overwrite the reason set here.
        var api = Native(out reason);
        if (api is null || !ModelIsThere(options, out reason))
        {
            return null;
        }

        var arguments = new List<string>
        {
            "-hmm", options.AcousticModelPath,
            "-dict", options.DictionaryPath,
            "-samprate", "16000",
        };
        // With a grammar no language model is passed; the grammar becomes the search once the
        // decoder exists.
        if (options.Grammar is null)
        {
            arguments.Add("-lm");
            arguments.Add(options.LanguageModelPath ?? options.GeneralLanguageModelPath);
        }

        foreach (var (name, value) in options.Extra)
        {
            arguments.Add(name);
            arguments.Add(value);
        }

        // These strings and then the config are unmanaged, so each failing exit below must free
        // what exists by then.
        var argv = NativeStrings(arguments);
        var config = api.ParseArguments(IntPtr.Zero, api.Args(), argv.Length, argv, 1);
        if (config == IntPtr.Zero)
        {
            FreeStrings(argv);
            // Names and values alternate, so the even positions are the names: without extras but
            // with a grammar this lists "-hmm -dict -samprate".
            reason = "PocketSphinx refused its options: " + string.Join(' ', arguments.Where((_, i) => i % 2 == 0));
            return null;
        }

        var decoder = api.Init(config);
        if (decoder == IntPtr.Zero)
        {
            api.FreeArguments(config);
            FreeStrings(argv);
            reason = "PocketSphinx could not load its model from " + options.ModelDirectory;
            return null;
        }

        // From here the instance owns the strings, config and decoder, so a refused grammar needs
        // only Dispose. The grammar has to be registered under its name before that name can be
        // selected.
        var created = new PocketSphinxDecoder(api, argv, config, decoder);
        if (options.Grammar is not null
            && (api.SetJsgfString(decoder, GrammarSearch, options.Grammar) < 0 || api.SetSearch(decoder, GrammarSearch) < 0))
        {
            created.Dispose();
            reason = "PocketSphinx refused the grammar";
            return null;
        }

        reason = string.Empty;
        return created;
    }

    /// <summary>Whether the libraries load and the model files are there, without keeping the libraries or loading the model.</summary>
    public static bool CanLoad(PocketSphinxOptions options, out string reason)
    {
        ArgumentNullException.ThrowIfNull(options);
        lock (NativeLock)
        {
            // Only a failed probe is remembered; after a successful one, the next call probes
            // again unless the library has been loaded meanwhile.
            if (_native is null && _nativeFailure is null && !PocketSphinxNative.Probe(out var failure))
            {
                _nativeFailure = failure;
            }

            reason = _nativeFailure ?? string.Empty;
            if (_nativeFailure is not null)
            {
                return false;
            }
        }

        return ModelIsThere(options, out reason);
    }

    public void Begin()
    {
        ObjectDisposedException.ThrowIf(_decoder == IntPtr.Zero, this);
        // An utterance left open is closed first and its words are dropped.
        if (_inUtterance)
        {
            _api.EndUtterance(_decoder);
        }

        _inUtterance = _api.StartUtterance(_decoder) >= 0;
        if (!_inUtterance)
        {
            Log.Warning("Voice input: PocketSphinx would not start an utterance");
        }
    }

    public void Feed(short[] samples, int count)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (_inUtterance && count > 0)
        {
            // The count is in samples, not bytes, and is held to the array's length so native code
            // cannot read past it: a count of 1600 with 1000 samples passes 1000.
            _api.ProcessRaw(_decoder, samples, (UIntPtr)(uint)Math.Min(count, samples.Length), 0, 0);
        }
    }

    public string Partial() => _inUtterance ? Hypothesis() : string.Empty;

    public string End()
    {
        if (!_inUtterance)
        {
            return string.Empty;
        }

        // Cleared before the native call, so the utterance counts as closed even if ending it
        // fails, and a second End returns empty text.
        _inUtterance = false;
        return _api.EndUtterance(_decoder) < 0 ? string.Empty : Hypothesis();
    }

    public void Dispose()
    {
        // Releases in reverse order of creation: decoder, config, then the strings. Zeroed handles
        // and the emptied array make a second call do nothing.
        if (_decoder != IntPtr.Zero)
        {
            _api.Free(_decoder);
            _decoder = IntPtr.Zero;
        }

        if (_config != IntPtr.Zero)
        {
            _api.FreeArguments(_config);
            _config = IntPtr.Zero;
        }

        FreeStrings(_argv);
        _argv = [];
    }

    private static bool ModelIsThere(PocketSphinxOptions options, out string reason)
    {
        foreach (var needed in new[] { options.AcousticModelPath, options.DictionaryPath, options.LanguageModelPath ?? options.GeneralLanguageModelPath })
        {
            // Either a file or a directory will do; the first path that is neither ends the check.
            if (!File.Exists(needed) && !Directory.Exists(needed))
            {
                reason = $"the speech model file {needed} is missing (apt-get install pocketsphinx-en-us)";
                return false;
            }
        }

        reason = string.Empty;
        return true;
    }

    private string Hypothesis()
    {
        // A null pointer, meaning no hypothesis, becomes a null string and so empty text.
        var text = Marshal.PtrToStringUTF8(_api.GetHypothesis(_decoder, out _));
        return string.IsNullOrWhiteSpace(text) ? string.Empty : text.Trim();
    }

    private static PocketSphinxNative? Native(out string reason)
    {
        lock (NativeLock)
        {
            if (_native is null && _nativeFailure is null)
            {
                _native = PocketSphinxNative.TryLoad(out var failure);
                if (_native is null)
                {
                    _nativeFailure = failure;
                }
                else
                {
                    // Its chatter (hundreds of lines a start) would drown the game's own log on the terminal.
                    _native.SetLogFile("/dev/null");
                }
            }

            reason = _nativeFailure ?? string.Empty;
            return _native;
        }
    }

    // The option strings stay alive as long as the options do, whether or not the parser copied them.
    private static IntPtr[] NativeStrings(List<string> arguments)
    {
        var argv = new IntPtr[arguments.Count];
        for (var i = 0; i < arguments.Count; i++)
        {
            argv[i] = Marshal.StringToCoTaskMemUTF8(arguments[i]);
        }

        return argv;
    }

    private static void FreeStrings(IntPtr[] argv)
    {
        foreach (var pointer in argv)
        {
            Marshal.FreeCoTaskMem(pointer);
        }
    }
}
