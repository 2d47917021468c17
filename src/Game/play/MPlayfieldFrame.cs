using System.Numerics;
using Engine;
using Ostrel;

namespace Tessel.Play;

/// <summary>
/// The frame drawn around the playfield, named by the level scene's file: a sliced sprite behind the board
/// over the playfield's rectangle. It waits for the level scene's camera (the playfield's size and offset are
/// known once the scene has started) and for its atlas, then draws; checked in the Update phase until both are in.
/// </summary>
public sealed class MPlayfieldFrame : Component
{
    /// <summary>Drawing order of the frame: behind blocks and balls.</summary>
    public const int FrameOrder = -10;

    /// <summary>Sprite pixels per world unit of the frame: sets how thick its border is drawn.</summary>
    public const float FramePixelsPerUnit = 128f;

    /// <summary>Name of the object that draws the frame.</summary>
    public const string FrameObjectName = "PlayfieldFrame";

    /// <summary>Atlas of the frame sprite.</summary>
    public string atlas = "";

    /// <summary>Sprite name of the frame.</summary>
    public string sprite = "";

    /// <summary>The level scene whose playfield is framed; null until it exists.</summary>
    public Func<GamingScene?>? scene;

    private SlicedSpriteRenderer? _renderer;

    /// <summary>The frame's renderer once the playfield is known, else null.</summary>
    public SlicedSpriteRenderer? frameRenderer => _renderer;

    /// <summary>Update: places the frame once the camera exists, then takes the sprite once its atlas has arrived.</summary>
    protected override void Update()
    {
        if (_renderer is null) Place();
        if (_renderer is { Sprite: null }) TakeSprite();
    }

    private void Place()
    {
        var level = scene?.Invoke();
        if (level?.gamingCamera is null) return;
        var view = level.viewRect;
        var go = GameObject.Create(FrameObjectName, Transform);
        go.Transform.Position = new Vector3(0f, -level.offsetY, 0f);
        _renderer = go.AddComponent<SlicedSpriteRenderer>();
        _renderer.Size = new Vector2(view.Width, view.Height);
        _renderer.SpritePixelsPerUnit = FramePixelsPerUnit;
        _renderer.FillCenter = false;
        _renderer.SortingOrder = FrameOrder;
    }

    private void TakeSprite()
    {
        var atlases = V.Pool<VAtlasPool>();
        if (_renderer is null || atlases is null || string.IsNullOrEmpty(atlas) || !atlases.IsAssetExists(VAtlasPool.ShortPathOf(atlas))) return;
        _renderer.Sprite = atlases.GetSprite(atlas, sprite);
        // A sprite missing from a loaded atlas was warned about once; the frame then stays undrawn.
        if (_renderer.Sprite is null) Enabled = false;
    }
}
