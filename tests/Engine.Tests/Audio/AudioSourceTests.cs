/*
 * Drives AudioSource, AudioClip and AudioListener through whole engine frames against the silent
 * backend, which keeps voices, positions and volumes without a sound device. The constructor
 * creates the runtime, swaps in a recording log sink and takes the backend from
 * AudioEngine.Current. Tests then build a source with SourceWith, advance time with Seconds and
 * read the result from the source or the backend. Dispose puts the earlier log sink back and
 * deletes the sound files.
 */
using Engine.Audio;
using Xunit;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private const float Step = 0.05f;
    private readonly SoundFiles _files = new();
    private readonly Runtime _rt;
    private readonly SilentAudioBackend _silent;
    private readonly RecordingLogSink _log = new();
    private readonly ILogSink _oldSink;

    /// <summary>
    /// Assert.IsType both casts the backend and stops the test here if the engine picked another
    /// one, since the later voice and volume checks read SilentAudioBackend directly.
    /// </summary>
    public AudioSourceTests()
    {
        _rt = Runtime.Create();
        _oldSink = Log.SetSink(_log);
        _silent = Assert.IsType<SilentAudioBackend>(AudioEngine.Current.Backend);
    }

    public void Dispose()
    {
        Log.SetSink(_oldSink);
        _files.Dispose();
    }

    /// <summary>
    /// Rounds to whole frames, since 0.05f is slightly above 0.05: 0.25 / Step falls just under 5,
    /// and a plain cast would run 4 frames instead of 5.
    /// </summary>
    private void Seconds(double s) => _rt.RunFrames((int)Math.Round(s / Step), Step);

    /// <summary>
    /// The file is named after the clip's length, so two calls with the same length in one test
    /// write the same path again. The source is returned stopped.
    /// </summary>
    private AudioSource SourceWith(double clipSeconds, bool loop = false)
    {
        var clip = AudioClip.Load(_files.Wav($"c{clipSeconds}.wav", clipSeconds));
        Assert.NotNull(clip);
        var src = new GameObject("speaker").AddComponent<AudioSource>();
        src.Clip = clip;
        src.Loop = loop;
        return src;
    }

    [Fact]
    public void A_headless_engine_gets_the_silent_backend()
    {
        Assert.False(AudioEngine.Current.Backend.IsAudible);
    }

    /// <summary>
    /// The two runs add up to 1.05 s, one frame past the 1 s clip, so the end has surely been
    /// handled. The voice must be released as well as the time reset.
    /// </summary>
    [Fact]
    public void A_clip_plays_for_its_length_and_then_stops_back_at_zero()
    {
        var src = SourceWith(1.0);
        src.Play();
        Assert.True(src.IsPlaying);
        Seconds(0.5);
        Assert.Equal(0.5f, src.Time, 2);
        Seconds(0.55);
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);
        Assert.Equal(0, _silent.VoiceCount);
    }

    /// <summary>
    /// After 2.5 s the 1 s clip has wrapped twice and stands at 0.5 s. With looping switched off in
    /// mid-play, 0.6 s more passes the end and the source stops.
    /// </summary>
    [Fact]
    public void A_looping_clip_wraps_round_and_keeps_playing()
    {
        var src = SourceWith(1.0, loop: true);
        src.Play();
        Seconds(2.5);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.5f, src.Time, 2);
        src.Loop = false;
        Seconds(0.6);
        Assert.False(src.IsPlaying);
    }

    /// <summary>
    /// The second spent paused must not count: 0.5 s before it plus 0.25 s after it gives 0.75 s.
    /// </summary>
    [Fact]
    public void Pause_holds_the_position_unpause_goes_on_and_stop_returns_to_the_top()
    {
        var src = SourceWith(2.0);
        src.Play();
        Seconds(0.5);
        src.Pause();
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        Seconds(1);
        Assert.Equal(0.5f, src.Time, 2);
        src.UnPause();
        Seconds(0.25);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.75f, src.Time, 2);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);
    }

    /// <summary>
    /// A time set before Play is kept as the starting point, so 0.25 s of play from 1.5 s reads
    /// 1.75 s. A time past the end, such as 99, is held to the clip's length of 2 s.
    /// </summary>
    [Fact]
    public void Setting_the_time_seeks_while_playing_and_sets_the_start_while_stopped()
    {
        var src = SourceWith(2.0);
        src.Time = 1.5f;
        Assert.Equal(1.5f, src.Time);
        src.Play();
        Seconds(0.25);
        Assert.Equal(1.75f, src.Time, 2);
        src.Time = 0;
        Seconds(0.25);
        Assert.Equal(0.25f, src.Time, 2);
        src.Time = 99;
        Assert.Equal(2f, src.Time);
    }

    /// <summary>
    /// At pitch 2, 0.25 s of real time covers 0.5 s of the clip, and 0.55 s covers 1.1 s, past its
    /// end. The time scale of zero shows that playback follows unscaled time.
    /// </summary>
    [Fact]
    public void Pitch_speeds_up_the_clip_and_sound_ignores_the_time_scale()
    {
        var src = SourceWith(1.0);
        src.Pitch = 2;
        Time.TimeScale = 0;
        src.Play();
        Seconds(0.25);
        Assert.Equal(0.5f, src.Time, 2);
        Seconds(0.3);
        Assert.False(src.IsPlaying);
    }

    /// <summary>
    /// The main clip and two one-shots make three voices. After 0.4 s both 0.3 s hits have ended
    /// and the 1 s clip remains; Stop then ends that clip and the newly started hit together.
    /// </summary>
    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_until_stop()
    {
        var src = SourceWith(1.0);
        var hit = AudioClip.Load(_files.Wav("hit.wav", 0.3))!;
        src.Play();
        src.PlayOneShot(hit);
        src.PlayOneShot(hit, 0.5f);
        Assert.Equal(3, _silent.VoiceCount);
        Seconds(0.4);
        Assert.Equal(1, _silent.VoiceCount);
        src.PlayOneShot(hit);
        src.Stop();
        Assert.Equal(0, _silent.VoiceCount);
    }

    /// <summary>
    /// Muting sets the voice's volume to 0 but leaves it playing. A volume of 3 reaches the voice
    /// as 1.
    /// </summary>
    [Fact]
    public void Volume_and_mute_reach_the_playing_voice()
    {
        var src = SourceWith(1.0);
        src.Volume = 0.4f;
        src.Play();
        Assert.Equal(0.4f, _silent.GetVolume(src.Voice));
        src.Mute = true;
        Assert.Equal(0f, _silent.GetVolume(src.Voice));
        Assert.True(src.IsPlaying);
        src.Mute = false;
        src.Volume = 3f;
        Assert.Equal(1f, _silent.GetVolume(src.Voice));
    }

    [Fact]
    public void Disabling_or_destroying_the_source_stops_its_sound()
    {
        var a = SourceWith(1.0);
        a.Play();
        a.Enabled = false;
        Assert.False(a.IsPlaying);
        a.Play();
        Assert.False(a.IsPlaying);
        Assert.True(_log.Contains(LogLevel.Warning, "disabled"));

        // Destruction waits for the end of the frame, so one frame must run before the voice count
        // is read.
        var b = SourceWith(1.0);
        b.Play();
        EngineObject.Destroy(b.GameObject);
        Seconds(Step);
        Assert.Equal(0, _silent.VoiceCount);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        var src = SourceWith(1.0);
        src.Play();
        src.Clip = AudioClip.Load(_files.Wav("other.wav", 0.5));
        Assert.False(src.IsPlaying);
        Assert.Equal(0, _silent.VoiceCount);
    }

    [Theory]
    [InlineData("missing.wav", false)]
    [InlineData("garbage.wav", true)]
    public void A_clip_that_cannot_be_read_is_null_with_an_error(string name, bool write)
    {
        var path = Path.Combine(_files.Folder, name);
        if (write) File.WriteAllText(path, "not audio at all");
        Assert.Null(AudioClip.Load(path));
        Assert.True(_log.Contains(LogLevel.Error, name));
    }

    /// <summary>
    /// The listener's state reaches the backend's master volume during a frame, so each change is
    /// followed by one. With no listener, or with its object inactive, the master volume is 0.
    /// </summary>
    [Fact]
    public void Sound_is_heard_only_through_an_enabled_listener_at_its_volume()
    {
        _rt.Frame(Step);
        Assert.Equal(0f, _silent.MasterVolume);
        var ears = new GameObject("cam").AddComponent<AudioListener>();
        AudioListener.Volume = 0.6f;
        _rt.Frame(Step);
        Assert.Equal(0.6f, _silent.MasterVolume);
        ears.GameObject.SetActive(false);
        _rt.Frame(Step);
        Assert.Equal(0f, _silent.MasterVolume);
    }

    [Fact]
    public void Shutdown_stops_every_voice_and_a_later_use_starts_fresh_audio()
    {
        var src = SourceWith(1.0);
        src.Play();
        AudioEngine.Shutdown(_rt);
        Assert.Equal(0, _silent.VoiceCount);
        Assert.NotSame(_silent, AudioEngine.Current.Backend);
    }
}
