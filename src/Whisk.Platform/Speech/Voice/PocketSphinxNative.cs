using System.Runtime.InteropServices;

namespace Whisk.Platform.Speech.Voice;

/// <summary>
/// The few PocketSphinx and SphinxBase entry points the decoder uses, all of them with fixed argument lists, bound
/// at run time from library handles so a missing library is a log line and not a crash. Only the decoding worker
/// calls these.
/// </summary>
internal sealed class PocketSphinxNative
{
    public const string DecoderLibrary = "libpocketsphinx.so.3";
    public const string BaseLibrary = "libsphinxbase.so.3";

    private PocketSphinxNative(IntPtr decoder, IntPtr sphinxBase)
    {
        Args = Bind<ArgsFn>(decoder, "ps_args");
        Init = Bind<InitFn>(decoder, "ps_init");
        Free = Bind<FreeFn>(decoder, "ps_free");
        StartUtterance = Bind<StartUttFn>(decoder, "ps_start_utt");
        ProcessRaw = Bind<ProcessRawFn>(decoder, "ps_process_raw");
        EndUtterance = Bind<EndUttFn>(decoder, "ps_end_utt");
        GetHypothesis = Bind<GetHypFn>(decoder, "ps_get_hyp");
        SetJsgfString = Bind<SetJsgfStringFn>(decoder, "ps_set_jsgf_string");
        SetLmFile = Bind<SetFileFn>(decoder, "ps_set_lm_file");
        SetKeywordFile = Bind<SetFileFn>(decoder, "ps_set_kws");
        SetSearch = Bind<SetSearchFn>(decoder, "ps_set_search");
        ParseArguments = Bind<ParseFn>(sphinxBase, "cmd_ln_parse_r");
        FreeArguments = Bind<FreeArgsFn>(sphinxBase, "cmd_ln_free_r");
        SetLogFile = Bind<SetLogFileFn>(sphinxBase, "err_set_logfile");
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate IntPtr ArgsFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate IntPtr InitFn(IntPtr config);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int FreeFn(IntPtr decoder);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int StartUttFn(IntPtr decoder);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int ProcessRawFn(IntPtr decoder, short[] data, UIntPtr sampleCount, int noSearch, int fullUtterance);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int EndUttFn(IntPtr decoder);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate IntPtr GetHypFn(IntPtr decoder, out int bestScore);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int SetJsgfStringFn(IntPtr decoder, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string grammar);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int SetFileFn(IntPtr decoder, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string path);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int SetSearchFn(IntPtr decoder, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate IntPtr ParseFn(IntPtr previous, IntPtr definitions, int argc, IntPtr[] argv, int strict);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int FreeArgsFn(IntPtr config);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int SetLogFileFn([MarshalAs(UnmanagedType.LPUTF8Str)] string path);

    public ArgsFn Args { get; }

    public InitFn Init { get; }

    public FreeFn Free { get; }

    public StartUttFn StartUtterance { get; }

    public ProcessRawFn ProcessRaw { get; }

    public EndUttFn EndUtterance { get; }

    public GetHypFn GetHypothesis { get; }

    public SetJsgfStringFn SetJsgfString { get; }

    public SetFileFn SetLmFile { get; }

    public SetFileFn SetKeywordFile { get; }

    public SetSearchFn SetSearch { get; }

    public ParseFn ParseArguments { get; }

    public FreeArgsFn FreeArguments { get; }

    public SetLogFileFn SetLogFile { get; }

    /// <summary>Loads both libraries and binds every entry point; the reason says what failed.</summary>
    public static PocketSphinxNative? TryLoad(out string reason) => TryLoad(out reason, out _);

    /// <summary>
    /// Whether <see cref="TryLoad(out string)"/> would succeed, found by loading and binding and letting the
    /// libraries go again: with the linear algebra and Fortran runtimes they pull in they are megabytes resident,
    /// kept only once someone speaks.
    /// </summary>
    public static bool Probe(out string reason)
    {
        if (TryLoad(out reason, out var handles) is null)
        {
            return false;
        }

        NativeLibrary.Free(handles.Decoder);
        NativeLibrary.Free(handles.SphinxBase);
        return true;
    }

    private static PocketSphinxNative? TryLoad(out string reason, out (IntPtr SphinxBase, IntPtr Decoder) handles)
    {
        handles = default;

        // SphinxBase first: the decoder library needs it, and the argument parser lives there.
        if (!NativeLibrary.TryLoad(BaseLibrary, out var sphinxBase))
        {
            reason = $"the library {BaseLibrary} could not be loaded (apt-get install libpocketsphinx3)";
            return null;
        }

        if (!NativeLibrary.TryLoad(DecoderLibrary, out var decoder))
        {
            reason = $"the library {DecoderLibrary} could not be loaded (apt-get install libpocketsphinx3)";
            return null;
        }

        try
        {
            var api = new PocketSphinxNative(decoder, sphinxBase);
            handles = (sphinxBase, decoder);
            reason = string.Empty;
            return api;
        }
        catch (EntryPointNotFoundException ex)
        {
            reason = $"the PocketSphinx libraries lack an entry point ({ex.Message})";
            return null;
        }
    }

    private static T Bind<T>(IntPtr handle, string name)
        where T : Delegate =>
        Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(handle, name));
}
