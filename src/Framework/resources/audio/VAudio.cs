using Engine;
using Engine.Audio;

namespace Ostrel;

/// <summary>
/// One audio unit of the audio module: its own output, the Audio row it plays, fades on unscaled
/// time, the row's loop count and play chance. Driven by the module every frame while it plays a
/// row; parked on the module's idle list once Sleeping.
/// </summary>
public class VAudio : VLogic
{
    /// <summary>Most plays a loop count may ask for.</summary>
    public const int MaxLoops = 9999;

    /// <summary>Play chances are drawn out of this many.</summary>
    public const int ChanceScale = 10000;

    /// <summary>Volume below which a fading unit counts as silent.</summary>
    public const float SilentVolume = 0.001f;

    /// <summary>Pitch while a finished unit winds down.</summary>
    public const float WindDownPitch = 0.1f;

    private readonly VAudioModule _module;
    private readonly AudioSource _sources;
    private AudioRowData? _config;
    private AudioClip? _clip;
    private string? _clipPath;
    private int _request;
    private float _totalPlayTime;
    private bool _playWhenLoaded = true;
    private EAudioState _state = EAudioState.Sleeping;
    private int _loops = 1;
    private float _fadeIn;
    private float _fadeOut;

    /// <summary>A unit of <paramref name="module"/>, its output added (disabled) to the module's object.</summary>
    public VAudio(VAudioModule module)
    {
        _module = module;
        _sources = module.audioObject.AddComponent<AudioSource>();
        _sources.Enabled = false;
    }

    /// <summary>The unit's output.</summary>
    public AudioSource sources => _sources;

    /// <summary>The attached Audio row, or null.</summary>
    public AudioRowData? config => _config;

    /// <summary>The unit's state.</summary>
    public EAudioState state => _state;

    /// <summary>Unscaled seconds played since the last (re)start.</summary>
    public float totalPlayTime => _totalPlayTime;

    /// <summary>The effective loop count (1..9999).</summary>
    public int loopCount => _loops;

    /// <summary>The effective fade-in, in seconds.</summary>
    public float fadeInTime => _fadeIn;

    /// <summary>The effective fade-out, in seconds.</summary>
    public float fadeOutTime => _fadeOut;

    /// <summary>Row volume × global × (music volume for music rows, else effects volume); 1 without a row.</summary>
    public float targetVolume => _config is null ? 1f
        : _config.volume * _module.golbalVolume * (_config.soundType == 0 ? _module.music_volume : _module.effect_volume);

    /// <summary>
    /// Attaches a row: the same row restarts; another row resets the unit, draws the play chance and,
    /// when it passes, asks the audio pool for the clip (Loading), else leaves the unit Sleeping.
    /// </summary>
    public void AttachClip(AudioRowData? config)
    {
        if (config is not null && ReferenceEquals(config, _config))
        {
            Play(true);
            return;
        }
        if (_config is not null) Reset();
        _config = config;
        if (config is null)
        {
            _state = EAudioState.Sleeping;
            return;
        }
        if (_module.random.Next(ChanceScale) >= config.random)
        {
            _state = EAudioState.Sleeping;
            return;
        }
        _loops = config.loopCount < 0 ? MaxLoops : Math.Clamp(config.loopCount, 1, MaxLoops);
        _sources.Loop = _loops > 1;
        _playWhenLoaded = true;
        _state = EAudioState.Loading;
        var request = ++_request;
        var pool = V.Pool<VAudioPool>();
        if (pool is null)
        {
            Log.Error("VAudio: no audio pool; row " + config.key + " stays silent");
            _state = EAudioState.Sleeping;
            return;
        }
        pool.GetAsset(config.path, (path, asset, _) => OnClip(request, path, asset));
    }

    /// <summary>Starts or restarts (with <paramref name="rePlay"/>) by state; while Loading, plays once the clip arrives.</summary>
    public void Play(bool rePlay)
    {
        if (_state == EAudioState.Loading)
        {
            _playWhenLoaded = true;
            return;
        }
        if (_clip is null) return;
        _sources.Enabled = true;
        switch (_state)
        {
            case EAudioState.Ready:
                Restart();
                _state = EAudioState.Playing;
                break;
            case EAudioState.Playing:
                if (rePlay) Restart();
                break;
            case EAudioState.Pausing:
                if (!_sources.IsPlaying) _sources.UnPause();
                if (rePlay) Restart();
                _state = EAudioState.Playing;
                break;
            case EAudioState.Stoping:
                if (!_sources.IsPlaying)
                {
                    if (_sources.Time != 0f) _sources.UnPause();
                    else _sources.Play();
                }
                if (rePlay) Restart();
                _state = EAudioState.Playing;
                break;
        }
    }

    /// <summary>Playing fades to a pause; while Loading, the clip will not start on arrival.</summary>
    public void Pause()
    {
        if (_state == EAudioState.Playing) _state = EAudioState.Pausing;
        else if (_state == EAudioState.Loading) _playWhenLoaded = false;
    }

    /// <summary>A pausing unit plays on.</summary>
    public void Resume()
    {
        if (_state != EAudioState.Pausing) return;
        if (!_sources.IsPlaying) _sources.UnPause();
        _state = EAudioState.Playing;
    }

    /// <summary>Playing or pausing fades to a stop; while Loading, the clip will not start on arrival.</summary>
    public void Stop()
    {
        if (_state == EAudioState.Loading) _playWhenLoaded = false;
        else if (_state is EAudioState.Playing or EAudioState.Pausing) _state = EAudioState.Stoping;
    }

    /// <summary>Stops, gives the clip back to the audio pool and empties the unit (Sleeping, no row).</summary>
    public virtual void Reset()
    {
        Stop();
        _request++;
        _sources.Stop();
        _sources.Clip = null;
        _sources.Pitch = 1f;
        _sources.Enabled = false;
        GiveBack(_clipPath);
        _clip = null;
        _clipPath = null;
        _state = EAudioState.Sleeping;
        _config = null;
        _totalPlayTime = 0f;
    }

    /// <summary>Every frame from the module: fades and winds down by state.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        switch (_state)
        {
            case EAudioState.Playing:
                UpdatePlaying();
                break;
            case EAudioState.Pausing:
                if (_clip is null) break;
                if (_sources.Volume > SilentVolume) _sources.Volume /= 2f;
                else if (_sources.IsPlaying) _sources.Pause();
                break;
            case EAudioState.Stoping:
                if (_clip is null) break;
                if (_sources.Volume > SilentVolume)
                {
                    _sources.Volume /= 2f;
                    break;
                }
                if (_sources.IsPlaying) _sources.Stop();
                if (!_sources.IsPlaying) _state = EAudioState.InsideSleeping;
                break;
            case EAudioState.InsideSleeping:
                if (_clip is not null && _sources.IsPlaying)
                {
                    if (_sources.Volume > SilentVolume) _sources.Volume /= 2f;
                    else _sources.Stop();
                    break;
                }
                _sources.Pitch = 1f;
                Reset();
                break;
        }
    }

    /// <summary>Resets the unit and removes its output.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            Reset();
            EngineObject.Destroy(_sources);
        }
        base.DoDestroy();
    }

    private void UpdatePlaying()
    {
        _totalPlayTime += Time.UnscaledDeltaTime;
        var total = _loops * (_clip?.Length ?? 0f);
        var target = targetVolume;
        var t = _totalPlayTime;
        if (t <= _fadeIn)
        {
            // A zero fade would divide 0 by 0 on the first frame.
            _sources.Volume = _fadeIn > 0f ? target * t / _fadeIn : target;
        }
        else if (t + _fadeOut > total && t < total)
        {
            _sources.Volume = _fadeOut > 0f ? target * (total - t) / _fadeOut : target;
        }
        else if (t >= total)
        {
            _sources.Pitch = WindDownPitch;
            _state = EAudioState.InsideSleeping;
        }
        else if (_sources.Volume != target)
        {
            _sources.Volume = target;
        }
    }

    private void Restart()
    {
        _sources.Volume = _fadeIn > 0f ? 0f : targetVolume;
        if (!_sources.IsPlaying) _sources.Play();
        _sources.Time = 0f;
        _totalPlayTime = 0f;
    }

    private void OnClip(int request, string path, object? asset)
    {
        if (request != _request || _config is null || _config.path != path)
        {
            // Arrived for a row the unit no longer plays.
            GiveBack(path);
            return;
        }
        _clipPath = path;
        _clip = asset as AudioClip;
        if (_clip is null)
        {
            _state = EAudioState.Sleeping;
            return;
        }
        _sources.Clip = _clip;
        _fadeIn = Math.Max(0f, _config.fadeInTime);
        _fadeOut = Math.Max(0f, _config.fadeOutTime);
        if (_clip.Length < _fadeIn + _fadeOut) _fadeIn = _fadeOut = _clip.Length / 2f;
        _state = EAudioState.Ready;
        if (_playWhenLoaded) Play(true);
    }

    private static void GiveBack(string? path)
    {
        if (path is not null) V.Pool<VAudioPool>()?.RetrieveAsset(path);
    }
}
