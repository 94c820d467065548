using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Characters;

/// <summary>
/// The shift a marker has been given by <see cref="MarkerFan"/> (world metres), and the marker's
/// own place over its crewmate (<see cref="Rest"/>, in the crewmate's space), which the shift is
/// always taken from.
/// </summary>
public sealed class FanOffset : Component
{
    public Vector3 Applied;
    public bool WasShown;
    /// <summary>The marker's local position over its crewmate, as built; null until first seen.</summary>
    public Vector3? Rest;
}

/// <summary>
/// Keeps the markers of a crowd readable: markers that would overlap as the camera sees them are
/// pushed apart across the view, and drift back over their crewmates once the crowd thins. Only
/// the markers move (their colliders with them, so a tap finds the marker where it is drawn);
/// no crewmate and no rule is touched. Runs after the characters have moved.
/// </summary>
public sealed class MarkerFan : Component, IEngineTick
{
    /// <summary>How far apart (metres, across the view) two markers' centres are kept.</summary>
    public float m_spacing = 1.55f;
    const int Passes = 4;
    const int Capacity = 64;
    /// <summary>How much of last frame's spread each frame keeps before it is pushed apart again.</summary>
    const float Keep = 0.88f;

    readonly FanOffset[] _markers = new FanOffset[Capacity];
    readonly Vector3[] _home = new Vector3[Capacity];
    readonly Vector2[] _at = new Vector2[Capacity];
    readonly Vector2[] _offset = new Vector2[Capacity];
    // Each crewmate's two markers as last seen and their shift components (a component stays on its
    // object for good, so the one found first stays the first): no search through the components every frame.
    SceneObject?[] _fanOwners = new SceneObject?[2 * Capacity];
    FanOffset?[] _fans = new FanOffset?[2 * Capacity];

    void IEngineTick.EngineTick(float deltaTime)
    {
        var game = GameControl.Instance;
        var cam = SceneObject.Scene.MainCamera;
        if (game == null || cam == null) return;
        Vector3 right = cam.Transform.Right, up = cam.Transform.Up;
        int n = 0;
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
            Collect(c.m_objectShowKill, 2 * i, right, up, ref n);
            Collect(c.m_objShowClean, 2 * i + 1, right, up, ref n);
        }
        if (n < 2)
        {
            for (int i = 0; i < n; i++) _offset[i] *= Keep;
        }
        else Spread(n);
        for (int i = 0; i < n; i++)
        {
            var m = _markers[i];
            // A spread that has all but died away is gone: the marker sits on its crewmate again.
            if (_offset[i].LengthSquared() < 1e-6f) _offset[i] = Vector2.Zero;
            Vector3 shift = right * _offset[i].X + up * _offset[i].Y;
            m.Transform.Position = _home[i] + shift;
            m.Applied = shift;
        }
    }

    void Collect(SceneObject? marker, int slot, Vector3 right, Vector3 up, ref int n)
    {
        if (marker == null) return;
        FanOffset? fan = ReferenceEquals(_fanOwners[slot], marker) ? _fans[slot] : null;
        if (fan == null)
        {
            fan = marker.GetComponent<FanOffset>();
            if (fan == null) return;
            _fanOwners[slot] = marker;
            _fans[slot] = fan;
        }
        // The marker's own place is kept in its crewmate's space and the shift is laid on it anew
        // each frame. Taken back off the world position instead, the shift came off wrong as
        // soon as the crewmate turned, and the error stayed in the marker's place, frame after
        // frame and level after level (the markers are pooled): over days of play a marker
        // wandered metres from its crewmate, off the screen.
        fan.Rest ??= marker.Transform.LocalPosition;
        if (!marker.ActiveInHierarchy)
        {
            // Hidden: back to its own place, so that it shows over its crewmate when it shows again.
            if (fan.WasShown) marker.Transform.LocalPosition = fan.Rest.Value;
            fan.Applied = Vector3.Zero;
            fan.WasShown = false;
            return;
        }
        // A marker just shown has been put in its own place.
        if (!fan.WasShown) fan.Applied = Vector3.Zero;
        fan.WasShown = true;
        if (n >= Capacity) return;
        var parent = marker.Transform.Parent;
        Vector3 home = parent != null ? parent.TransformPoint(fan.Rest.Value) : fan.Rest.Value;
        _markers[n] = fan;
        _home[n] = home;
        _at[n] = new Vector2(Vector3.Dot(home, right), Vector3.Dot(home, up));
        _offset[n] = new Vector2(Vector3.Dot(fan.Applied, right), Vector3.Dot(fan.Applied, up)) * Keep;
        n++;
    }

    void Spread(int n)
    {
        float min = m_spacing;
        for (int pass = 0; pass < Passes; pass++)
        {
            for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
            {
                Vector2 d = _at[i] + _offset[i] - _at[j] - _offset[j];
                float dist = d.Length();
                if (dist >= min) continue;
                // Markers on the very same spot part along a fixed angle of their own.
                Vector2 dir = dist > 1e-4f ? d / dist : new Vector2(MathF.Cos(i * 2.39996f + j), MathF.Sin(i * 2.39996f + j));
                Vector2 push = dir * ((min - dist) * 0.5f);
                _offset[i] += push;
                _offset[j] -= push;
            }
        }
    }
}
