using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Platform.Navigation;

namespace Crewfall.Characters;

/// <summary>
/// The danger cue of a normal level: while a crewmate's kill marker shows, every other crewmate
/// that would find its body at once (within the search reach, walking) wears an eye over its
/// head and shows its reach as a red ring on the floor. It only shows what the body search
/// would decide; no rule is touched.
/// </summary>
public sealed class WitnessCue : Behaviour
{
    public static WitnessCue? Instance
    {
        get => InstanceSlots.CurrentOrNull?.WitnessCue;
        set => InstanceSlots.Current.WitnessCue = value;
    }

    /// <summary>Authored: one eye and one ring for each crewmate that may watch at once.</summary>
    public List<SceneObject> m_eyes = new();
    public List<SpriteRenderer> m_rings = new();

    /// <summary>How high over a witness its eye floats at least (over the work bar, where the "!" of a crewmate near a body shows too).</summary>
    public const float EyeHeight = 4.75f;
    /// <summary>The eye's picture, and the room it keeps over the work bar and the witness's own kill marker (metres across the view).</summary>
    public const float EyeSize = 1.2f;
    // The work bar as a crewmate's work puts it over its head (4 m up), and half its picture's height.
    const float BarHeight = 4f, BarHalf = 0.26f, Gap = 0.1f;
    /// <summary>How far over the floor the ring lies, clear of the floor's own picture.</summary>
    public const float RingHeight = 0.06f;

    // The crewmates that would see a strike this frame, and on whom each would see it.
    readonly List<CrewmateControl> _witnesses = new(8);
    readonly List<CrewmateControl> _watched = new(8);

    /// <summary>Crewmates that would find a body at once if the one they watch were struck now.</summary>
    public IReadOnlyList<CrewmateControl> Witnesses => _witnesses;

    /// <summary>Crewmates whose kill marker shows with someone who would find the body at once.</summary>
    public IReadOnlyList<CrewmateControl> Watched => _watched;

    /// <summary>Whether anyone would see a strike on this crewmate now.</summary>
    public bool IsWatched(CrewmateControl victim) => _watched.Contains(victim);

    protected internal override void Awake() => Instance = this;

    protected internal override void Update()
    {
        _witnesses.Clear();
        _watched.Clear();
        var game = GameControl.Instance;
        if (game != null && game.m_checkPlay && game.m_levelMode == LevelMode.NORMAL) Find(game);
        Show(game);
    }

    /// <summary>
    /// Each pair of living crewmates once, where either shows its kill marker: a walk is as long
    /// both ways, so one measure tells whether each would find the other's body.
    /// </summary>
    void Find(GameControl game)
    {
        var mesh = SceneObject.Scene.NavMesh;
        if (mesh == null) return;
        float reach = game.m_maxDistanceShowKill;
        var crew = game.m_listCrewmate;
        for (int i = 0; i < crew.Count; i++)
        {
            var a = crew[i];
            if (!Searching(a)) continue;
            bool aMarked = a.m_objectShowKill.ActiveSelf;
            Vector3 at = a.Transform.Position;
            for (int j = i + 1; j < crew.Count; j++)
            {
                var b = crew[j];
                bool bMarked = b.m_objectShowKill.ActiveSelf;
                if ((!aMarked && !bMarked) || !Searching(b)) continue;
                Vector3 bt = b.Transform.Position;
                if (CrewmateControl.CertainlyFarApart(at, bt, reach)) continue;
                // The walk the body search measures between the two.
                if (mesh.PathLength(bt, at, reach) >= reach) continue;
                if (aMarked) Watch(b, a);
                if (bMarked) Watch(a, b);
            }
        }
    }

    /// <summary>Alive, searching for bodies (and so also a victim whose marker may show), on the floor.</summary>
    static bool Searching(CrewmateControl c) => !c.m_checkDeath && c.m_checkActive && c.m_navmeshAgent.IsOnNavMesh;

    void Watch(CrewmateControl witness, CrewmateControl victim)
    {
        if (!_watched.Contains(victim)) _watched.Add(victim);
        if (!_witnesses.Contains(witness)) _witnesses.Add(witness);
    }

    /// <summary>
    /// Over the witness's head, and higher still where the camera would show it on the work bar
    /// or on the witness's own kill marker (a witness is often a victim too): the knife to tap
    /// stays in sight. Measured across the view, as the camera looks down steeply.
    /// </summary>
    static Vector3 EyeAt(CrewmateControl witness)
    {
        Vector3 p = witness.Transform.Position;
        Vector3 at = p + new Vector3(0f, EyeHeight, 0f);
        var cam = Camera.Main;
        if (cam == null) return at;
        Vector3 up = cam.Transform.Up;
        Vector3 overBar = p + new Vector3(0f, BarHeight, 0f) + up * (BarHalf + EyeSize / 2f + Gap);
        var marker = witness.m_objectShowKill;
        float markerHalf = (marker.GetComponent<SpriteRenderer>()?.Size.X ?? 0f) / 2f;
        Vector3 overMarker = marker.Transform.Position + up * (markerHalf + EyeSize / 2f + Gap);
        if (Vector3.Dot(overBar - at, up) > 0f) at = overBar;
        if (Vector3.Dot(overMarker - at, up) > 0f) at = overMarker;
        return at;
    }

    void Show(GameControl? game)
    {
        float reach = game?.m_maxDistanceShowKill ?? 0f;
        for (int i = 0; i < m_eyes.Count; i++)
        {
            var eye = m_eyes[i];
            var ring = i < m_rings.Count ? m_rings[i] : null;
            if (i >= _witnesses.Count)
            {
                if (eye.ActiveSelf) eye.SetActive(false);
                if (ring != null && ring.SceneObject.ActiveSelf) ring.SceneObject.SetActive(false);
                continue;
            }
            var witness = _witnesses[i];
            Vector3 p = witness.Transform.Position;
            // The "!" of a crewmate on its way to a body says more; the eye gives way to it.
            bool alert = witness.m_alert != null && witness.m_alert.ActiveSelf;
            eye.Transform.Position = EyeAt(witness);
            if (eye.ActiveSelf == alert) eye.SetActive(!alert);
            if (ring == null) continue;
            ring.Transform.Position = new Vector3(p.X, RingHeight, p.Z);
            var size = new Vector2(2f * reach, 2f * reach);
            if (ring.Size != size) ring.Size = size;
            if (!ring.SceneObject.ActiveSelf) ring.SceneObject.SetActive(true);
        }
    }
}
