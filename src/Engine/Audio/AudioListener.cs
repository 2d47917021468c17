namespace Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the main camera: sound is heard while one is enabled on an
/// active object. <see cref="Volume"/> is the master volume of everything heard.
/// </summary>
public sealed class AudioListener : Component
{
    private bool _counted;

    /// <summary>Master volume 0..1 of the current engine.</summary>
    public static float Volume
    {
        get => AudioEngine.Current.ListenerVolume;
        set => AudioEngine.Current.ListenerVolume = Math.Clamp(value, 0f, 1f);
    }

    protected internal override void OnEnable()
    {
        if (_counted) return;
        _counted = true;
        var audio = AudioEngine.Current;
        audio.ListenerCount++;
        if (audio.ListenerCount > 1) Log.Warning($"audio: {audio.ListenerCount} audio listeners enabled; keep one");
    }

    protected internal override void OnDisable()
    {
        if (!_counted) return;
        _counted = false;
        AudioEngine.Current.ListenerCount--;
    }
}
