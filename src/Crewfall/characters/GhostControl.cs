using System.Collections;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Characters;

/// <summary>
/// The translucent double a killed crewmate leaves from the seventh level on; it works on through
/// the crewmate's plan. Its entrance and its work come with the ghosts themselves.
/// </summary>
public sealed class GhostControl : Behaviour
{
    public Animator? m_animator;
    public CrewmateControl? m_crewmate;
    public ChangeSkin m_ChangeSkin = null!;
    public int m_idTask;
    public List<Work> m_listWork = new();

    protected internal override void Awake()
    {
        m_ChangeSkin = SceneObject.GetComponent<ChangeSkin>()!;
        if (Transform.ChildCount > 0) m_animator = Transform.GetChild(0).SceneObject.GetComponent<Animator>();
    }

    /// <summary>Takes over the crewmate's plan at the step it was on.</summary>
    public void OnInit()
    {
        if (m_crewmate == null) return;
        m_listWork = m_crewmate.m_listWork;
        m_idTask = m_crewmate.m_idTask;
    }

    public IEnumerator DoTask()
    {
        yield break;
    }

    public void Restore() => StartRoutine(DoTask());
}
