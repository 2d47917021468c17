using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// The ball solver: dynamic circles that never meet each other, swept each step against static and
/// transform-moved shapes held in a uniform grid. A ball travels its whole step along straight legs:
/// each leg ends at the first time of impact against a shape grown by the ball's radius (faces and
/// rounded corners), where the velocity is mirrored about the contact normal (restitution 1, friction
/// 0), so nothing is crossed at any speed. Pairs touched in a step are compared with the previous
/// step's to queue contact and trigger begin, stay and end. Scratch storage is reused: a step in a
/// steady scene allocates nothing, and its cost grows with the number of balls times the shapes near
/// each path.
/// </summary>
internal sealed class BallSweepSolver
{
    /// <summary>Most legs one ball runs in a step; a ball wedged in a corner keeps its remaining travel
    /// for the next step rather than spinning here.</summary>
    public const int MaxLegs = 16;

    /// <summary>A pair still this close after the step (units) keeps touching.</summary>
    private const float ContactSlop = 0.0025f;

    /// <summary>Overlap (units) beyond which a ball counts as buried in a shape rather than touching it.</summary>
    private const float BuriedDepth = 0.01f;

    private const float MinCell = 0.25f;
    private const int MaxCellsPerSide = 512;

    private readonly LayerMatrix _layers;
    private readonly List<PhysicsBody> _balls = new();
    private readonly List<PhysicsBody> _shapes = new();
    private readonly List<PhysicsBody> _candidates = new();
    private Dictionary<long, Pair> _previous = new();
    private Dictionary<long, Pair> _current = new();

    // Grid: the shapes of cell c are _cellItems[_cellStart[c] .. _cellStart[c + 1]].
    private bool _gridDirty = true;
    private Vector2 _gridOrigin;
    private float _cell = 1f;
    private int _columns, _rows;
    private int[] _cellStart = new int[1];
    private int[] _cellItems = Array.Empty<int>();
    private int[] _cellFill = Array.Empty<int>();
    private int _stamp;

    public BallSweepSolver(LayerMatrix layers)
    {
        _layers = layers;
    }

    private struct Pair
    {
        public PhysicsBody Shape;
        public PhysicsBody Ball;
        public bool Trigger;
        public Vector2 Normal;
        public Vector2 Point;
    }

    public void Add(PhysicsBody body)
    {
        if (body.Kind == BodyKind.Dynamic) _balls.Add(body);
        else
        {
            _shapes.Add(body);
            _gridDirty = true;
        }
    }

    /// <summary>Takes a body out; pairs it was in end for the survivor after the next step.</summary>
    public void Remove(PhysicsBody body, List<PendingEvent> output)
    {
        if (body.Kind == BodyKind.Dynamic) _balls.Remove(body);
        else
        {
            _shapes.Remove(body);
            _gridDirty = true;
        }
        foreach (var (key, pair) in _previous)
        {
            if (pair.Ball != body && pair.Shape != body) continue;
            output.Add(PendingEvent.Trigger(pair.Trigger ? PhysicsEventKind.TriggerEnd : PhysicsEventKind.ContactEnd, pair.Shape, pair.Ball));
            _previous.Remove(key); // removing while enumerating is allowed for the current entry
        }
    }

    /// <summary>Takes the bodies in <paramref name="order"/>'s order, after they were numbered again in it; the pairs held are keyed again.</summary>
    public void Reorder(IReadOnlyList<PhysicsBody> order)
    {
        _balls.Clear();
        _shapes.Clear();
        foreach (var body in order) (body.Kind == BodyKind.Dynamic ? _balls : _shapes).Add(body);
        _current.Clear();
        foreach (var pair in _previous.Values) _current[Key(pair.Shape, pair.Ball)] = pair;
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _gridDirty = true;
    }

    private static long Key(PhysicsBody shape, PhysicsBody ball) => ((long)shape.Id << 32) | (uint)ball.Id;

    /// <summary>A non-dynamic shape moved; the grid is rebuilt before the next sweep.</summary>
    public void Moved() => _gridDirty = true;

    public void Clear()
    {
        _balls.Clear();
        _shapes.Clear();
        _previous.Clear();
        _current.Clear();
        _gridDirty = true;
    }

    public void Step(float dt, Vector2 gravity, List<PendingEvent> output)
    {
        foreach (var shape in _shapes)
        {
            if (shape.Kind == BodyKind.Kinematic && shape.SweepVelocity != Vector2.Zero)
                shape.Teleport(shape.SweepPosition + shape.SweepVelocity * dt, shape.SweepRotation);
        }
        if (_gridDirty) RebuildGrid();

        _current.Clear();
        foreach (var ball in _balls) Move(ball, dt, gravity);
        foreach (var (key, pair) in _previous)
        {
            if (_current.ContainsKey(key) || pair.Trigger) continue;
            if (!_layers.Collides(pair.Ball.Layer, pair.Shape.Layer)) continue;
            var shape = pair.Shape.Shape!;
            var at = pair.Ball.SweepPosition;
            if (shape.DistanceTo(at, out var nearest) > pair.Ball.Shape!.Radius + shape.Radius + ContactSlop) continue;
            var normal = at - nearest;
            var p = pair;
            if (normal.LengthSquared() > 1e-12f) p.Normal = Vector2.Normalize(normal);
            p.Point = nearest;
            _current[key] = p;
        }

        foreach (var (key, pair) in _current)
        {
            bool stays = _previous.ContainsKey(key);
            var kind = pair.Trigger
                ? stays ? PhysicsEventKind.TriggerStay : PhysicsEventKind.TriggerBegin
                : stays ? PhysicsEventKind.ContactStay : PhysicsEventKind.ContactBegin;
            output.Add(pair.Trigger
                ? PendingEvent.Trigger(kind, pair.Shape, pair.Ball)
                : new PendingEvent(kind, pair.Shape, pair.Ball, pair.Normal, 1, pair.Point, Vector2.Zero));
        }
        foreach (var (key, pair) in _previous)
        {
            if (!_current.ContainsKey(key))
                output.Add(PendingEvent.Trigger(pair.Trigger ? PhysicsEventKind.TriggerEnd : PhysicsEventKind.ContactEnd, pair.Shape, pair.Ball));
        }
        (_previous, _current) = (_current, _previous);
    }

    private void Move(PhysicsBody ball, float dt, Vector2 gravity)
    {
        var v = ball.SweepVelocity + (gravity + ball.SweepForce / ball.SweepMass) * dt;
        ball.SweepForce = Vector2.Zero;
        var p = ball.SweepPosition;
        float radius = ball.Shape!.Radius;
        float speed = v.Length();
        float remaining = speed * dt;
        if (!float.IsFinite(remaining))
        {
            Log.Error($"PhysicsWorld: {ball} has a velocity of {v}; stopped");
            ball.SweepVelocity = Vector2.Zero;
            return;
        }
        var dir = speed > 0f ? v / speed : new Vector2(1f, 0f);

        for (int leg = 0; leg < MaxLegs; leg++)
        {
            Gather(p, p + dir * remaining, radius);
            float best = float.PositiveInfinity;
            PhysicsBody? hit = null;
            Vector2 hitNormal = default;
            foreach (var other in _candidates)
            {
                if (other.IsSensor || !_layers.Collides(ball.Layer, other.Layer)) continue;
                var shape = other.Shape!;
                if (!shape.Cast(p, radius, dir, remaining, out float t, out var normal)) continue;
                // Overlapping but moving out: let it leave. Buried deeper than the skin (a shape moved
                // onto the ball, or a gap narrower than the ball): it passes on instead of being held
                // there bouncing between two faces.
                if (t <= 0f && (Vector2.Dot(normal, dir) >= 0f
                    || shape.DistanceTo(p, out _) < radius - BuriedDepth)) continue;
                if (t < best || (t == best && other.Id < hit!.Id))
                {
                    best = t;
                    hit = other;
                    hitNormal = normal;
                }
            }
            float travel = hit is null ? remaining : best;
            foreach (var other in _candidates)
            {
                if (!other.IsSensor || !_layers.Collides(ball.Layer, other.Layer)) continue;
                if (other.Shape!.Cast(p, radius, dir, travel, out _, out _)) Touch(other, ball, true, default, default);
            }
            p += dir * travel;
            if (hit is null) break;

            Touch(hit, ball, false, hitNormal, p - hitNormal * radius);
            // A ball striking at a seam touches the neighbour too, as a touching contact always counts.
            foreach (var other in _candidates)
            {
                if (other == hit || other.IsSensor || !_layers.Collides(ball.Layer, other.Layer)) continue;
                var shape = other.Shape!;
                if (shape.DistanceTo(p, out var nearest) > radius + shape.Radius + ContactSlop) continue;
                var away = p - nearest;
                Touch(other, ball, false, away.LengthSquared() > 1e-12f ? Vector2.Normalize(away) : hitNormal, nearest);
            }
            v -= 2f * Vector2.Dot(v, hitNormal) * hitNormal;
            remaining -= travel;
            if (remaining <= 0f || speed == 0f) break;
            dir = v / speed;
        }
        ball.SweepPosition = p;
        ball.SweepVelocity = v;
    }

    private void Touch(PhysicsBody shape, PhysicsBody ball, bool trigger, Vector2 normal, Vector2 point)
    {
        long key = Key(shape, ball);
        // The first touch of a step names the contact.
        if (_current.ContainsKey(key)) return;
        _current[key] = new Pair { Shape = shape, Ball = ball, Trigger = trigger, Normal = normal, Point = point };
    }

    /// <summary>Non-dynamic sensors against the non-dynamic shapes they touch, handed to the tracker.</summary>
    public void CollectSensorOverlaps(SensorOverlapTracker tracker)
    {
        if (_gridDirty) RebuildGrid();
        foreach (var sensor in _shapes)
        {
            if (!sensor.IsSensor) continue;
            var s = sensor.Shape!;
            GatherBox(s.Min, s.Max);
            foreach (var other in _candidates)
            {
                if (tracker.Wants(sensor, other, out long key) && SweepShape.Overlap(s, other.Shape!))
                    tracker.Mark(key, sensor, other);
            }
        }
    }

    /// <summary>Solid shapes on the mask hit by a circle cast, unsorted.</summary>
    public void Cast(Vector2 origin, float radius, Vector2 dir, float distance, LayerMask mask, List<CircleCastHit> results)
    {
        if (_gridDirty) RebuildGrid();
        Gather(origin, origin + dir * distance, radius);
        foreach (var other in _candidates)
        {
            if (other.IsSensor || !mask.Contains(other.Layer)) continue;
            if (!other.Shape!.Cast(origin, radius, dir, distance, out float t, out var normal)) continue;
            var centroid = origin + dir * t;
            results.Add(new CircleCastHit(other, centroid - normal * radius, normal, centroid, t, t / distance));
        }
    }

    private void Gather(Vector2 from, Vector2 to, float radius)
    {
        var reach = new Vector2(radius + SweepShape.PolygonSkin);
        GatherBox(Vector2.Min(from, to) - reach, Vector2.Max(from, to) + reach);
    }

    // The shapes whose cells the box covers, each once, in creation order within a cell.
    private void GatherBox(Vector2 min, Vector2 max)
    {
        _candidates.Clear();
        if (_shapes.Count == 0) return;
        int x0 = CellX(min.X), x1 = CellX(max.X), y0 = CellY(min.Y), y1 = CellY(max.Y);
        if (x1 < 0 || y1 < 0 || x0 >= _columns || y0 >= _rows) return;
        x0 = Math.Max(x0, 0);
        y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, _columns - 1);
        y1 = Math.Min(y1, _rows - 1);
        int stamp = ++_stamp;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int c = y * _columns + x;
                for (int i = _cellStart[c]; i < _cellStart[c + 1]; i++)
                {
                    var body = _shapes[_cellItems[i]];
                    var shape = body.Shape!;
                    if (shape.QueryStamp == stamp) continue;
                    shape.QueryStamp = stamp;
                    if (shape.Max.X < min.X || shape.Min.X > max.X || shape.Max.Y < min.Y || shape.Min.Y > max.Y) continue;
                    _candidates.Add(body);
                }
            }
    }

    private int CellX(float x) => (int)MathF.Floor(Math.Clamp((x - _gridOrigin.X) / _cell, -1f, _columns));

    private int CellY(float y) => (int)MathF.Floor(Math.Clamp((y - _gridOrigin.Y) / _cell, -1f, _rows));

    // Counting sort of the shapes into their cells; the arrays only grow.
    private void RebuildGrid()
    {
        _gridDirty = false;
        if (_shapes.Count == 0)
        {
            _columns = _rows = 0;
            return;
        }
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        float smallest = float.PositiveInfinity;
        foreach (var body in _shapes)
        {
            var s = body.Shape!;
            min = Vector2.Min(min, s.Min);
            max = Vector2.Max(max, s.Max);
            var size = s.Max - s.Min;
            smallest = MathF.Min(smallest, MathF.Max(size.X, size.Y));
        }
        var extent = max - min;
        _cell = MathF.Max(MathF.Max(smallest, MinCell), MathF.Max(extent.X, extent.Y) / MaxCellsPerSide);
        _gridOrigin = min;
        _columns = Math.Max(1, (int)MathF.Ceiling(extent.X / _cell));
        _rows = Math.Max(1, (int)MathF.Ceiling(extent.Y / _cell));
        int cells = _columns * _rows;
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        if (_cellFill.Length < cells) _cellFill = new int[cells];
        Array.Clear(_cellStart, 0, cells + 1);

        int total = 0;
        foreach (var body in _shapes)
        {
            var (x0, y0, x1, y1) = Span(body.Shape!);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    _cellStart[y * _columns + x + 1]++;
            total += (x1 - x0 + 1) * (y1 - y0 + 1);
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        if (_cellItems.Length < total) _cellItems = new int[Math.Max(total, _cellItems.Length * 2)];
        Array.Copy(_cellStart, _cellFill, cells);
        for (int i = 0; i < _shapes.Count; i++)
        {
            var (x0, y0, x1, y1) = Span(_shapes[i].Shape!);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    _cellItems[_cellFill[y * _columns + x]++] = i;
        }
    }

    private (int X0, int Y0, int X1, int Y1) Span(SweepShape s) =>
        (Math.Clamp(CellX(s.Min.X), 0, _columns - 1), Math.Clamp(CellY(s.Min.Y), 0, _rows - 1),
         Math.Clamp(CellX(s.Max.X), 0, _columns - 1), Math.Clamp(CellY(s.Max.Y), 0, _rows - 1));
}
