namespace Engine.Audio;

/// <summary>
/// The audio of one engine runtime: its backend, chosen once (Raylib's device with a window,
/// else silent), and the per-frame update, run as an EarlyUpdate system so play positions are
/// current before game code reads them.
/// </summary>
public sealed class AudioEngine
{
    private static AudioEngine? _current;

    private readonly Runtime _runtime;
    private readonly Action _removeSystem;
    private bool _warnedNoListener;

    private AudioEngine(Runtime runtime, IAudioBackend backend)
    {
        _runtime = runtime;
        Backend = backend;
        _removeSystem = runtime.AddSystem(FramePhase.EarlyUpdate, Update, int.MinValue);
    }

    /// <summary>The audio of the current runtime, installed with the default backend on first use.</summary>
    public static AudioEngine Current
    {
        get
        {
            var rt = Runtime.Current;
            if (_current is null || !ReferenceEquals(_current._runtime, rt)) Install(rt);
            return _current!;
        }
    }

    /// <summary>
    /// Sets up audio for <paramref name="runtime"/> with <paramref name="backend"/>, or when none
    /// is given the Raylib device for a window (silent when the device cannot open) and the
    /// silent backend headless. A previous setup of the same runtime is shut down.
    /// </summary>
    public static AudioEngine Install(Runtime runtime, IAudioBackend? backend = null)
    {
        var previous = _current is not null && ReferenceEquals(_current._runtime, runtime) ? _current : null;
        previous?.Close();
        backend ??= runtime.Backend.HasWindow ? (IAudioBackend?)RaylibAudioBackend.TryOpen() ?? new SilentAudioBackend() : new SilentAudioBackend();
        if (backend.IsAudible) Log.Info("audio: sound device open");
        _current = new AudioEngine(runtime, backend);
        if (previous is not null)
        {
            _current.ListenerCount = previous.ListenerCount;
            _current.ListenerVolume = previous.ListenerVolume;
        }
        return _current;
    }

    /// <summary>Stops all sound and closes the device of <paramref name="runtime"/>; the host calls it on exit.</summary>
    public static void Shutdown(Runtime runtime)
    {
        if (_current is null || !ReferenceEquals(_current._runtime, runtime)) return;
        _current.Close();
        _current = null;
    }

    /// <summary>The sound output in use (silent headless or without a device).</summary>
    public IAudioBackend Backend { get; }

    /// <summary>Master volume 0..1 heard through the listener.</summary>
    public float ListenerVolume { get; set; } = 1f;

    /// <summary>Enabled listeners; with none, nothing is heard.</summary>
    internal int ListenerCount { get; set; }

    private void Update()
    {
        if (ListenerCount == 0 && !_warnedNoListener && Backend.IsAudible)
        {
            _warnedNoListener = true;
            Log.Warning("audio: no audio listener in the scene; nothing is heard");
        }
        Backend.MasterVolume = ListenerCount > 0 ? Math.Clamp(ListenerVolume, 0f, 1f) : 0f;
        Backend.Update(_runtime.Time.UnscaledDeltaTime);
    }

    private void Close()
    {
        _removeSystem();
        Backend.Shutdown();
    }
}
