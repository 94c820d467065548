using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Boss;

/// <summary>The single opponent of a boss level. Its fight comes with the boss level itself.</summary>
public sealed class BossControl : Behaviour
{
    public NavAgent? m_navmeshAgent;
    public Animator? m_animator;
    public SceneObject? m_objectShowKill;
    public int m_Health = 3;
    public int m_maxHealth = 3;
    public BOSS_STATE m_state;
    public bool m_Attack;
    public bool m_isDeath;
    public TaskProcess? m_healthbar;
    public SceneObject? m_BloodSpill;
    public bool m_checkShowKill;
    public float m_speed = 4f;

    public void SetupBoss(int bossLevel)
    {
        m_Health = m_maxHealth = bossLevel + 4;
        m_speed = bossLevel + 3;
    }

    public void OnStart() { }
    public void OnKnockback() { }
    public void WasShot() { }
}
