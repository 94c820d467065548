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
public sealed partial class GhostControl : Behaviour
{
    /// <summary>How see-through a ghost is.</summary>
    public const float Alpha = 0.2f;
    /// <summary>Stored 1 once the ghost tutorial has been shown; it is shown on the first level with ghosts only, once ever.</summary>
    public const string CheckGhostKey = "CheckGhost";

    public Animator? m_animator;
    public CrewmateControl? m_crewmate;
    public ChangeSkin m_ChangeSkin = null!;
    public int m_idTask;
    public List<Work> m_listWork = new();

    Routine? _work;
    Routine? _entrance;
    internal bool LooksPending;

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
        Sound.Play(SoundEffect.GhostArrive, Transform.Position);
        ChangeHat();
    }

    public void ChangeHat()
    {
        if (m_ChangeSkin == null) m_ChangeSkin = SceneObject.GetComponent<ChangeSkin>()!;
        LooksPending = true;
        _entrance = StartRoutine(Test());
    }

    protected internal override void Update()
    {
        // A body found in the very frames of the entrance stops every routine of the ghosts: the
        // ghost still takes its see-through looks rather than standing there as a solid crewmate.
        if (LooksPending && (_entrance == null || _entrance.IsDone)) ApplyLooks();
    }

    /// <summary>The crewmate's hat and colour, see-through, all at once.</summary>
    void ApplyLooks()
    {
        LooksPending = false;
        if (m_ChangeSkin == null) return;
        int idHat = m_crewmate?.m_idHat ?? 0;
        foreach (var change in m_ChangeSkin.m_meshChanges) change.m_skinMeshChange.Materials = FadedHat(change, idHat);
        FadeBody();
    }

    /// <summary>Puts the hat variant's mesh on the part and returns its material set, faded.</summary>
    internal static Material[] FadedHat(MeshChange change, int idHat)
    {
        var renderer = change.m_skinMeshChange;
        if (idHat >= 0 && idHat < change.m_meshs.Count) renderer.SharedMesh = change.m_meshs[idHat];
        // The ghost's own material objects are faded: every copy of the ghost owns its materials.
        Material[] materials = idHat >= 0 && idHat < change.m_materials.Count
            ? change.m_materials[idHat].Shared
            : renderer.Materials;
        foreach (var material in materials) material.Color = material.Color.WithAlpha(Alpha);
        return materials;
    }

    internal void FadeBody()
    {
        var game = GameControl.Instance;
        int idColor = m_crewmate?.m_idColor ?? 0;
        if (game == null || idColor < 0 || idColor >= game.m_listColorSkin.Count) return;
        var color = game.m_listColorSkin[idColor].WithAlpha(Alpha);
        foreach (var renderer in m_ChangeSkin.m_SkinMeshChangeColor) renderer.Material?.SetColor("_Color", color);
    }

    /// <summary>The rewind lets the ghost work on from its restored step.</summary>
    public void Restore() => StartWork();

    internal void StartWork()
    {
        // One plan at a time: a restart replaces the routine that was running.
        StopRoutine(_work);
        _work = StartRoutine(DoTask());
    }

    internal static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
