using System.Numerics;
using Engine;

namespace Tessel.Play;

/// <summary>
/// The trajectory preview: up to four dotted segments from the launch point along the aim and its
/// reflections, plus the drag mode's straight guide line. Made hidden by the ball manager and shown by the
/// aim strategies while a finger aims, by the super-aim prop and by the head-up display. Drawn from the
/// late update that aims; destroyed with the ball manager.
/// </summary>
public sealed class ArrowLine : ZirudeDozuzi
{
    /// <summary>Block row of the preview's template.</summary>
    public const int BlockKey = 10021;

    /// <summary>Radius of the cast circle and of the offsets from hit points (world units).</summary>
    public const float circleRadius = TrajectoryCast.CircleRadius;

    /// <summary>Width of a segment (world units).</summary>
    public const float SegmentWidth = 0.087f;

    /// <summary>Casts of a normal aim.</summary>
    public const int NormalTrack = 2;

    /// <summary>Casts of a super aim.</summary>
    public const int SuperTrack = 4;

    /// <summary>Gap between the dots of a segment (world units).</summary>
    public const float DotSpacing = 0.3f;

    /// <summary>Radius of a dot (world units): larger than half the segment so the path reads at a glance on the dark board.</summary>
    public const float DotRadius = 0.075f;

    /// <summary>Names of the four segment slots, in order.</summary>
    public static readonly IReadOnlyList<string> SegmentNames = new[] { "arrow_sprite", "refraction_02", "refraction_03", "refraction_04" };

    /// <summary>Colour of the segments during a super aim (250, 193, 47).</summary>
    public static readonly Color SuperColor = Color.FromBytes(250, 193, 47, 255);

    /// <summary>Colour of the segments during a normal aim.</summary>
    public static readonly Color NormalColor = Color.FromBytes(255, 255, 255, 235);

    private readonly GamingScene _scene;
    private readonly BlockRowData? _rowData;
    private readonly LineRenderer[] _segments = new LineRenderer[4];
    private readonly Vector2[] _segmentSizes = new Vector2[4];
    private readonly Vector2[] _segmentStarts = new Vector2[4];
    private readonly float[] _segmentAngles = new float[4];
    private readonly LineRenderer _MLineRenderer;
    private readonly List<TrajectoryCast.PathPoint> _points = new();
    private int _maxTrack = NormalTrack;
    private Color _color = NormalColor;

    public ArrowLine(GamingScene scene) : base(0, 0, scene, "ArrowLine")
    {
        _scene = scene;
        _rowData = scene.sheets.Block?.GetRowData(BlockKey, tryGet: true);
        if (_rowData is null) Log.Error(BlockKey + " ArrowLine 缺少线的精灵");
        for (int i = 0; i < _segments.Length; i++)
        {
            var go = GameObject.Create(SegmentNames[i], transform);
            var line = go.AddComponent<LineRenderer>();
            line.UseWorldSpace = true;
            line.DotSpacing = DotSpacing;
            line.DotRadius = DotRadius;
            line.Width = SegmentWidth;
            line.Color = _color;
            line.SortingOrder = 8;
            _segments[i] = line;
            if (i >= 2) go.SetActive(false);
        }
        var guide = GameObject.Create("guide_line", transform);
        _MLineRenderer = guide.AddComponent<LineRenderer>();
        _MLineRenderer.Width = SegmentWidth * 0.5f;
        _MLineRenderer.Color = NormalColor;
        _MLineRenderer.SortingOrder = 7;
        _MLineRenderer.Enabled = false;
    }

    /// <summary>Casts per drawing: 2, or 4 during a super aim.</summary>
    public int maxTrack => _maxTrack;

    /// <summary>Colour of the segments.</summary>
    public Color color => _color;

    /// <summary>The bounce points of the last drawing.</summary>
    public IReadOnlyList<TrajectoryCast.PathPoint> points => _points;

    /// <summary>Size (width, length) of segment <paramref name="index"/> at the last drawing.</summary>
    public Vector2 SegmentSize(int index) => _segmentSizes[index];

    /// <summary>World start of segment <paramref name="index"/> at the last drawing.</summary>
    public Vector2 SegmentStart(int index) => _segmentStarts[index];

    /// <summary>Rotation (degrees, direction − 90) of segment <paramref name="index"/> at the last drawing.</summary>
    public float SegmentRotation(int index) => _segmentAngles[index];

    /// <summary>Whether segment <paramref name="index"/> is shown.</summary>
    public bool IsSegmentShown(int index) => _segments[index].GameObject.ActiveSelf;

    /// <summary>True while the preview's object is shown.</summary>
    public bool isShown => gameObject.ActiveSelf;

    /// <summary>The drag mode's guide line.</summary>
    public LineRenderer guideLine => _MLineRenderer;

    /// <summary>Four casts in gold, for a super aim.</summary>
    public void ReSetMaxSuperAimState()
    {
        _maxTrack = SuperTrack;
        SetColor(SuperColor);
    }

    /// <summary>Two casts in the normal colour, for an aim without a super aim held.</summary>
    public void ReSetNormalAimState()
    {
        _maxTrack = NormalTrack;
        SetColor(NormalColor);
        _segments[2].GameObject.SetActive(false);
        _segments[3].GameObject.SetActive(false);
    }

    /// <summary>Shows or hides the preview.</summary>
    public void SetShown(bool shown)
    {
        if (gameObject) gameObject.SetActive(shown);
    }

    /// <summary>Places the preview's origin at a world point.</summary>
    public void PlaceAt(Vector2 point) => transform.Position = new Vector3(point, transform.Position.Z);

    /// <summary>Draws the preview from its own position at <paramref name="angle"/> degrees; height and rate do not shape it.</summary>
    public void ShowMySelf(float angle, float height, float rate)
    {
        transform.LocalAngle = angle - 90f;
        var p = transform.Position;
        var origin = new Vector2(p.X, p.Y);
        var world = _scene.physicsWorld;
        _points.Clear();
        if (world is not null) TrajectoryCast.Cast(world, origin, angle, _maxTrack, _points);
        int count = _points.Count;
        if (count > 0)
        {
            SetSegment(0, origin, _points[0].point, Vector2.Distance(origin, _points[0].point));
        }
        else
        {
            // Nothing to bounce off: a short stub along the aim rather than a stale path.
            float a = angle * (MathF.PI / 180f);
            SetSegment(0, origin, origin + new Vector2(MathF.Cos(a), MathF.Sin(a)), 1f);
        }
        for (int k = 1; k < count && k < _segments.Length; k++)
        {
            var from = _points[k - 1].point;
            var to = _points[k].point;
            // Two close points would give a negative length.
            SetSegment(k, from, to, MathF.Max(0f, Vector2.Distance(from, to) - circleRadius));
        }
        _segments[1].GameObject.SetActive(count >= 2);
        if (_maxTrack == SuperTrack)
        {
            int shown = Math.Min(count, SuperTrack);
            _segments[2].GameObject.SetActive(2 < shown);
            _segments[3].GameObject.SetActive(3 < shown);
        }
    }

    /// <summary>Sets point <paramref name="index"/> (0 or 1) of the guide line.</summary>
    public void setLineRendererPos(int index, Vector3 pos) => _MLineRenderer.SetPosition(index, pos);

    /// <summary>Enables or disables the guide line.</summary>
    public void setLineRenderState(bool state) => _MLineRenderer.Enabled = state;

    /// <summary>The offset of a hit point: normal × circle.</summary>
    public static Vector2 GetOffsetVector2(Vector2 normal, float circle) => normal * circle;

    private void SetSegment(int index, Vector2 from, Vector2 to, float length)
    {
        var d = to - from;
        float angle = TrajectoryCast.DirectionAngle(d);
        _segmentSizes[index] = new Vector2(SegmentWidth, length);
        _segmentStarts[index] = from;
        _segmentAngles[index] = angle - 90f;
        var dir = d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.UnitY;
        var line = _segments[index];
        line.SetPosition(0, new Vector3(from, 0f));
        line.SetPosition(1, new Vector3(from + dir * length, 0f));
    }

    private void SetColor(Color c)
    {
        _color = c;
        foreach (var s in _segments) s.Color = c;
    }
}
