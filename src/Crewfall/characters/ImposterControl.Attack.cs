using System.Collections;
using System.Numerics;
using Crewfall.Boss;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Platform.Navigation;
using Crewfall.Screens;

namespace Crewfall.Characters;

/// <summary>The impostor's attacks: on a crewmate, on the boss, and the blow both are made of.</summary>
public sealed partial class ImposterControl
{
    static readonly string[] NoWeaponStates = ["Attack_NoWeapon_0", "Attack_NoWeapon_1", "Attack_NoWeapon_2"];

    /// <summary>How a blow went: whether the dash reached its target and the blow landed.</summary>
    internal sealed class Blow
    {
        public bool Reached;
        public bool Landed;
    }

    /// <summary>
    /// The attack on a crewmate: the crewmate is doomed and held, the blow is struck; a target that
    /// got away lives on, a reached one dies, leaves its ghost and may end the level.
    /// </summary>
    public IEnumerator AttackProcess(CrewmateControl _Crewmate)
    {
        var crewmate = _Crewmate;
        CameraFollower.Instance?.FrameAlso(crewmate.Transform);
        crewmate.m_checkDeath = true;
        if (crewmate.m_navmeshAgent.IsOnNavMesh) crewmate.m_navmeshAgent.IsStopped = true;
        var reaches = Game.m_tuning.Reaches;
        float knifeReach = crewmate.m_state == ASTRONAUT_STATE.MOVE ? reaches.StrikeNear : reaches.StrikeFar;
        var blow = new Blow();
        yield return Strike(crewmate.Transform, knifeReach, null, blow);

        var agent = m_navmeshAgent;
        agent.Speed = m_startSpeed;
        agent.Acceleration = m_startAcceleration;
        CameraFollower.Instance?.FrameAlso(null);
        if (!blow.Landed)
        {
            // The target got away (a door closed between them): it lives on.
            m_animator.SetBool("IsMove", false);
            if (agent.IsOnNavMesh) agent.IsStopped = true;
            crewmate.OnAttackAbandoned();
            m_canAttack = true;
            yield break;
        }
        Pool.Spawn("EffectAttack", crewmate.Transform.Position + new Vector3(0f, 2f, 0f), Quaternion.Identity);
        crewmate.OnDeath();
        crewmate.OnSpawnGhost();
        HitFeedback.Struck(crewmate.SceneObject);
        m_canAttack = true;
        Game.m_numCrewmate--;
        UiManager.Instance?.m_ShowNumCrewmate?.SetNumber(Game.m_numCrewmate);
        Game.CheckComplete();
    }

    public void OnAttackBoss(BossControl bossControl)
    {
        if (!m_canAttack) return;
        m_canAttack = false;
        StartRoutine(AttackBossProcess(bossControl));
    }

    /// <summary>A blow at the boss, struck at the frame's end; one that landed shows its hit.</summary>
    public IEnumerator AttackBossProcess(BossControl bossControl)
    {
        yield return Wait.EndOfFrame;
        CameraFollower.Instance?.FrameAlso(bossControl.Transform);
        var blow = new Blow();
        yield return Strike(bossControl.Transform, Tuning.Current.Reaches.StrikeFar, bossControl, blow);
        CameraFollower.Instance?.FrameAlso(null);
        var agent = m_navmeshAgent;
        agent.Speed = m_startSpeed;
        agent.Acceleration = m_startAcceleration;
        if (blow.Landed)
        {
            Pool.Spawn("EffectAttack", bossControl.Transform.Position + new Vector3(0f, 2f, 0f), Quaternion.Identity);
            HitFeedback.Struck(bossControl.SceneObject);
        }
        m_canAttack = true;
    }

    /// <summary>
    /// The blow itself with the weapon of the moment: the knife and bare hands dash in first, the
    /// gun fires from where the impostor stands. A struck boss is knocked back (knife) or told it
    /// was shot (gun) once the weapon is put away.
    /// </summary>
    IEnumerator Strike(Transform target, float knifeReach, BossControl? boss, Blow blow)
    {
        var agent = m_navmeshAgent;
        // From the swing of the weapon to the blow.
        var strikeTime = Wait.Seconds(Game.m_tuning.Timings.Strike);
        switch (m_weapon)
        {
            case WEAPON.KNIFE:
                yield return DashTo(target, knifeReach, blow);
                if (!blow.Reached) yield break;
                m_hand.SetActive(true);
                m_knife.SetActive(true);
                if (agent.IsOnNavMesh) agent.IsStopped = true;
                agent.Enabled = false;
                Game.LookAtTarget(Transform, target.Position, 1f);
                m_animator.Play("Attack_Knife");
                Sound.Play(SoundEffect.KnifeStrike);
                yield return strikeTime;
                agent.Enabled = true;
                m_hand.SetActive(false);
                m_knife.SetActive(false);
                boss?.OnKnockback();
                break;
            case WEAPON.GUN:
                m_hand.SetActive(true);
                m_gun.SetActive(true);
                agent.Enabled = false;
                Game.LookAtTarget(Transform, target.Position, 1f);
                m_animator.Play("Attack_Gun");
                Sound.Play(SoundEffect.GunShot);
                yield return strikeTime;
                agent.Enabled = true;
                m_hand.SetActive(false);
                m_gun.SetActive(false);
                boss?.WasShot();
                break;
            default:
                int punch = Rand.Range(1, 3);
                var reaches = Game.m_tuning.Reaches;
                yield return DashTo(target, punch == 1 ? reaches.StrikeNear : reaches.StrikeFar, blow);
                if (!blow.Reached) yield break;
                if (agent.IsOnNavMesh) agent.IsStopped = true;
                agent.Enabled = false;
                yield return Wait.EndOfFrame;
                Game.LookAtTarget(Transform, target.Position, 1f);
                yield return Wait.EndOfFrame;
                m_animator.Play(NoWeaponStates[punch]);
                Sound.Play(SoundEffect.PunchHit);
                yield return strikeTime;
                agent.Enabled = true;
                break;
        }
        blow.Landed = true;
    }

    /// <summary>Dashes at a target until within reach; gives up when it cannot be reached for a while (a door shut between them).</summary>
    IEnumerator DashTo(Transform target, float reach, Blow blow)
    {
        float stuck = 0f;
        while (CalculatePathDistance(target.Position) > reach)
        {
            if (CalculatePathDistance(target.Position) >= PathDistance.Unreachable)
            {
                stuck += GameTime.DeltaTime;
                if (stuck > GiveUpAfter)
                {
                    blow.Reached = false;
                    yield break;
                }
            }
            else stuck = 0f;
            var agent = m_navmeshAgent;
            var speeds = Game.m_tuning.Speeds;
            agent.Speed = speeds.Dash;
            agent.Acceleration = speeds.DashAcceleration;
            m_animator.SetBool("IsMove", true);
            agent.IsStopped = false;
            agent.SetDestination(target.Position);
            yield return null;
        }
        blow.Reached = true;
    }
}
