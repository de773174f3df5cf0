/*
 * Records from the system's default input by calling PortAudio functions looked up at run time.
 * TryStart takes the bound library from Api, initializes PortAudio, opens and starts a stream,
 * then runs Capture on a new thread, which passes blocks of samples to the caller's handler until
 * Stop is called. Stop waits for that thread before it closes the stream and terminates PortAudio.
 * LoadLock guards the library state shared by all instances, while _gate guards one instance's
 * thread and stream.
 */
using System.Runtime.InteropServices;
using Whisk.Platform.Diagnostics;

namespace Whisk.Platform.Speech.Voice;

/// <summary>
/// The default capture device through PortAudio (Debian's libportaudio2): 16 kHz mono 16-bit, read on a thread
/// of its own. PortAudio is brought up for each recording and put down after it, so a microphone plugged in while
/// the game runs is found at the next press.
/// </summary>
public sealed class PortAudioMicrophone : IMicrophone
{
    public const string LibraryName = "libportaudio.so.2";

    private const int NoDevice = -1;
    private const int InputOverflowed = -9981;
    private const nuint SampleFormatInt16 = 0x8;
    /// <summary>
    /// At 16,000 frames a second, 800 frames are 50 ms of sound, which is also roughly how long
    /// Stop waits for a read in progress.
    /// </summary>
    private const int ChunkFrames = 800;

    private static readonly Lock LoadLock = new();
    /// <summary>
    /// While both this and _loadFailure are null, the library is either untried or was only probed;
    /// once either is set, Load is not run again in this process.
    /// </summary>
    private static Native? _native;
    private static string? _loadFailure;

    private readonly Lock _gate = new();
    private Thread? _thread;
    private IntPtr _stream;
    /// <summary>
    /// Stop writes this while Capture reads it without taking _gate, so it has to be volatile for
    /// the loop to see the change.
    /// </summary>
    private volatile bool _stopping;

    public string Name => "the default capture device";

    /// <summary>
    /// Whether the library can be had at all; the reason says why not. It is loaded, bound and let go again: with
    /// the sound servers' client libraries it pulls in it is megabytes resident, kept only once a recording starts.
    /// </summary>
    public static bool IsAvailable(out string reason)
    {
        lock (LoadLock)
        {
            // A successful probe leaves both fields null, so the next call probes again until Api
            // has kept a loaded library.
            if (_native is null && _loadFailure is null && Load(out _loadFailure) is { } probe)
            {
                // Freeing the handle invalidates the probe's delegates, which is why the probe is
                // never stored in _native.
                NativeLibrary.Free(probe.Handle);
            }

            reason = _loadFailure ?? string.Empty;
            return _loadFailure is null;
        }
    }

    public bool TryStart(AudioChunkHandler onChunk, out string reason)
    {
        ArgumentNullException.ThrowIfNull(onChunk);
        var api = Api(out reason);
        if (api is null)
        {
            return false;
        }

        lock (_gate)
        {
            // When a recording is already running this still reports success, but the thread keeps
            // its first handler and the new onChunk is not used.
            if (_thread is not null)
            {
                reason = string.Empty;
                return true;
            }

            var status = api.Initialize();
            // PortAudio reports errors as negative numbers. A failed Pa_Initialize must not be
            // matched by Pa_Terminate, whereas the later failure paths do need it.
            if (status < 0)
            {
                reason = "PortAudio did not start: " + ErrorText(api, status);
                return false;
            }

            if (api.GetDefaultInputDevice() == NoDevice)
            {
                api.Terminate();
                reason = "there is no capture device";
                return false;
            }

            // One input channel and no output. The null callback selects PortAudio's blocking
            // mode, which ReadStream in Capture depends on.
            status = api.OpenDefaultStream(out var stream, 1, 0, SampleFormatInt16, WaveFile.RecognizerRate, ChunkFrames, IntPtr.Zero, IntPtr.Zero);
            // StartStream is only tried after a successful open, and its result replaces status so
            // the message below names the step that failed. If only the start failed, the stream
            // is already open and must be closed before Terminate.
            if (status < 0 || (status = api.StartStream(stream)) < 0)
            {
                if (stream != IntPtr.Zero)
                {
                    api.CloseStream(stream);
                }

                api.Terminate();
                reason = "the capture device would not open: " + ErrorText(api, status);
                return false;
            }

            _stream = stream;
            // Cleared before the thread starts, because a true left by the previous Stop would end
            // the Capture loop at once.
            _stopping = false;
            _thread = new Thread(() => Capture(api, stream, onChunk)) { IsBackground = true, Name = "Whisk microphone" };
            _thread.Start();
            reason = string.Empty;
            return true;
        }
    }

    public void Stop()
    {
        var api = _native;
        lock (_gate)
        {
            if (_thread is null || api is null)
            {
                return;
            }

            _stopping = true;
            // Joining first ensures no ReadStream is using the stream when it is closed. The join
            // happens while _gate is held, so the onChunk handler must not call Stop or TryStart
            // on this object, or wait for a thread that does.
            _thread.Join();
            _thread = null;
            api.StopStream(_stream);
            api.CloseStream(_stream);
            _stream = IntPtr.Zero;
            api.Terminate();
        }
    }

    private void Capture(Native api, IntPtr stream, AudioChunkHandler onChunk)
    {
        // One array serves all reads, so a handler that wants to keep samples must copy them
        // before it returns.
        var buffer = new short[ChunkFrames];
        while (!_stopping)
        {
            var status = api.ReadStream(stream, buffer, ChunkFrames);
            // An overflow means earlier sound was lost, but the block just read is still usable,
            // so it is passed on and recording continues.
            if (status < 0 && status != InputOverflowed)
            {
                Log.Warning("Voice input: the capture device stopped giving sound: " + ErrorText(api, status));
                // Only the thread ends here; the stream stays open and _thread stays set until
                // Stop releases them.
                return;
            }

            onChunk(buffer, ChunkFrames);
        }
    }

    /// <summary>
    /// The text belongs to PortAudio, so it is copied into a string and not freed; a null pointer
    /// falls back to the bare number.
    /// </summary>
    private static string ErrorText(Native api, int status) => Marshal.PtrToStringUTF8(api.GetErrorText(status)) ?? "error " + status;

    private static Native? Api(out string reason)
    {
        lock (LoadLock)
        {
            if (_native is null && _loadFailure is null)
            {
                // Unlike IsAvailable, this keeps the loaded library for later recordings.
                _native = Load(out _loadFailure);
            }

            reason = _loadFailure ?? string.Empty;
            return _native;
        }
    }

    /// <summary>The library loaded and bound; null with the reason when it cannot be.</summary>
    private static Native? Load(out string? failure)
    {
        failure = null;
        if (!NativeLibrary.TryLoad(LibraryName, out var handle))
        {
            failure = $"the library {LibraryName} could not be loaded (apt-get install libportaudio2)";
            return null;
        }

        try
        {
            // Construction looks up the exports in the property initializers, so a missing one
            // surfaces here as EntryPointNotFoundException.
            return new Native(handle);
        }
        catch (EntryPointNotFoundException ex)
        {
            failure = $"the library {LibraryName} lacks an entry point ({ex.Message})";
            return null;
        }
    }

    /// <summary>
    /// The delegates hold raw addresses inside the library and are usable only until Handle is
    /// freed.
    /// </summary>
    private sealed class Native(IntPtr handle)
    {
        public IntPtr Handle => handle;

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        public delegate int NoArgumentFn();

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        public delegate IntPtr ErrorTextFn(int code);

        /// <summary>
        /// The nuint parameters stand for C's unsigned long, which has pointer width on Linux.
        /// </summary>
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        public delegate int OpenDefaultStreamFn(out IntPtr stream, int inputChannels, int outputChannels, nuint sampleFormat, double sampleRate, nuint framesPerBuffer, IntPtr callback, IntPtr userData);

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        public delegate int StreamFn(IntPtr stream);

        /// <summary>
        /// The buffer must hold at least frames samples for each channel; with one channel, frames
        /// and samples are the same count.
        /// </summary>
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        public delegate int ReadStreamFn(IntPtr stream, short[] buffer, nuint frames);

        public NoArgumentFn Initialize { get; } = Bind<NoArgumentFn>(handle, "Pa_Initialize");

        public NoArgumentFn Terminate { get; } = Bind<NoArgumentFn>(handle, "Pa_Terminate");

        public NoArgumentFn GetDefaultInputDevice { get; } = Bind<NoArgumentFn>(handle, "Pa_GetDefaultInputDevice");

        public ErrorTextFn GetErrorText { get; } = Bind<ErrorTextFn>(handle, "Pa_GetErrorText");

        public OpenDefaultStreamFn OpenDefaultStream { get; } = Bind<OpenDefaultStreamFn>(handle, "Pa_OpenDefaultStream");

        public StreamFn StartStream { get; } = Bind<StreamFn>(handle, "Pa_StartStream");

        public StreamFn StopStream { get; } = Bind<StreamFn>(handle, "Pa_StopStream");

        public StreamFn CloseStream { get; } = Bind<StreamFn>(handle, "Pa_CloseStream");

        public ReadStreamFn ReadStream { get; } = Bind<ReadStreamFn>(handle, "Pa_ReadStream");

        private static T Bind<T>(IntPtr library, string name)
            where T : Delegate =>
            Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(library, name));
    }
}
