namespace Engine.Audio;

/// <summary>
/// A sound loaded from a WAV or Ogg Vorbis file. Short effects are decoded into memory and may
/// overlap; a streamed clip (music) is decoded while it plays.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string path, AudioFileInfo info, bool streamed)
    {
        Path = path;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
        Length = info.Length;
        Frequency = info.Frequency;
        Channels = info.Channels;
        Streamed = streamed;
    }

    /// <summary>File name without extension.</summary>
    public string Name { get; }

    /// <summary>The file the clip was loaded from.</summary>
    public string Path { get; }

    /// <summary>Seconds of sound at pitch 1.</summary>
    public float Length { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    /// <summary>1 for mono, 2 for stereo.</summary>
    public int Channels { get; }

    /// <summary>True for a clip decoded while it plays (music) rather than kept decoded in memory.</summary>
    public bool Streamed { get; }

    /// <summary>
    /// Loads a clip and readies it on the current engine's audio backend; null with a logged
    /// error when the file is missing, not WAV/Ogg or cannot be decoded.
    /// </summary>
    public static AudioClip? Load(string path, bool streamed = false)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            Log.Error($"audio: no file {path}");
            return null;
        }
        if (AudioFileInfo.TryRead(path, out var error) is not { } info)
        {
            Log.Error($"audio: cannot read {path}: {error}");
            return null;
        }
        var clip = new AudioClip(path, info, streamed);
        if (Runtime.HasCurrent && !AudioEngine.Current.Backend.Prepare(clip)) return null;
        return clip;
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
