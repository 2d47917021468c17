namespace Engine.Audio;

/// <summary>
/// The audio backend of headless runs and machines without a sound device: nothing is heard,
/// but voices keep their state and play position by the clip's length, so game code and tests
/// behave as with sound.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, VoiceClock> _voices = new();
    private readonly List<int> _ended = new();

    public bool IsAudible => false;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Live voices (playing or paused).</summary>
    public int VoiceCount => _voices.Count;

    public bool Prepare(AudioClip clip) => clip is not null;

    public void Release(AudioClip clip)
    {
        foreach (var (id, v) in _voices.ToArray())
            if (v.Clip == clip) _voices.Remove(id);
    }

    public int Play(AudioClip clip, float startSeconds, bool loop, float volume, float pitch)
    {
        if (clip is null) return 0;
        var id = VoiceClock.NextVoiceId();
        _voices[id] = new VoiceClock(clip, startSeconds, loop, volume, pitch);
        return id;
    }

    public VoiceState GetState(int voice) =>
        !_voices.TryGetValue(voice, out var v) ? VoiceState.None : v.Paused ? VoiceState.Paused : VoiceState.Playing;

    public void Stop(int voice) => _voices.Remove(voice);

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Paused = true;
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Paused = false;
    }

    /// <summary>The volume a voice was last given (0 for a gone voice).</summary>
    public float GetVolume(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : 0f;

    /// <summary>The pitch a voice was last given (0 for a gone voice).</summary>
    public float GetPitch(int voice) => _voices.TryGetValue(voice, out var v) ? v.Pitch : 0f;

    public float GetTime(int voice) => _voices.TryGetValue(voice, out var v) ? v.Time : 0f;

    public void Seek(int voice, float seconds)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Time = Math.Clamp(seconds, 0f, v.Clip.Length);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Pitch = pitch;
    }

    public void SetLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    public void Update(float unscaledDelta)
    {
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            v.Advance(unscaledDelta);
            if (v.Ended) _ended.Add(id);
        }
        foreach (var id in _ended) _voices.Remove(id);
    }

    public void Shutdown() => _voices.Clear();
}
