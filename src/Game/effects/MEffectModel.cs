using System.Numerics;
using Engine;
using Engine.Tweening;
using Ostrel;

namespace Tessel.Effects;

/// <summary>
/// The model of a timed effect: sprite pieces under its object animated by one game-time tween each time
/// the object is shown, from its <see cref="MEffectTemplate"/> data (bursts of sparks, a growing ring, a beam
/// across the playfield, a flickering bolt). Pooled clones restart on every showing and stop when hidden.
/// A shown model holds a use of its atlas until it is destroyed; its pieces draw nothing until the atlas is
/// loaded. OnEnable starts it; the tween advances in the Update phase.
/// </summary>
public sealed class MEffectModel : Component, ICloneableState
{
    /// <summary>Drawing order of effects: over blocks and balls.</summary>
    public const int EffectOrder = 20;

    /// <summary>Most pieces one effect draws.</summary>
    public const int MaxPieces = 64;

    /// <summary>Diameter a ring starts at, as a part of its size.</summary>
    public const float RingStartFactor = 0.4f;

    /// <summary>Size a burst piece shrinks by over its life, as a part of its size.</summary>
    public const float BurstShrink = 0.5f;

    /// <summary>Shortest travel of a burst piece as a part of the longest.</summary>
    public const float BurstMinTravel = 0.6f;

    /// <summary>Part of a beam's life over which it widens to full thickness.</summary>
    public const float BeamRise = 0.15f;

    /// <summary>Length of a beam when no playfield is known (world units).</summary>
    public const float FallbackBeamLength = 8f;

    /// <summary>Seconds of game time between a bolt's flickers.</summary>
    public const float BoltFlickerSeconds = 0.06f;

    /// <summary>Opacity of a bolt in its dim flicker, as a part of full.</summary>
    public const float BoltDim = 0.45f;

    /// <summary>Name of the piece objects under the model.</summary>
    public const string PieceName = "piece";

    /// <summary>The playfield as centre and size in world units, for beams that cross it; null: none known.</summary>
    public static Func<(Vector2 centre, Vector2 size)?>? playfield { get; set; }

    /// <summary>The effect's data; set by the template builder, copied into clones.</summary>
    public MEffectTemplate data = new();

    private readonly List<SpriteRenderer> _pieces = new();
    private readonly List<float> _angles = new();
    private readonly List<float> _travel = new();
    private Sprite? _sprite;
    private bool _spriteResolved;
    private VAtlasPool? _heldAtlasPool;
    private float _progress;
    private Tween? _tween;

    /// <summary>The animation's progress, 0 at the showing to 1 at the end of its seconds.</summary>
    public float progress => _progress;

    /// <summary>Whether the animation is running.</summary>
    public bool isPlaying => _tween is { IsActive: true };

    /// <summary>The pieces drawn (built at the first showing).</summary>
    public IReadOnlyList<SpriteRenderer> pieces => _pieces;

    /// <inheritdoc />
    public void CopyStateTo(Component target)
    {
        if (target is MEffectModel copy) copy.data = data.Copy();
    }

    /// <summary>Shown: pieces made when missing, the sprite looked up, the animation restarted.</summary>
    protected override void OnEnable()
    {
        HoldAtlas();
        EnsurePieces();
        ResolveSprite();
        Restart();
    }

    /// <summary>Hidden or parked: the animation stops.</summary>
    protected override void OnDisable() => Stop();

    /// <summary>Destroyed: the animation stops and the atlas use is given back.</summary>
    protected override void OnDestroy()
    {
        Stop();
        if (_heldAtlasPool is { isDestroyed: false } pool) pool.RetrieveAsset(VAtlasPool.ShortPathOf(data.atlas));
        _heldAtlasPool = null;
    }

    // One use per model, so a collection never takes the atlas from an effect that may show again.
    private void HoldAtlas()
    {
        if (_heldAtlasPool is not null || string.IsNullOrEmpty(data.atlas)) return;
        _heldAtlasPool = V.Pool<VAtlasPool>();
        _heldAtlasPool?.GetAsset(VAtlasPool.ShortPathOf(data.atlas), null);
    }

    /// <summary>Update: takes the sprite once its atlas has arrived.</summary>
    protected override void Update()
    {
        if (!_spriteResolved) ResolveSprite();
    }

    private void Restart()
    {
        Stop();
        var rnd = Random.Shared;
        var start = (float)(rnd.NextDouble() * Math.PI * 2);
        for (var i = 0; i < _pieces.Count; i++)
        {
            _angles[i] = start + MathF.PI * 2f * i / _pieces.Count + (float)(rnd.NextDouble() - 0.5) * (MathF.PI / _pieces.Count);
            _travel[i] = BurstMinTravel + (1f - BurstMinTravel) * (float)rnd.NextDouble();
        }
        _progress = 0f;
        Apply(0f);
        _tween = Tweens.To(() => _progress, v =>
        {
            _progress = v;
            Apply(v);
        }, 1f, Math.Max(0.01f, data.seconds)).SetEase(Ease.Linear).SetTarget(this);
    }

    private void Stop()
    {
        if (_tween is { IsActive: true }) _tween.Kill();
        _tween = null;
    }

    private void EnsurePieces()
    {
        var wanted = data.kind == MEffectTemplates.Burst ? Math.Clamp(data.count, 1, MaxPieces) : 1;
        _pieces.RemoveAll(p => p is null || !p || p.IsDestroyed);
        if (_pieces.Count == wanted) return;
        // Pieces copied from a shown original carry none of their drawing settings: rebuild them all.
        foreach (var child in Transform.Children.ToArray())
            if (child.GameObject.Name == PieceName) EngineObject.DestroyImmediate(child.GameObject);
        _pieces.Clear();
        _angles.Clear();
        _travel.Clear();
        for (var i = 0; i < wanted; i++)
        {
            var go = GameObject.Create(PieceName, Transform);
            go.Layer = GameObject.Layer;
            var sr = go.AddComponent<SpriteRenderer>();
            sr.SortingOrder = EffectOrder;
            sr.Enabled = false;
            _pieces.Add(sr);
            _angles.Add(0f);
            _travel.Add(1f);
        }
    }

    private void ResolveSprite()
    {
        if (_spriteResolved) return;
        var atlases = V.Pool<VAtlasPool>();
        if (atlases is null || string.IsNullOrEmpty(data.atlas) || !atlases.IsAssetExists(VAtlasPool.ShortPathOf(data.atlas))) return;
        _spriteResolved = true;
        _sprite = atlases.GetSprite(data.atlas, data.sprite);
        foreach (var p in _pieces)
        {
            p.Sprite = _sprite;
            p.Enabled = true;
        }
        Apply(_progress);
    }

    private void Apply(float t)
    {
        if (_pieces.Count == 0) return;
        var tint = data.Tint;
        float elapsed = t * data.seconds;
        switch (data.kind)
        {
            case MEffectTemplates.Burst:
                for (var i = 0; i < _pieces.Count; i++)
                {
                    var p = _pieces[i];
                    var dir = new Vector2(MathF.Cos(_angles[i]), MathF.Sin(_angles[i]));
                    var dist = data.speed * data.seconds * _travel[i] * Easing.Evaluate(Ease.OutQuad, t);
                    p.Transform.LocalPosition = new Vector3(dir * dist, 0f);
                    p.Transform.LocalAngle = _angles[i] * (180f / MathF.PI) + 180f * t;
                    var s = data.size * (1f - BurstShrink * t);
                    p.Size = new Vector2(s, s);
                    p.Color = tint with { A = tint.A * (1f - t) };
                }
                break;
            case MEffectTemplates.Ring:
            case MEffectTemplates.BallFlash:
            {
                var p = _pieces[0];
                var d = data.size * RingStartFactor + data.speed * data.seconds * Easing.Evaluate(Ease.OutQuad, t);
                p.Transform.LocalPosition = Vector3.Zero;
                p.Size = new Vector2(d, d);
                p.Color = tint with { A = tint.A * (1f - t) };
                break;
            }
            case MEffectTemplates.BeamRow:
            case MEffectTemplates.BeamColumn:
            {
                var p = _pieces[0];
                var row = data.kind == MEffectTemplates.BeamRow;
                var field = playfield?.Invoke();
                var at = Transform.Position;
                float length = FallbackBeamLength;
                if (field is { } f)
                {
                    length = row ? f.size.X : f.size.Y;
                    // The beam crosses the whole playfield through the effect's point.
                    p.Transform.Position = row ? new Vector3(f.centre.X, at.Y, at.Z) : new Vector3(at.X, f.centre.Y, at.Z);
                }
                else p.Transform.LocalPosition = Vector3.Zero;
                p.Transform.LocalAngle = row ? 0f : 90f;
                var width = t < BeamRise ? t / BeamRise : 1f - (t - BeamRise) / (1f - BeamRise);
                p.Size = new Vector2(length, data.size * Math.Max(0f, width));
                p.Color = tint with { A = tint.A * (1f - t * t) };
                break;
            }
            case MEffectTemplates.Bolt:
            {
                var p = _pieces[0];
                var aspect = _sprite is { Height: > 0 } sp ? sp.Width / sp.Height : 0.5f;
                p.Transform.LocalPosition = Vector3.Zero;
                p.Size = new Vector2(data.size * aspect, data.size);
                var dim = (int)(elapsed / BoltFlickerSeconds) % 2 == 1 ? BoltDim : 1f;
                p.Color = tint with { A = tint.A * (1f - t) * dim };
                break;
            }
        }
    }
}
