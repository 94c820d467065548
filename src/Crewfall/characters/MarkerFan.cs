using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Characters;

/// <summary>
/// The shift a tappable thing has been given by <see cref="MarkerFan"/> (world metres), and the
/// thing's own place over what carries it (<see cref="Rest"/>, in its parent's space), which the
/// shift is always taken from.
/// </summary>
public sealed class FanOffset : Component
{
    public Vector3 Applied;
    public bool WasShown;
    /// <summary>The thing's local position as built; null until first seen.</summary>
    public Vector3? Rest;
}

/// <summary>
/// Keeps the things a player taps over the world apart as the camera sees them, so that no two
/// share a point: the kill and clean markers, the boss's marker and the door buttons. Markers that
/// would overlap are pushed apart across the view; a door button steps aside of any marker and of
/// any bar over a character; none of them sits on the impostor. Each drifts back to its own place
/// once it is free. Only these things move (their colliders with them, so a tap finds each where it
/// is drawn); no character and no rule is touched. The layout is made on the view at unit depth,
/// where each thing's reach is its collider's radius over its depth, as a tap's ray sees it. It is
/// made before the characters take this frame's step, so a moving character's things are given
/// room for the step it may take.
/// </summary>
public sealed class MarkerFan : Component, IEngineTick
{
    /// <summary>Room kept between two things' reaches, and round the impostor and the bars (world metres at the thing's depth).</summary>
    public float m_spacing = 0.15f;
    const int MostPasses = 16;
    const int Capacity = 64;
    /// <summary>How much of last frame's spread each frame keeps before it is pushed apart again.</summary>
    const float Keep = 0.88f;
    /// <summary>The impostor as the layout keeps clear of it: a rounded upright shape from its hem to its hat, this wide either side, backpack and all (metres).</summary>
    const float ImpostorRadius = 0.9f, ImpostorFrom = 0.4f, ImpostorTo = 2.4f;

    enum Kind { Marker, Door }

    readonly FanOffset[] _items = new FanOffset[Capacity];
    readonly Kind[] _kinds = new Kind[Capacity];
    readonly Vector3[] _home = new Vector3[Capacity];
    readonly float[] _depth = new float[Capacity];
    readonly float[] _reach = new float[Capacity];
    readonly Vector2[] _at = new Vector2[Capacity];
    readonly Vector2[] _offset = new Vector2[Capacity];
    // The bars over characters: capsules (ends and radius) on the view at unit depth.
    readonly Vector2[] _barA = new Vector2[Capacity], _barB = new Vector2[Capacity];
    readonly float[] _barRadius = new float[Capacity];
    int _bars;
    // The impostor, the same way.
    Vector2 _meA, _meB;
    float _meRadius;
    bool _me;

    // Each crewmate's two markers as last seen and their shift components (a component stays on its
    // object for good, so the one found first stays the first): no search through the components every frame.
    SceneObject?[] _fanOwners = new SceneObject?[2 * Capacity];
    FanOffset?[] _fans = new FanOffset?[2 * Capacity];
    readonly List<SceneObject> _doorOwners = new();
    readonly List<FanOffset?> _doorFans = new();
    SceneObject? _bossOwner;
    FanOffset? _bossFan;
    readonly List<SpriteRenderer?> _barPictures = new();
    readonly List<SceneObject> _barOwners = new();

    Vector3 _eye, _forward, _right, _up;
    int _n;
    float _deltaTime;

    void IEngineTick.EngineTick(float deltaTime)
    {
        var game = GameControl.Instance;
        var cam = SceneObject.Scene.MainCamera;
        if (game == null || cam == null) return;
        var t = cam.Transform;
        _eye = t.Position;
        _forward = t.Forward;
        _right = t.Right;
        _up = t.Up;
        _n = 0;
        _deltaTime = deltaTime;
        var list = game.m_listCrewmate;
        if (_fans.Length < 2 * list.Count)
        {
            Array.Resize(ref _fanOwners, 2 * list.Count);
            Array.Resize(ref _fans, 2 * list.Count);
        }
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.SceneObject.ActiveInHierarchy) continue;
            float step = StepOf(c.m_navmeshAgent);
            Collect(Kept(c.m_objectShowKill, 2 * i), c.m_objectShowKill, Kind.Marker, step);
            Collect(Kept(c.m_objShowClean, 2 * i + 1), c.m_objShowClean, Kind.Marker, step);
        }
        var boss = game.m_bossControl;
        if (boss != null && boss.m_objectShowKill != null && boss.SceneObject.ActiveInHierarchy)
        {
            if (!ReferenceEquals(_bossOwner, boss.m_objectShowKill))
            {
                _bossOwner = boss.m_objectShowKill;
                _bossFan = _bossOwner.GetComponent<FanOffset>();
            }
            Collect(_bossFan, boss.m_objectShowKill, Kind.Marker, StepOf(boss.m_navmeshAgent));
        }
        bool doors = false;
        var levels = game.m_levelControl;
        if (levels != null)
        {
            var list2 = levels.m_listDoor;
            for (int i = 0; i < list2.Count; i++)
            {
                var button = list2[i].m_button;
                if (button == null) continue;
                doors |= Collect(KeptDoor(button, i), button, Kind.Door, 0f);
            }
        }
        FindObstacles(game, doors);
        for (int i = 0; i < _n; i++) _offset[i] *= Keep;
        Spread();
        for (int i = 0; i < _n; i++)
        {
            var m = _items[i];
            // A spread that has all but died away is gone: the thing sits in its own place again.
            if (_offset[i].LengthSquared() * _depth[i] * _depth[i] < 1e-6f) _offset[i] = Vector2.Zero;
            Vector3 shift = (_right * _offset[i].X + _up * _offset[i].Y) * _depth[i];
            m.Transform.Position = _home[i] + shift;
            m.Applied = shift;
        }
    }

    FanOffset? Kept(SceneObject? marker, int slot)
    {
        if (marker == null) return null;
        if (ReferenceEquals(_fanOwners[slot], marker)) return _fans[slot];
        var fan = marker.GetComponent<FanOffset>();
        if (fan == null) return null;
        _fanOwners[slot] = marker;
        _fans[slot] = fan;
        return fan;
    }

    FanOffset? KeptDoor(SceneObject button, int slot)
    {
        while (_doorOwners.Count <= slot)
        {
            _doorOwners.Add(button);
            _doorFans.Add(null);
        }
        if (!ReferenceEquals(_doorOwners[slot], button) || _doorFans[slot] == null)
        {
            _doorOwners[slot] = button;
            _doorFans[slot] = button.GetComponent<FanOffset>();
        }
        return _doorFans[slot];
    }

    /// <summary>The furthest an agent may walk in this frame's step, still to come (metres).</summary>
    float StepOf(NavAgent? agent) => agent != null && agent.Enabled && agent.IsOnNavMesh && !agent.IsStopped ? agent.Speed * _deltaTime : 0f;

    /// <summary>Takes a thing into this frame's layout when it shows, with room for its carrier's <paramref name="step"/>; true if it did.</summary>
    bool Collect(FanOffset? fan, SceneObject? obj, Kind kind, float step)
    {
        if (fan == null || obj == null) return false;
        // The thing's own place is kept in its carrier's space and the shift is laid on it anew
        // each frame. Taken back off the world position instead, the shift came off wrong as soon
        // as a crewmate turned, and the error stayed in the marker's place, frame after frame and
        // level after level (the markers are pooled): over days of play a marker wandered metres
        // from its crewmate, off the screen.
        fan.Rest ??= obj.Transform.LocalPosition;
        if (!obj.ActiveInHierarchy)
        {
            // Hidden: back to its own place, so that it shows there when it shows again.
            if (fan.WasShown) obj.Transform.LocalPosition = fan.Rest.Value;
            fan.Applied = Vector3.Zero;
            fan.WasShown = false;
            return false;
        }
        // A thing just shown has been put in its own place.
        if (!fan.WasShown) fan.Applied = Vector3.Zero;
        fan.WasShown = true;
        if (_n >= Capacity) return false;
        var parent = obj.Transform.Parent;
        Vector3 home = parent != null ? parent.TransformPoint(fan.Rest.Value) : fan.Rest.Value;
        float z = MathF.Max(Vector3.Dot(home - _eye, _forward), 0.1f);
        var collider = obj.GetComponent<Collider>();
        float radius = collider?.Radius ?? 0.7f;
        _items[_n] = fan;
        _kinds[_n] = kind;
        _home[_n] = home;
        _depth[_n] = z;
        _reach[_n] = (radius + 0.5f * m_spacing + step) / z;
        _at[_n] = OnView(home);
        _offset[_n] = new Vector2(Vector3.Dot(fan.Applied, _right), Vector3.Dot(fan.Applied, _up)) / z;
        _n++;
        return true;
    }

    /// <summary>A world point on the view at unit depth.</summary>
    Vector2 OnView(Vector3 p)
    {
        Vector3 d = p - _eye;
        float z = MathF.Max(Vector3.Dot(d, _forward), 0.1f);
        return new Vector2(Vector3.Dot(d, _right), Vector3.Dot(d, _up)) / z;
    }

    /// <summary>The impostor (which nothing may sit on) and, when a door button shows, the bars it steps aside of.</summary>
    void FindObstacles(GameControl game, bool doors)
    {
        _me = false;
        var impostor = ImposterControl.Instance;
        if (impostor != null && impostor.SceneObject.ActiveInHierarchy)
        {
            Vector3 p = impostor.Transform.Position;
            _meA = OnView(p + new Vector3(0f, ImpostorFrom, 0f));
            _meB = OnView(p + new Vector3(0f, ImpostorTo, 0f));
            _meRadius = (ImpostorRadius + 0.5f * m_spacing + StepOf(impostor.m_navmeshAgent)) / MathF.Max(Vector3.Dot(p - _eye, _forward), 0.1f);
            _me = true;
        }
        _bars = 0;
        if (!doors) return;
        var list = game.m_listCrewmate;
        for (int i = 0; i < list.Count; i++) AddBar(list[i].m_taskProcess);
        if (impostor != null) AddBar(impostor.m_taskProcess);
        if (game.m_bossControl != null) AddBar(game.m_bossControl.m_healthbar);
    }

    void AddBar(TaskProcess? bar)
    {
        if (bar == null || !bar.SceneObject.ActiveInHierarchy || _bars >= Capacity) return;
        var picture = BarPicture(bar.SceneObject);
        Vector2 size = picture?.Size ?? new Vector2(2.56f, 0.52f);
        Vector3 at = bar.Transform.Position;
        float z = MathF.Max(Vector3.Dot(at - _eye, _forward), 0.1f);
        float half = MathF.Max(0f, 0.5f * (size.X - size.Y));
        _barA[_bars] = OnView(at - _right * half);
        _barB[_bars] = OnView(at + _right * half);
        _barRadius[_bars] = (0.5f * size.Y + 0.5f * m_spacing) / z;
        _bars++;
    }

    SpriteRenderer? BarPicture(SceneObject bar)
    {
        int i = _barOwners.IndexOf(bar);
        if (i >= 0) return _barPictures[i];
        _barOwners.Add(bar);
        var picture = bar.GetComponent<SpriteRenderer>();
        _barPictures.Add(picture);
        return picture;
    }

    /// <summary>Pushes apart what overlaps, pass after pass, until nothing does (or the passes run out).</summary>
    void Spread()
    {
        for (int pass = 0; pass < MostPasses; pass++)
        {
            bool moved = false;
            for (int i = 0; i < _n; i++)
            for (int j = i + 1; j < _n; j++)
                moved |= Part(i, j);
            for (int i = 0; i < _n; i++)
            {
                if (_me) moved |= Clear(i, _meA, _meB, _meRadius);
                if (_kinds[i] != Kind.Door) continue;
                for (int b = 0; b < _bars; b++) moved |= Clear(i, _barA[b], _barB[b], _barRadius[b]);
            }
            if (!moved) return;
        }
    }

    /// <summary>Two things that overlap part: a door button gives way to a marker; two of a kind share the way.</summary>
    bool Part(int i, int j)
    {
        float min = _reach[i] + _reach[j];
        Vector2 d = _at[i] + _offset[i] - _at[j] - _offset[j];
        float dist = d.Length();
        if (dist >= min) return false;
        // Things on the very same spot part along a fixed angle of their own.
        Vector2 dir = dist > 1e-5f ? d / dist : new Vector2(MathF.Cos(i * 2.39996f + j), MathF.Sin(i * 2.39996f + j));
        Vector2 push = dir * (min - dist + 1e-5f);
        // Two whose own places lie the other way round change sides: parted the way they stood,
        // two crewmates who walked past each other kept each other's side for many metres, each
        // marker over the other's head.
        Vector2 homes = _at[i] - _at[j];
        if (Vector2.Dot(d, homes) < 0f && homes.LengthSquared() > 0.25f * min * min)
        {
            dir = Vector2.Normalize(homes);
            push = dir * (min - Vector2.Dot(d, dir) + 1e-5f);
        }
        float shareI = _kinds[i] == _kinds[j] ? 0.5f : _kinds[i] == Kind.Door ? 1f : 0f;
        _offset[i] += push * shareI;
        _offset[j] -= push * (1f - shareI);
        return true;
    }

    /// <summary>Pushes a thing off a rounded shape (from a to b, this wide either side) that does not move.</summary>
    bool Clear(int i, Vector2 a, Vector2 b, float radius)
    {
        Vector2 p = _at[i] + _offset[i];
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        float k = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        Vector2 nearest = a + ab * k;
        Vector2 d = p - nearest;
        float dist = d.Length();
        float min = radius + _reach[i];
        if (dist >= min) return false;
        // Out on the side of the thing's own place. Pushed out the other way, a marker whose
        // crewmate walks past the impostor was held on the far side for as long as it showed,
        // further and further from its crewmate, nearer the next one's head than its own.
        Vector2 home = _at[i];
        float kh = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(home - a, ab) / len2, 0f, 1f) : 0f;
        Vector2 dh = home - (a + ab * kh);
        if (Vector2.Dot(d, dh) < 0f && dh.LengthSquared() > 1e-10f)
        {
            _offset[i] = a + ab * kh + Vector2.Normalize(dh) * (min + 1e-5f) - home;
            return true;
        }
        // Straight on the shape's spine: out to the side it leans to (sideways for the impostor's upright shape).
        Vector2 dir = dist > 1e-5f ? d / dist : len2 > 1e-12f ? Vector2.Normalize(new Vector2(-ab.Y, ab.X)) : Vector2.UnitX;
        _offset[i] += dir * (min - dist + 1e-5f);
        return true;
    }
}
