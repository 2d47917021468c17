using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// Sound through the Raylib audio device. An effect clip is decoded once and each voice plays
/// an alias of it, so voices overlap; a streamed clip opens a music stream per voice, fed in
/// <see cref="Update"/>. Raylib cannot seek an effect, so a voice started past 0 plays a
/// trimmed copy of the clip.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private sealed class Voice
    {
        public required VoiceClock Clock;
        public Sound Sound;
        public bool HasSound;
        /// <summary>True when <see cref="Sound"/> is a trimmed copy (unloaded as a sound, not an alias).</summary>
        public bool Trimmed;
        public Music Music;
        public bool HasMusic;
    }

    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private float _master = 1f;
    private bool _open;

    private RaylibAudioBackend() => _open = true;

    private static readonly object _aheadGate = new();
    private static Task<bool>? _ahead;

    /// <summary>
    /// Starts opening the default audio device on a pool thread (the device's own threads need no window), so the
    /// next <see cref="TryOpen"/> only takes the outcome.
    /// </summary>
    public static void OpenAhead()
    {
        lock (_aheadGate) _ahead ??= Task.Run(OpenDevice);
    }

    /// <summary>A device opened ahead that no <see cref="TryOpen"/> will take (the window did not open) is closed.</summary>
    public static void CloseAhead()
    {
        Task<bool>? ahead;
        lock (_aheadGate) (ahead, _ahead) = (_ahead, null);
        if (ahead is not null && ahead.Result) Raylib.CloseAudioDevice();
    }

    /// <summary>Opens the default audio device, or takes the one opened ahead; null (logged) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Task<bool>? ahead;
        lock (_aheadGate) (ahead, _ahead) = (_ahead, null);
        if (ahead?.Result ?? OpenDevice()) return new RaylibAudioBackend();
        Log.Warning("audio: no sound device could be opened; playing silently");
        return null;
    }

    private static bool OpenDevice()
    {
        AlsaQuiet.Install();
        // The library's own warning repeats what the one line of TryOpen says.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return Raylib.IsAudioDeviceReady();
    }

    public bool IsAudible => _open;

    public float MasterVolume
    {
        get => _master;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == _master) return;
            _master = v;
            if (_open) Raylib.SetMasterVolume(v);
        }
    }

    public bool Prepare(AudioClip clip)
    {
        if (!_open || clip is null) return false;
        if (clip.Streamed || _sounds.ContainsKey(clip)) return true;
        var sound = Raylib.LoadSound(clip.Path);
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Error($"audio: cannot decode {clip.Path}");
            return false;
        }
        _sounds[clip] = sound;
        return true;
    }

    public void Release(AudioClip clip)
    {
        foreach (var (id, v) in _voices.ToArray())
            if (v.Clock.Clip == clip) Stop(id);
        if (_sounds.Remove(clip, out var s)) Raylib.UnloadSound(s);
    }

    public int Play(AudioClip clip, float startSeconds, bool loop, float volume, float pitch)
    {
        if (!_open || clip is null || !Prepare(clip)) return 0;
        var voice = new Voice { Clock = new VoiceClock(clip, startSeconds, loop, volume, pitch) };
        if (clip.Streamed)
        {
            var music = Raylib.LoadMusicStream(clip.Path);
            if (!Raylib.IsMusicValid(music))
            {
                Log.Error($"audio: cannot stream {clip.Path}");
                return 0;
            }
            music.Looping = loop;
            voice.Music = music;
            voice.HasMusic = true;
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPitch(music, pitch);
            Raylib.PlayMusicStream(music);
            if (voice.Clock.Time > 0) Raylib.SeekMusicStream(music, voice.Clock.Time);
        }
        else if (!StartSound(voice, voice.Clock.Time)) return 0;
        var id = VoiceClock.NextVoiceId();
        _voices[id] = voice;
        return id;
    }

    public VoiceState GetState(int voice) =>
        !_voices.TryGetValue(voice, out var v) ? VoiceState.None : v.Clock.Paused ? VoiceState.Paused : VoiceState.Playing;

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Unload(v);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Clock.Paused) return;
        v.Clock.Paused = true;
        if (v.HasMusic) Raylib.PauseMusicStream(v.Music);
        else if (v.HasSound) Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Clock.Paused) return;
        v.Clock.Paused = false;
        if (v.HasMusic) Raylib.ResumeMusicStream(v.Music);
        else if (v.HasSound) Raylib.ResumeSound(v.Sound);
    }

    public float GetTime(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return 0f;
        return v.HasMusic ? Raylib.GetMusicTimePlayed(v.Music) : v.Clock.Time;
    }

    public void Seek(int voice, float seconds)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        var t = Math.Clamp(seconds, 0f, v.Clock.Clip.Length);
        v.Clock.Time = t;
        if (v.HasMusic)
        {
            Raylib.SeekMusicStream(v.Music, t);
            return;
        }
        var paused = v.Clock.Paused;
        DropSound(v);
        if (!StartSound(v, t))
        {
            Stop(voice);
            return;
        }
        if (paused) Raylib.PauseSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Clock.Volume = volume;
        if (v.HasMusic) Raylib.SetMusicVolume(v.Music, volume);
        else if (v.HasSound) Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Clock.Pitch = pitch;
        if (v.HasMusic) Raylib.SetMusicPitch(v.Music, pitch);
        else if (v.HasSound) Raylib.SetSoundPitch(v.Sound, pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Clock.Loop = loop;
        if (v.HasMusic) v.Music.Looping = loop;
    }

    public void Update(float unscaledDelta)
    {
        if (!_open) return;
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Clock.Paused) continue;
            if (v.HasMusic)
            {
                Raylib.UpdateMusicStream(v.Music);
                v.Music.Looping = v.Clock.Loop;
                if (!Raylib.IsMusicStreamPlaying(v.Music)) _ended.Add(id);
                continue;
            }
            var wrapped = v.Clock.Advance(unscaledDelta);
            var playing = v.HasSound && Raylib.IsSoundPlaying(v.Sound);
            if (playing && !wrapped) continue;
            if (v.Clock.Loop)
            {
                // An effect has no loop of its own: start it again from the top.
                DropSound(v);
                v.Clock.Time = 0;
                if (!StartSound(v, 0)) _ended.Add(id);
            }
            else if (!playing || v.Clock.Ended) _ended.Add(id);
        }
        foreach (var id in _ended) Stop(id);
    }

    public void Shutdown()
    {
        if (!_open) return;
        foreach (var v in _voices.Values) Unload(v);
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _open = false;
    }

    private bool StartSound(Voice v, float at)
    {
        var clip = v.Clock.Clip;
        if (!_sounds.TryGetValue(clip, out var baseSound)) return false;
        if (at <= 0)
        {
            v.Sound = Raylib.LoadSoundAlias(baseSound);
            v.Trimmed = false;
        }
        else
        {
            var wave = Raylib.LoadWave(clip.Path);
            if (!Raylib.IsWaveValid(wave))
            {
                Log.Error($"audio: cannot decode {clip.Path}");
                return false;
            }
            var first = (int)Math.Min(at * wave.SampleRate, wave.SampleCount - 1);
            Raylib.WaveCrop(ref wave, first, (int)wave.SampleCount);
            v.Sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            v.Trimmed = true;
        }
        v.HasSound = Raylib.IsSoundValid(v.Sound);
        if (!v.HasSound) return false;
        Raylib.SetSoundVolume(v.Sound, v.Clock.Volume);
        Raylib.SetSoundPitch(v.Sound, v.Clock.Pitch);
        Raylib.PlaySound(v.Sound);
        return true;
    }

    private static void DropSound(Voice v)
    {
        if (!v.HasSound) return;
        Raylib.StopSound(v.Sound);
        if (v.Trimmed) Raylib.UnloadSound(v.Sound);
        else Raylib.UnloadSoundAlias(v.Sound);
        v.HasSound = false;
    }

    private static void Unload(Voice v)
    {
        DropSound(v);
        if (!v.HasMusic) return;
        Raylib.StopMusicStream(v.Music);
        Raylib.UnloadMusicStream(v.Music);
        v.HasMusic = false;
    }
}
