using System.Collections;
using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Characters;

/// <summary>
/// The translucent double a killed crewmate leaves from the seventh level on. It dashes at the
/// impostor, then floats straight through the station from stop to stop of the crewmate's
/// unfinished plan, working six times as long at each; every step it finishes still counts a
/// task point for the crew.
/// </summary>
public sealed class GhostControl : Behaviour
{
    /// <summary>How see-through a ghost is.</summary>
    public const float Alpha = 0.2f;
    /// <summary>A ghost works this many times as long as its crewmate would.</summary>
    public const float WorkFactor = 6f;
    /// <summary>Seconds of the entrance dash, and its speed in metres a second (about 2 m in all).</summary>
    public const float DashSeconds = 0.2f;
    public const float DashSpeed = 10f;
    /// <summary>Floating speed in metres a second, and how quickly the ghost turns towards its station.</summary>
    public const float FloatSpeed = 2f;
    public const float TurnRate = 5f;
    /// <summary>Seconds between the entrance (or the end of the tutorial) and the first float.</summary>
    public const float PauseBeforeWork = 0.5f;
    /// <summary>Stored 1 once the ghost tutorial has been shown; it is shown on level 7 only, once ever.</summary>
    public const string CheckGhostKey = "CheckGhost";
    // The wait at each station, given its seconds anew each time: a ghost works on through its whole plan.
    readonly WaitSeconds _workWait = new(0f);
    public const int TutorialLevel = 7;

    public Animator? m_animator;
    public CrewmateControl? m_crewmate;
    public ChangeSkin m_ChangeSkin = null!;
    public int m_idTask;
    public List<Work> m_listWork = new();

    Routine? _work;
    Routine? _entrance;
    bool _looksPending;

    protected internal override void Awake()
    {
        m_ChangeSkin = SceneObject.GetComponent<ChangeSkin>()!;
        if (Transform.ChildCount > 0) m_animator = Transform.GetChild(0).SceneObject.GetComponent<Animator>();
    }

    /// <summary>Takes over the crewmate's plan (the very same list) at the step it was on, and makes its entrance.</summary>
    public void OnInit()
    {
        if (m_crewmate != null)
        {
            m_listWork = m_crewmate.m_listWork;
            m_idTask = m_crewmate.m_idTask;
        }
        Sound.Play(SoundEffect.GhostArrive);
        ChangeHat();
    }

    public void ChangeHat()
    {
        if (m_ChangeSkin == null) m_ChangeSkin = SceneObject.GetComponent<ChangeSkin>()!;
        _looksPending = true;
        _entrance = StartRoutine(Test());
    }

    protected internal override void Update()
    {
        // A body found in the very frames of the entrance stops every routine of the ghosts: the
        // ghost still takes its see-through looks rather than standing there as a solid crewmate.
        if (_looksPending && (_entrance == null || _entrance.IsDone)) ApplyLooks();
    }

    /// <summary>The crewmate's hat and colour, see-through, all at once.</summary>
    void ApplyLooks()
    {
        _looksPending = false;
        if (m_ChangeSkin == null) return;
        int idHat = m_crewmate?.m_idHat ?? 0;
        foreach (var change in m_ChangeSkin.m_meshChanges) change.m_skinMeshChange.Materials = FadedHat(change, idHat);
        FadeBody();
    }

    /// <summary>Puts the hat variant's mesh on the part and returns its material set, faded.</summary>
    static Material[] FadedHat(MeshChange change, int idHat)
    {
        var renderer = change.m_skinMeshChange;
        if (idHat >= 0 && idHat < change.m_meshs.Count) renderer.SharedMesh = change.m_meshs[idHat];
        // The ghost's own material objects are faded: every copy of the ghost owns its materials.
        Material[] materials = idHat >= 0 && idHat < change.m_materials.Count
            ? change.m_materials[idHat].m_materials.ToArray()
            : renderer.Materials;
        foreach (var material in materials) material.Color = material.Color.WithAlpha(Alpha);
        return materials;
    }

    void FadeBody()
    {
        var game = GameControl.Instance;
        int idColor = m_crewmate?.m_idColor ?? 0;
        if (game == null || idColor < 0 || idColor >= game.m_listColorSkin.Count) return;
        var color = game.m_listColorSkin[idColor].WithAlpha(Alpha);
        foreach (var renderer in m_ChangeSkin.m_SkinMeshChangeColor) renderer.Material?.SetColor("_Color", color);
    }

    /// <summary>The entrance: the crewmate's hat and colour, see-through; a dash at the impostor; the tutorial; then the work.</summary>
    public IEnumerator Test()
    {
        yield return Wait.EndOfFrame;
        int idHat = m_crewmate?.m_idHat ?? 0;
        if (m_ChangeSkin != null)
        {
            foreach (var change in m_ChangeSkin.m_meshChanges)
            {
                var materials = FadedHat(change, idHat);
                yield return Wait.EndOfFrame;
                change.m_skinMeshChange.Materials = materials;
            }
            FadeBody();
        }
        _looksPending = false;
        yield return Wait.EndOfFrame;

        var impostor = ImposterControl.Instance;
        if (impostor != null) GameControl.Instance?.LookAtTarget(Transform, impostor.Transform.Position, 10f);
        float toGo = DashSeconds;
        while (toGo > 0f)
        {
            float dt = GameTime.DeltaTime;
            toGo -= dt;
            Transform.Position += Transform.Forward * (dt * DashSpeed);
            yield return null;
        }

        var popup = UiManager.Instance?.m_popupGhost;
        // Without a popup to close there would be nothing to resume the game: no pause then.
        if (popup != null && PlayerOptions.GetLevelOpen() == TutorialLevel && Prefs.GetInt(CheckGhostKey) == 0)
        {
            Prefs.SetInt(CheckGhostKey, 1);
            Prefs.Save();
            popup.SetActive(true);
            GameTime.TimeScale = 0f;
        }
        yield return Wait.Seconds(PauseBeforeWork);
        StartWork();
    }

    /// <summary>Works the plan from <see cref="m_idTask"/>: float to the station, work, count the point.</summary>
    public IEnumerator DoTask()
    {
        int i = m_idTask;
        yield return Wait.EndOfFrame;
        while (true)
        {
            var game = GameControl.Instance;
            if (game == null || i >= m_listWork.Count || !game.m_checkPlay) yield break;
            m_idTask = i;
            var work = m_listWork[i];
            Vector3 station = work.m_pos.Position;
            // Straight through walls and doors; the distance is taken on the floor, where the
            // ghost floats at its own height.
            while (FlatDistance(Transform.Position, station) > 1f)
            {
                // Once play stops the level stands still, ghosts with it.
                if (!game.m_checkPlay) yield break;
                float dt = GameTime.DeltaTime;
                game.LookAtTarget(Transform, station, dt * TurnRate);
                Transform.Position += Transform.Forward * (dt * FloatSpeed);
                yield return null;
            }
            _workWait.Seconds = work.m_time * WorkFactor;
            yield return _workWait;
            if (game.m_checkPlay)
            {
                m_idTask++;
                UiManager.Instance?.TaskComplete(1);
            }
            yield return Wait.EndOfFrame;
            i++;
        }
    }

    /// <summary>The rewind lets the ghost work on from its restored step.</summary>
    public void Restore() => StartWork();

    void StartWork()
    {
        // One plan at a time: a restart replaces the routine that was running.
        StopRoutine(_work);
        _work = StartRoutine(DoTask());
    }

    static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
