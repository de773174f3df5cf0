using System.Runtime.InteropServices;

namespace Whisk.Platform.Speech;

/// <summary>
/// The few libespeak-ng entry points the synthesiser uses, bound at run time from a library handle so the library
/// name can be chosen (and a missing one noticed) without a static import. Only the espeak worker thread calls these.
/// </summary>
internal sealed class EspeakNative
{
    // espeak_AUDIO_OUTPUT: synchronous synthesis, samples handed to the callback.
    public const int AudioOutputSynchronous = 2;

    // espeakINITIALIZE_DONT_EXIT: report a missing data directory instead of ending the process.
    public const int InitializeDontExit = 0x8000;

    public const uint CharsUtf8 = 1;
    public const uint Ssml = 0x10;
    public const int PositionCharacter = 1;

    public const int ParameterRate = 1;
    public const int ParameterVolume = 2;
    public const int ParameterPitch = 3;

    public const int ErrorOk = 0;

    private EspeakNative(IntPtr handle)
    {
        Initialize = Bind<InitializeFn>(handle, "espeak_Initialize");
        SetSynthCallback = Bind<SetSynthCallbackFn>(handle, "espeak_SetSynthCallback");
        SetVoiceByName = Bind<SetVoiceByNameFn>(handle, "espeak_SetVoiceByName");
        SetVoiceByProperties = Bind<SetVoiceByPropertiesFn>(handle, "espeak_SetVoiceByProperties");
        SetParameter = Bind<SetParameterFn>(handle, "espeak_SetParameter");
        Synth = Bind<SynthFn>(handle, "espeak_Synth");
        ListVoices = Bind<ListVoicesFn>(handle, "espeak_ListVoices");
    }

    /// <summary>Return value of the synth callback: 0 goes on, 1 aborts the synthesis.</summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int SynthCallback(IntPtr wav, int sampleCount, IntPtr events);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int InitializeFn(int output, int bufferMs, IntPtr path, int options);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate void SetSynthCallbackFn(IntPtr callback);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int SetVoiceByNameFn([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int SetVoiceByPropertiesFn(ref VoiceSpec voiceInfo);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int SetParameterFn(int parameter, int value, int relative);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int SynthFn(byte[] text, UIntPtr size, uint position, int positionType, uint endPosition, uint flags, IntPtr uniqueId, IntPtr userData);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate IntPtr ListVoicesFn(IntPtr voiceInfo);

    public InitializeFn Initialize { get; }

    public SetSynthCallbackFn SetSynthCallback { get; }

    public SetVoiceByNameFn SetVoiceByName { get; }

    public SetVoiceByPropertiesFn SetVoiceByProperties { get; }

    public SetParameterFn SetParameter { get; }

    public SynthFn Synth { get; }

    public ListVoicesFn ListVoices { get; }

    /// <summary>Loads the library and binds every entry point; the reason says what failed.</summary>
    public static EspeakNative? TryLoad(string libraryName, out string reason)
    {
        if (string.IsNullOrWhiteSpace(libraryName) || !NativeLibrary.TryLoad(libraryName, out var handle))
        {
            reason = $"the library {libraryName} could not be loaded";
            return null;
        }

        try
        {
            reason = string.Empty;
            return new EspeakNative(handle);
        }
        catch (EntryPointNotFoundException ex)
        {
            reason = $"the library {libraryName} lacks an entry point ({ex.Message})";
            return null;
        }
    }

    private static T Bind<T>(IntPtr handle, string name)
        where T : Delegate =>
        Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(handle, name));

    /// <summary>espeak_VOICE: a voice description, as a request or as an entry of the voice list.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct VoiceSpec
    {
        public IntPtr Name;
        public IntPtr Languages;
        public IntPtr Identifier;
        public byte Gender;
        public byte Age;
        public byte Variant;
        public byte Spare1;
        public int Score;
        public IntPtr Spare2;
    }
}
