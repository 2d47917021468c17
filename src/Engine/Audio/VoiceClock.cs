namespace Engine.Audio;

/// <summary>The play position of one voice, advanced by real frame time times pitch.</summary>
internal sealed class VoiceClock
{
    private static int _lastVoiceId;

    /// <summary>A voice id never used before in this process, so a stale id held across a backend change names nothing.</summary>
    public static int NextVoiceId() => Interlocked.Increment(ref _lastVoiceId);

    public VoiceClock(AudioClip clip, float start, bool loop, float volume, float pitch)
    {
        Clip = clip;
        Time = Math.Clamp(start, 0f, clip.Length);
        Loop = loop;
        Volume = volume;
        Pitch = pitch;
    }

    public AudioClip Clip { get; }
    public float Time { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; }
    public float Pitch { get; set; }
    public bool Paused { get; set; }
    public bool Ended { get; private set; }

    /// <summary>Moves on by <paramref name="delta"/> real seconds; true when a loop wrapped to the start.</summary>
    public bool Advance(float delta)
    {
        if (Paused || Ended) return false;
        Time += delta * Pitch;
        var length = Clip.Length;
        if (Time < length) return false;
        if (Loop && length > 0)
        {
            Time %= length;
            return true;
        }
        Time = 0;
        Ended = true;
        return false;
    }
}
