namespace Engine.Audio;

/// <summary>
/// Plays clips from an object: one main clip (play, pause, resume, stop, seek, loop) plus any
/// number of overlapping one-shots. Settings apply at once to what is playing. Sound runs on
/// real time, so a time scale of 0 does not pause it. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Lowest pitch accepted (playback speed factor).</summary>
    public const float MinPitch = 0.05f;

    /// <summary>Highest pitch accepted (playback speed factor).</summary>
    public const float MaxPitch = 4f;

    private readonly List<(int Voice, float Scale)> _oneShots = new();
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    private int _voice;
    private float _startAt;

    private static IAudioBackend Backend => AudioEngine.Current.Backend;

    /// <summary>The main clip; changing it stops the main clip playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            StopMain();
            _clip = value;
        }
    }

    /// <summary>Repeats the main clip from the top when it ends.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != 0) Backend.SetLoop(_voice, value);
        }
    }

    /// <summary>Volume 0..1 of the main clip and the scale of every one-shot.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            ApplyVolume();
        }
    }

    /// <summary>Playback speed factor (1 = normal), kept within <see cref="MinPitch"/>..<see cref="MaxPitch"/>.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, MinPitch, MaxPitch) : 1f;
            if (_voice != 0) Backend.SetPitch(_voice, _pitch);
            foreach (var (v, _) in _oneShots) Backend.SetPitch(v, _pitch);
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>True while the main clip plays (false when paused or ended).</summary>
    public bool IsPlaying => _voice != 0 && Backend.GetState(_voice) == VoiceState.Playing;

    /// <summary>True while the main clip is paused.</summary>
    public bool IsPaused => _voice != 0 && Backend.GetState(_voice) == VoiceState.Paused;

    /// <summary>
    /// Seconds into the main clip. Set while playing or paused to seek; set while stopped to
    /// choose where the next <see cref="Play"/> starts.
    /// </summary>
    public float Time
    {
        get => Live() ? Backend.GetTime(_voice) : _startAt;
        set
        {
            var t = float.IsFinite(value) ? Math.Clamp(value, 0f, _clip?.Length ?? 0f) : 0f;
            if (Live()) Backend.Seek(_voice, t);
            else _startAt = t;
        }
    }

    /// <summary>The main clip's voice (0 when none), for tests.</summary>
    internal int Voice => _voice;

    /// <summary>Starts the main clip from the top (or from a position set while stopped).</summary>
    public void Play()
    {
        if (_clip is null)
        {
            Log.Warning($"AudioSource on '{Name}': Play without a clip");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{Name}': cannot play while disabled");
            return;
        }
        StopMain();
        var start = _startAt;
        _startAt = 0;
        _voice = Backend.Play(_clip, start, _loop, MainVolume, _pitch);
    }

    /// <summary>Pauses the main clip where it stands (one-shots go on).</summary>
    public void Pause()
    {
        if (_voice != 0) Backend.Pause(_voice);
    }

    /// <summary>Resumes a paused main clip where it stood.</summary>
    public void UnPause()
    {
        if (_voice != 0) Backend.Resume(_voice);
    }

    /// <summary>Stops the main clip and every one-shot; the next Play starts from the top.</summary>
    public void Stop()
    {
        StopMain();
        _startAt = 0;
        foreach (var (v, _) in _oneShots) Backend.Stop(v);
        _oneShots.Clear();
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at <paramref name="volumeScale"/> times the volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"AudioSource on '{Name}': PlayOneShot without a clip");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{Name}': cannot play while disabled");
            return;
        }
        _oneShots.RemoveAll(static s => Backend.GetState(s.Voice) == VoiceState.None);
        var scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        var voice = Backend.Play(clip, 0f, false, OneShotVolume(scale), _pitch);
        if (voice != 0) _oneShots.Add((voice, scale));
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private float MainVolume => _mute ? 0f : _volume;

    private float OneShotVolume(float scale) => _mute ? 0f : Math.Min(1f, _volume * scale);

    private bool Live()
    {
        if (_voice == 0) return false;
        if (Backend.GetState(_voice) != VoiceState.None) return true;
        _voice = 0;
        return false;
    }

    private void StopMain()
    {
        if (_voice == 0) return;
        Backend.Stop(_voice);
        _voice = 0;
    }

    private void ApplyVolume()
    {
        if (_voice != 0) Backend.SetVolume(_voice, MainVolume);
        foreach (var (v, s) in _oneShots) Backend.SetVolume(v, OneShotVolume(s));
    }
}
