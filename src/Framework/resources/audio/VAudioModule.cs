using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Storage;

namespace Ostrel;

/// <summary>
/// Plays Audio-table rows by id: music through one shared unit, sound effects through up to the
/// row's limit of units each. Global, music and effect volumes are preferences (default 1). Units
/// are driven in the module's update; finished units go back to the idle list in the same update.
/// </summary>
public class VAudioModule : VModule
{
    private readonly PrefStore? _prefs;
    private readonly GameObject _audioObject;
    private readonly List<VAudio> _idleAudioUnitList = new();
    private readonly Dictionary<AudioRowData, List<VAudio>> _playingSoundEffectDict = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioRowData> _playingSoundEffectConfigList = new();
    private float _globalVolume;
    private float _music_volume;
    private float _effect_volume;
    private AudioListener? _globalListener;
    private VAudio? _currentMusic;

    /// <summary>
    /// Reads the three volumes from <paramref name="prefs"/> (kept in memory only without one) and
    /// makes the object that carries the units' outputs, kept across scenes.
    /// </summary>
    public VAudioModule(PrefStore? prefs = null, Random? random = null)
    {
        _prefs = prefs;
        this.random = random ?? new Random();
        _globalVolume = ReadVolume(EPlayerPrefs.Global_volume);
        _music_volume = ReadVolume(EPlayerPrefs.Music_volume);
        _effect_volume = ReadVolume(EPlayerPrefs.Effect_volume);
        _audioObject = new GameObject("Audio");
        EngineObject.DontDestroyOnLoad(_audioObject);
    }

    /// <summary>Draws the play chances; replaceable so tests decide them.</summary>
    public Random random { get; set; }

    /// <summary>The object carrying the units' outputs.</summary>
    public GameObject audioObject => _audioObject;

    /// <summary>The scene's audio listener: the one present at initialisation, else one added to the module's object.</summary>
    public AudioListener? globalListener => _globalListener;

    /// <summary>The music unit, or null.</summary>
    public VAudio? currentMusic => _currentMusic;

    /// <summary>Idle units waiting for a row.</summary>
    public IReadOnlyList<VAudio> idleAudioUnitList => _idleAudioUnitList;

    /// <summary>Global volume 0..1; a change is clamped and stored at once, an equal value does nothing.</summary>
    public float golbalVolume
    {
        get => _globalVolume;
        set => SetVolume(ref _globalVolume, value, EPlayerPrefs.Global_volume);
    }

    /// <summary>Music volume 0..1 (preference <c>Music_volume</c>).</summary>
    public float music_volume
    {
        get => _music_volume;
        set => SetVolume(ref _music_volume, value, EPlayerPrefs.Music_volume);
    }

    /// <summary>Sound-effect volume 0..1 (preference <c>Effect_volume</c>).</summary>
    public float effect_volume
    {
        get => _effect_volume;
        set => SetVolume(ref _effect_volume, value, EPlayerPrefs.Effect_volume);
    }

    /// <summary>Finds the scene's audio listener or adds one.</summary>
    public override void Initialize()
    {
        _globalListener = GameObject.FindFirst<AudioListener>() ?? _audioObject.AddComponent<AudioListener>();
    }

    /// <summary>The effect-unit limit of a row: the first type parameter as an integer, at least 1.</summary>
    public static int UnitLimit(AudioRowData row) =>
        row.typeParams.Count > 0 && int.TryParse(row.typeParams[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? Math.Max(1, n) : 1;

    /// <summary>The effect units playing a row (empty when none).</summary>
    public IReadOnlyList<VAudio> UnitsOf(AudioRowData row) => _playingSoundEffectDict.TryGetValue(row, out var l) ? l : Array.Empty<VAudio>();

    /// <summary>
    /// Plays Audio row <paramref name="configID"/>; gives the unit that will sound, or null for a missing
    /// row or an effect row at its limit with no unit to reuse.
    /// </summary>
    public VAudio? Play(int configID)
    {
        var row = V.SheetData<AudioSheetData>().GetRowData(configID);
        if (row is null) return null;
        if (!_playingSoundEffectDict.TryGetValue(row, out var units))
        {
            units = new List<VAudio>();
            _playingSoundEffectDict[row] = units;
            _playingSoundEffectConfigList.Add(row);
        }
        if (row.soundType != 1)
        {
            if (_currentMusic is null || _currentMusic.isDestroyed)
            {
                _currentMusic = new VAudio(this);
                AddToDirveList(_currentMusic);
            }
            _currentMusic.AttachClip(row);
            return _currentMusic;
        }
        if (units.Count < UnitLimit(row))
        {
            VAudio unit;
            if (_idleAudioUnitList.Count > 0)
            {
                unit = _idleAudioUnitList[0];
                _idleAudioUnitList.RemoveAt(0);
            }
            else
            {
                unit = new VAudio(this);
            }
            units.Add(unit);
            AddToDirveList(unit);
            unit.AttachClip(row);
            return unit;
        }
        foreach (var unit in units)
        {
            if (unit.state == EAudioState.Pausing)
            {
                unit.Resume();
                return unit;
            }
            if (unit.state == EAudioState.Ready)
            {
                unit.Play(true);
                return unit;
            }
        }
        return null;
    }

    /// <summary>Pauses the music when it plays row <paramref name="configID"/>, else the effect units of that row (or, with <paramref name="except"/>, of every other row).</summary>
    public void Pause(int configID, bool except = false) => ForUnits(configID, except, static u => u.Pause());

    /// <summary>Resumes as <see cref="Pause"/> selects.</summary>
    public void Resume(int configID, bool except = false) => ForUnits(configID, except, static u => u.Resume());

    /// <summary>Stops as <see cref="Pause"/> selects.</summary>
    public void Stop(int configID, bool except = false) => ForUnits(configID, except, static u => u.Stop());

    /// <summary>Stops, then releases to the idle list the effect units of a row (or, with <paramref name="except"/>, of every other row).</summary>
    public virtual void Clean(int configID, bool except)
    {
        Stop(configID, except);
        foreach (var row in _playingSoundEffectConfigList.ToArray())
        {
            if ((row.key == configID) == except) continue;
            if (!_playingSoundEffectDict.Remove(row, out var units)) continue;
            _playingSoundEffectConfigList.Remove(row);
            foreach (var unit in units) Park(unit);
        }
    }

    /// <summary>Every frame: drives the units, parks the finished effect units and drops a finished music unit.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        for (var r = 0; r < _playingSoundEffectConfigList.Count; r++)
        {
            var row = _playingSoundEffectConfigList[r];
            var units = _playingSoundEffectDict[row];
            for (var i = 0; i < units.Count; i++)
            {
                if (units[i].state != EAudioState.Sleeping) continue;
                Park(units[i]);
                units.RemoveAt(i--);
            }
            if (units.Count > 0) continue;
            _playingSoundEffectDict.Remove(row);
            _playingSoundEffectConfigList.RemoveAt(r--);
        }
        if (_currentMusic is { state: EAudioState.Sleeping } music)
        {
            RemoveFromDirveList(music, false);
            music.DoDestroy();
            _currentMusic = null;
        }
    }

    /// <summary>Releases every unit and the outputs' object, then destroys as a module.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            Clean(0, true);
            foreach (var unit in _idleAudioUnitList)
                if (!unit.isDestroyed) unit.DoDestroy();
            _idleAudioUnitList.Clear();
            _playingSoundEffectDict.Clear();
            _playingSoundEffectConfigList.Clear();
            if (_currentMusic is { isDestroyed: false }) _currentMusic.DoDestroy();
            _currentMusic = null;
            RemoveFromDirveList(null, true, false);
            EngineObject.DestroyImmediate(_audioObject);
        }
        base.DoDestroy();
    }

    private void Park(VAudio unit)
    {
        unit.Reset();
        RemoveFromDirveList(unit, false);
        if (!_idleAudioUnitList.Contains(unit)) _idleAudioUnitList.Add(unit);
    }

    private void ForUnits(int configID, bool except, Action<VAudio> act)
    {
        if (_currentMusic is { config: { } music } && music.key == configID)
        {
            act(_currentMusic);
            return;
        }
        foreach (var row in _playingSoundEffectConfigList)
        {
            if ((row.key == configID) == except) continue;
            foreach (var unit in _playingSoundEffectDict[row]) act(unit);
        }
    }

    private float ReadVolume(EPlayerPrefs pref)
    {
        var value = _prefs?.GetFloat(pref.Key(), 1f) ?? 1f;
        return float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    private void SetVolume(ref float field, float value, EPlayerPrefs pref)
    {
        if (value == field) return;
        field = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : field;
        if (_prefs is null) return;
        _prefs.SetFloat(pref.Key(), field);
        if (!_prefs.Save()) Log.Error("VAudioModule: could not store " + pref.Key());
    }
}
