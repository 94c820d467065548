using Crewfall.Boss;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Characters;

/// <summary>
/// The impostor's dash at a target until within reach, as a step routine its impostor keeps and
/// starts again for every blow. <see cref="Reached"/> is false when the target could not be
/// reached in time (a door shut between them).
/// </summary>
internal sealed class ImpostorDash(ImposterControl impostor) : ReusableRoutine
{
    Transform _target = null!;
    float _reach;
    float _stuck;
    TuningSpeeds _speeds = Tuning.Defaults.Speeds;

    public bool Reached { get; private set; }

    public ImpostorDash At(Transform target, float reach)
    {
        _target = target;
        _reach = reach;
        _stuck = 0f;
        _speeds = Tuning.Current.Speeds;
        return this;
    }

    public override bool MoveNext()
    {
        if (!(impostor.CalculatePathDistance(_target.Position) > _reach))
        {
            Reached = true;
            return false;
        }
        if (impostor.CalculatePathDistance(_target.Position) >= Platform.Navigation.PathDistance.Unreachable)
        {
            _stuck += GameTime.DeltaTime;
            if (_stuck > ImposterControl.GiveUpAfter)
            {
                Reached = false;
                return false;
            }
        }
        else _stuck = 0f;
        var agent = impostor.m_navmeshAgent;
        agent.Speed = _speeds.Dash;
        agent.Acceleration = _speeds.DashAcceleration;
        impostor.m_animator.SetBool("IsMove", true);
        agent.IsStopped = false;
        agent.SetDestination(_target.Position);
        Current = null;
        return true;
    }
}

/// <summary>
/// The blow itself with the weapon of the moment, as a step routine its impostor keeps and starts
/// again for every attack: the knife and bare hands dash in first, the gun fires from where the
/// impostor stands. A struck boss is knocked back (knife) or told it was shot (gun) once the
/// weapon is put away. <see cref="Struck"/> says whether the blow landed.
/// </summary>
internal sealed class ImpostorStrike(ImposterControl impostor) : ReusableRoutine
{
    static readonly string[] NoWeaponStates = ["Attack_NoWeapon_0", "Attack_NoWeapon_1", "Attack_NoWeapon_2"];

    enum Step { Begin, KnifeDashed, KnifeStruck, GunFired, HandsDashed, HandsStopped, HandsTurned, HandsStruck }

    // The blow's wait, from the swing of the weapon to the kill: kept, and given the game's seconds for each blow.
    readonly WaitSeconds _strikeTime = new(0f);
    Step _step;
    Transform _target = null!;
    float _knifeReach;
    BossControl? _boss;
    int _punch;
    ImpostorDash? _dash;

    public bool Struck { get; private set; }

    public ImpostorStrike At(Transform target, float knifeReach, BossControl? boss)
    {
        _target = target;
        _knifeReach = knifeReach;
        _boss = boss;
        _step = Step.Begin;
        _strikeTime.Seconds = Tuning.Current.Timings.Strike;
        return this;
    }

    static GameControl Game => GameControl.Instance!;

    public override bool MoveNext()
    {
        var agent = impostor.m_navmeshAgent;
        switch (_step)
        {
            case Step.Begin:
                switch (impostor.m_weapon)
                {
                    case WEAPON.KNIFE:
                        return Dash(_knifeReach, Step.KnifeDashed);
                    case WEAPON.GUN:
                        impostor.m_hand.SetActive(true);
                        impostor.m_gun.SetActive(true);
                        agent.Enabled = false;
                        Game.LookAtTarget(impostor.Transform, _target.Position, 1f);
                        impostor.m_animator.Play("Attack_Gun");
                        Sound.Play(SoundEffect.GunShot);
                        return Wait(Step.GunFired, _strikeTime);
                    default:
                        _punch = Rand.Range(1, 3);
                        var reaches = Game.m_tuning.Reaches;
                        return Dash(_punch == 1 ? reaches.StrikeNear : reaches.StrikeFar, Step.HandsDashed);
                }
            case Step.KnifeDashed:
                if (!_dash!.Reached) return Finish(false);
                impostor.m_hand.SetActive(true);
                impostor.m_knife.SetActive(true);
                if (agent.IsOnNavMesh) agent.IsStopped = true;
                agent.Enabled = false;
                Game.LookAtTarget(impostor.Transform, _target.Position, 1f);
                impostor.m_animator.Play("Attack_Knife");
                Sound.Play(SoundEffect.KnifeStrike);
                return Wait(Step.KnifeStruck, _strikeTime);
            case Step.KnifeStruck:
                agent.Enabled = true;
                impostor.m_hand.SetActive(false);
                impostor.m_knife.SetActive(false);
                _boss?.OnKnockback();
                return Finish(true);
            case Step.GunFired:
                agent.Enabled = true;
                impostor.m_hand.SetActive(false);
                impostor.m_gun.SetActive(false);
                _boss?.WasShot();
                return Finish(true);
            case Step.HandsDashed:
                if (!_dash!.Reached) return Finish(false);
                if (agent.IsOnNavMesh) agent.IsStopped = true;
                agent.Enabled = false;
                return Wait(Step.HandsStopped, Platform.Wait.EndOfFrame);
            case Step.HandsStopped:
                Game.LookAtTarget(impostor.Transform, _target.Position, 1f);
                return Wait(Step.HandsTurned, Platform.Wait.EndOfFrame);
            case Step.HandsTurned:
                impostor.m_animator.Play(NoWeaponStates[_punch]);
                Sound.Play(SoundEffect.PunchHit);
                return Wait(Step.HandsStruck, _strikeTime);
            default:
                agent.Enabled = true;
                return Finish(true);
        }
    }

    /// <summary>Waits for the dash, run nested as the blow's own step.</summary>
    bool Dash(float reach, Step next)
    {
        _dash ??= new ImpostorDash(impostor);
        var dash = _dash.IsRunning ? new ImpostorDash(impostor) : _dash;
        _dash = dash;
        return Wait(next, dash.At(_target, reach));
    }

    bool Wait(Step next, object? wait)
    {
        _step = next;
        Current = wait;
        return true;
    }

    bool Finish(bool struck)
    {
        Struck = struck;
        return false;
    }
}
