/*
 * Runs the audio module on short generated clips and a small audio sheet, checking how a unit
 * moves from Play through fades and loops back to the idle list. The constructor registers the
 * module, writes the clips and the sheet, then waits for the sheet to load, because Play looks
 * rows up by key. Tests then play a row, advance frames with Step or Until and read the unit's
 * state, volume and pitch. The chance draw comes from a fixed random source, and preferences go to
 * a fresh temporary folder for each test instance, so neither carries over between tests.
 */
using Engine;
using Engine.Storage;
using Ostrel;
using Xunit;

namespace Framework.Tests.resources;

/// <summary>Sounds by Audio row on the silent backend: chances, loops, fades, unit limits, music, volumes.</summary>
public sealed class VAudioModuleTests : ResourcesFixture
{
    /// <summary>
    /// The column order must match the values joined in Row: eleven names here, eleven values
    /// there. A column added in one place alone would shift every later value.
    /// </summary>
    private const string Header = "key\tsoundType\ttypeParams\tdelayTime\tfadeInTime\tfadeOutTime\tvolume\tloopCount\tinterval\trandom\tpath\n";
    private readonly string _prefsFolder = Directory.CreateTempSubdirectory("tds-prefs-").FullName;
    /// <summary>
    /// The draw starts at 0, which is below each chance in the sheet, so rows sound unless a test
    /// sets a higher value.
    /// </summary>
    private readonly FixedRandom _draw = new();
    private readonly PrefStore _prefs;
    private readonly VAudioModule _audio;

    public VAudioModuleTests()
    {
        _prefs = new PrefStore(_prefsFolder);
        _audio = new VAudioModule(_prefs, _draw);
        Entry.registry.AddModule(_audio);
        Initialize();
        Package.AddWav("assets/vaudios/one.wav", 1.0);
        Package.AddWav("assets/vaudios/two.wav", 2.0);
        // key, type, limit, fade in, fade out, volume, loops, chance, clip
        Package.AddText("assets/vxlsxassets/audio.asset", Header +
            Row(10001, 1, "2", 0, 0, 0.8f, 1, 10000, "one") +
            Row(10002, 1, "1", 1, 1, 1f, 1, 10000, "one") +
            Row(10003, 1, "1", 0, 0.5f, 1f, 3, 10000, "one") +
            Row(10004, 1, "1", 0, 0, 1f, 1, 2500, "one") +
            Row(10008, 0, "", 0.5f, 0, 0.5f, -1, 10000, "two") +
            Row(10009, 0, "", 0, 0, 1f, 0, 10000, "one"));
        LoadManifest();
        var sheets = V.Pool<VSheetDataPool>()!;
        // The preload finishes over later frames, so the constructor waits until the sheet can be
        // fetched.
        sheets.PreLoadAsset(VSheetLoader.ShortPath("Audio"), null);
        Until(() => sheets.GetSheet<AudioSheetData>() is not null);
    }

    private sealed class FixedRandom : Random
    {
        public int value;
        /// <summary>
        /// Capping at maxValue - 1 keeps the result inside the range Random.Next promises: with a
        /// maximum of 10000, a value of 12000 comes back as 9999.
        /// </summary>
        public override int Next(int maxValue) => Math.Min(value, maxValue - 1);
    }

    /// <summary>
    /// The two literal zeros are delayTime and interval, so no row here waits before or between
    /// plays.
    /// </summary>
    private static string Row(int key, int type, string limit, float fadeIn, float fadeOut, float volume, int loops, int chance, string clip) =>
        string.Join('\t', key, type, limit, 0, fadeIn, fadeOut, volume, loops, 0, chance, "bundle_resources/assets/vaudios/" + clip + ".wav") + "\n";

    /// <summary>
    /// Suits rows that are known, under their limit and pass the draw. For others Play gives null
    /// or the unit does not reach Playing, and the wait cannot succeed.
    /// </summary>
    private VAudio PlayUntilPlaying(int id)
    {
        var unit = _audio.Play(id)!;
        Until(() => unit.state == EAudioState.Playing);
        return unit;
    }

    [Theory]
    // row chance out of 10000, the draw → whether it sounds
    [InlineData(10001, 9999, true)]
    [InlineData(10004, 2499, true)]
    [InlineData(10004, 2500, false)]
    public void A_row_plays_only_when_the_draw_is_below_its_chance(int id, int draw, bool plays)
    {
        _draw.value = draw;
        // Play returns a unit even when the draw refuses the row; the refusal shows later, when
        // the unit is back in the idle list.
        var unit = _audio.Play(id)!;
        Step(6);
        Assert.Equal(plays, unit.state == EAudioState.Playing);
        if (!plays) Assert.Contains(unit, _audio.idleAudioUnitList);
    }

    [Theory]
    // row → effective loops, output looping
    [InlineData(10008, 9999, true)]
    [InlineData(10009, 1, false)]
    [InlineData(10003, 3, true)]
    [InlineData(10001, 1, false)]
    public void Loop_counts_are_clamped_and_loop_the_output_above_one(int id, int loops, bool looping)
    {
        var unit = PlayUntilPlaying(id);
        Assert.Equal(loops, unit.loopCount);
        Assert.Equal(looping, unit.sources.Loop);
    }

    [Fact]
    public void A_clip_shorter_than_both_fades_fades_half_its_length_each_way_on_unscaled_time()
    {
        // With game time frozen, totalPlayTime can advance only if the unit counts unscaled time.
        Time.TimeScale = 0f;
        var unit = PlayUntilPlaying(10002);
        // The clip lasts 1 s and the row asks for 1 s in and 1 s out, which cannot both fit, so
        // each fade is cut to 0.5 s.
        Assert.Equal(0.5f, unit.fadeInTime);
        Assert.Equal(0.5f, unit.fadeOutTime);
        Until(() => unit.totalPlayTime >= 0.25f);
        // Rising half: at 0.25 s the volume is 0.25 / 0.5 = 0.5. The falling half mirrors it, so
        // at 0.75 s it is (1 - 0.75) / 0.5 = 0.5 again.
        Assert.Equal(unit.totalPlayTime / 0.5f, unit.sources.Volume, 2);
        Until(() => unit.totalPlayTime >= 0.75f, 60);
        Assert.Equal((1f - unit.totalPlayTime) / 0.5f, unit.sources.Volume, 2);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Three_loops_fade_out_over_the_last_fade_then_wind_down_and_park_the_unit()
    {
        var unit = PlayUntilPlaying(10003);
        // Three loops of a 1 s clip last 3 s and the fade out takes 0.5 s, so it begins at 2.5 s.
        // At 2.25 s the volume is still full; at 2.75 s it is (3 - 2.75) / 0.5 = 0.5.
        Until(() => unit.totalPlayTime >= 2.25f, 200);
        Assert.Equal(1f, unit.sources.Volume, 3);
        Until(() => unit.totalPlayTime >= 2.75f, 200);
        Assert.Equal((3f - unit.totalPlayTime) / 0.5f, unit.sources.Volume, 2);
        // After the last loop the unit passes through InsideSleeping, nearly silent and at the
        // wind-down pitch, before it is parked.
        Until(() => unit.state == EAudioState.InsideSleeping, 40);
        Assert.Equal(VAudio.WindDownPitch, unit.sources.Pitch);
        Assert.True(unit.sources.Volume < 0.05f);
        Until(() => _audio.idleAudioUnitList.Contains(unit), 40);
        Assert.Equal(EAudioState.Sleeping, unit.state);
        // Parking must undo the wind-down: a reused unit that kept this pitch or clip would start
        // its next row wrongly.
        Assert.Equal(1f, unit.sources.Pitch);
        Assert.Null(unit.sources.Clip);
        Assert.Empty(_audio.UnitsOf(V.SheetData<AudioSheetData>().GetRowData(10003)!));
    }

    [Fact]
    public void A_row_at_its_limit_drops_a_request_unless_a_unit_is_ready_to_restart()
    {
        var row = V.SheetData<AudioSheetData>().GetRowData(10001)!;
        var a = _audio.Play(10001)!;
        // Pause works on a row id, so it comes before the second Play; that way a becomes Ready
        // while b goes on to Playing.
        _audio.Pause(10001);
        var b = _audio.Play(10001)!;
        Until(() => a.state == EAudioState.Ready && b.state == EAudioState.Playing);
        Assert.Equal(2, _audio.UnitsOf(row).Count);

        // The row's limit is 2 and both places are taken. The third request restarts the Ready
        // unit; the fourth finds both units playing and gets null.
        Assert.Same(a, _audio.Play(10001));
        Assert.Equal(EAudioState.Playing, a.state);
        Assert.Null(_audio.Play(10001));
        Assert.Equal(2, _audio.UnitsOf(row).Count);
    }

    [Fact]
    public void Playing_the_current_music_restarts_it_and_another_music_row_replaces_it()
    {
        var music = PlayUntilPlaying(10008);
        Until(() => music.totalPlayTime > 0.3f);
        Assert.Same(music, _audio.Play(10008));
        // The restart takes effect inside the call: the play time is already 0 with no frame in
        // between.
        Assert.Equal(0f, music.totalPlayTime);
        Assert.Same(music, _audio.currentMusic);

        var other = _audio.Play(10009);
        // The replacing row runs on the same unit, so a reference held to the old music now
        // describes the new row.
        Assert.Same(music, other);
        Until(() => music.state == EAudioState.Playing);
        Assert.Equal(10009, music.config!.key);
    }

    [Fact]
    public void Volumes_are_clamped_stored_on_change_only_and_reach_a_playing_unit()
    {
        _audio.effect_volume = 0.5f;
        _audio.golbalVolume = 1.7f;
        Assert.Equal(1f, _audio.golbalVolume);
        _audio.music_volume = -3f;
        Assert.Equal(0f, _audio.music_volume);
        // A second store on the same folder reads what reached the disk. Its fallback is 1, so 0.5
        // and 0 can only be stored values.
        Assert.Equal(0.5f, new PrefStore(_prefsFolder).GetFloat("Effect_volume", 1f));
        Assert.Equal(0f, new PrefStore(_prefsFolder).GetFloat("Music_volume", 1f));

        // With the file gone, setting the value it already has must not bring it back, which shows
        // that an unchanged volume is not written.
        File.Delete(_prefs.FilePath);
        _audio.effect_volume = 0.5f;
        Assert.False(File.Exists(_prefs.FilePath));

        var unit = PlayUntilPlaying(10001);
        Step();
        // The output is row volume × global × effect: 0.8 × 1 × 0.5 = 0.4, then 0.2 once the
        // global volume is halved. The change reaches the unit on the next frame.
        Assert.Equal(0.8f * 1f * 0.5f, unit.sources.Volume, 3);
        _audio.golbalVolume = 0.5f;
        Step();
        Assert.Equal(0.8f * 0.5f * 0.5f, unit.sources.Volume, 3);

        var music = PlayUntilPlaying(10008);
        Step(40);
        // A music volume of 0 mutes the unit but does not stop it.
        Assert.Equal(0f, music.sources.Volume);
        Assert.Equal(EAudioState.Playing, music.state);

        var reread = new VAudioModule(new PrefStore(_prefsFolder));
        Assert.Equal((0.5f, 0f, 0.5f), (reread.golbalVolume, reread.music_volume, reread.effect_volume));
        // This module was not added to the registry, so the test destroys it itself.
        reread.DoDestroy();
    }

    [Fact]
    public void A_zero_fade_in_starts_at_the_target_volume_never_at_nan()
    {
        var unit = PlayUntilPlaying(10001);
        // Checked as soon as the unit plays, when elapsed time over a fade of 0 could be 0 / 0,
        // which is NaN.
        Assert.True(float.IsFinite(unit.sources.Volume));
        Step();
        Assert.Equal(unit.targetVolume, unit.sources.Volume, 3);
    }

    [Fact]
    public void Stopping_halves_the_volume_each_frame_then_stops_the_output_and_parks_the_unit()
    {
        var unit = PlayUntilPlaying(10001);
        Step();
        var volume = unit.sources.Volume;
        _audio.Stop(10001);
        Step();
        Assert.Equal(EAudioState.Stoping, unit.state);
        // Each frame after Stop halves the volume, so 0.8 would go to 0.4 and then 0.2, with the
        // output still running meanwhile.
        Assert.Equal(volume / 2f, unit.sources.Volume, 4);
        Step();
        Assert.Equal(volume / 4f, unit.sources.Volume, 4);
        Assert.True(unit.sources.IsPlaying);
        Until(() => _audio.idleAudioUnitList.Contains(unit));
        Assert.False(unit.sources.IsPlaying);
        // Parking also gives the clip back to the audio pool; a use left over here would keep the
        // clip from being collected.
        Assert.Equal(0, V.Pool<VAudioPool>()!.GetAssetUseCount("bundle_resources/assets/vaudios/one.wav"));
    }

    [Fact]
    public void An_unknown_row_plays_nothing()
    {
        Assert.Null(_audio.Play(12345));
        Assert.Contains(Lines(LogLevel.Warning), l => l.StartsWith("can't fing id:12345"));
    }
}
