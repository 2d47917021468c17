namespace Engine.Audio;

/// <summary>Where a voice stands: gone (finished, stopped or never started), playing or paused.</summary>
public enum VoiceState { None, Playing, Paused }

/// <summary>
/// A sound output. A voice is one playing instance of a clip, named by a non-zero id; voices of
/// one clip may overlap. Voices that reach their end are dropped in <see cref="Update"/>.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when sound reaches a device; false for the silent backend.</summary>
    bool IsAudible { get; }

    /// <summary>Volume applied over every voice, 0..1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Readies a clip to play (decoding it when not streamed); false with a logged error when it cannot.</summary>
    bool Prepare(AudioClip clip);

    /// <summary>Frees what <see cref="Prepare"/> made and stops the clip's voices.</summary>
    void Release(AudioClip clip);

    /// <summary>Starts a voice at <paramref name="startSeconds"/> into the clip; 0 when it cannot play.</summary>
    int Play(AudioClip clip, float startSeconds, bool loop, float volume, float pitch);

    VoiceState GetState(int voice);

    /// <summary>Ends a voice at once; its id then names nothing.</summary>
    void Stop(int voice);

    /// <summary>Holds a voice where it stands until <see cref="Resume"/>.</summary>
    void Pause(int voice);

    void Resume(int voice);

    /// <summary>Seconds into the clip of a live voice; 0 for a gone one.</summary>
    float GetTime(int voice);
    /// <summary>Moves a live voice to <paramref name="seconds"/> into its clip.</summary>
    void Seek(int voice, float seconds);

    /// <summary>Volume 0..1 of one voice, under the master volume.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Playback speed factor of one voice.</summary>
    void SetPitch(int voice, float pitch);

    void SetLoop(int voice, bool loop);

    /// <summary>Once per frame (EarlyUpdate): feeds streams, advances play positions, drops ended voices.</summary>
    void Update(float unscaledDelta);

    /// <summary>Stops everything and closes the device.</summary>
    void Shutdown();
}
