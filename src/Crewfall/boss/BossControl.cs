using System.Collections;
using System.Globalization;
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Boss;

/// <summary>
/// The single opponent of a boss level. It drops onto the map when play starts, chases the
/// impostor and swings at it whenever it gets within 2 units; a swing lands unless the impostor
/// has moved a unit away by the time it strikes. A knife strike knocks it back and costs a health
/// point (cancelling a swing under way), a gun shot costs a health point; at no health it dies and
/// the level is won.
/// </summary>
public sealed partial class BossControl : Behaviour
{
    public NavAgent? m_navmeshAgent;
    public Animator? m_animator;
    /// <summary>Authored: the kill marker over the boss, with its collider on the layer "Crewmate".</summary>
    public SceneObject? m_objectShowKill;
    public int m_Health = 3;
    public int m_maxHealth = 3;
    public BOSS_STATE m_state;
    public bool m_Attack;
    public bool m_isDeath;
    public TaskProcess? m_healthbar;
    /// <summary>Authored: the blood pool grown at a death (the boss's or the impostor's).</summary>
    public SceneObject? m_BloodSpill;
    public bool m_checkShowKill;
    public float m_speed = 4f;
    /// <summary>Authored: the hats, one per variant; exactly one is shown.</summary>
    public List<SceneObject> m_listHat = new();
    /// <summary>Authored: the body meshes tinted with the boss's colour.</summary>
    public List<MeshRenderer> m_listMeshSkin = new();
    public bool m_checkActive;
    /// <summary>Authored: the burst played when the boss lands and when a swing strikes.</summary>
    public ParticleEffect? m_effect;
    public Vector3 m_mousePos;
    /// <remarks>In double precision, as the game clock is: a single-precision time of day six of a run cannot tell a tap from a hold.</remarks>
    public double m_timeDown;
    /// <summary>Authored: the mark on the floor that shows each swing coming (see <see cref="SwingWarning"/>).</summary>
    public SwingWarning? m_swingWarning;

    /// <summary>
    /// A tap sent the impostor in and no blow has come back yet. Should the impostor come back
    /// free without striking (it was busy, or could not reach the boss), the marker returns.
    /// </summary>
    bool _strikeAwaited;

    static readonly Vector3 BarAtReset = new(0f, 4f, 0f);
    internal static readonly string[] AttackStates = ["Attack_0", "Attack_1", "Attack_2"];
    /// <summary>Where the health bar floats, from the boss's feet.</summary>
    internal static readonly Vector3 BarFollow = new(-0.5f, 6f, 0f);
    static readonly Color BarRed = Color.FromBytes(230, 40, 40);

    protected internal override void Awake()
    {
        m_navmeshAgent = SceneObject.GetComponent<NavAgent>();
        if (Transform.ChildCount > 0) m_animator = Transform.GetChild(0).SceneObject.GetComponent<Animator>();
    }

    protected internal override void OnEnable() => ResetBoss();

    protected internal override void OnDisable()
    {
        if (m_healthbar != null) m_healthbar.SceneObject.SetActive(false);
    }

    /// <summary>Back to waiting, unseen, for the fight to start: full health, idle, nothing shown.</summary>
    public void ResetBoss()
    {
        m_checkActive = false;
        _strikeAwaited = false;
        m_swingWarning?.Hide();
        if (m_BloodSpill != null)
        {
            m_BloodSpill.SetActive(false);
            m_BloodSpill.Transform.LocalScale = Vector3.Zero;
        }
        m_Attack = true;
        m_isDeath = false;
        m_animator?.Play("Idle");
        m_animator?.SetBool("IsMove", false);
        m_state = BOSS_STATE.IDLE;
        m_Health = m_maxHealth;

        Vector3 barAt = Transform.Position + BarAtReset;
        if (m_healthbar == null)
        {
            var bar = Pool.Spawn("TaskProcess", barAt, Quaternion.Identity);
            m_healthbar = bar?.GetComponent<TaskProcess>();
            if (m_healthbar != null)
            {
                m_healthbar.m_crewmateControl = null;
                m_healthbar.m_spriteFill.Color = BarRed;
            }
        }
        else
        {
            m_healthbar.Transform.Position = barAt;
        }
        ShowHealth(0f);

        m_checkShowKill = true;
        m_animator?.SceneObject.SetActive(false);
        m_healthbar?.SceneObject.SetActive(false);
        m_objectShowKill?.SetActive(false);
    }

    /// <summary>Strength, hat and colour of the boss for a boss level (or the popup fight's count).</summary>
    public void SetupBoss(int bossLevel)
    {
        var game = GameControl.Instance;
        var strength = (game?.m_tuning ?? Tuning.Defaults).Boss;
        m_Health = m_maxHealth = bossLevel + strength.HealthBase;
        m_speed = bossLevel + strength.SpeedBase;
        bool popupFight = game != null && game.m_fighBoss;

        int h = HatIndex(bossLevel, m_listHat.Count, popupFight);
        if (popupFight && m_listHat.Count - 1 - bossLevel < 0)
        {
            // Every boss hat has been met: the popup fights begin again from the first boss.
            Prefs.SetInt("BossLevel", 0);
            Prefs.Save();
        }
        for (int i = 0; i < m_listHat.Count; i++) m_listHat[i].SetActive(i == h);

        var colors = game?.m_listColorSkin;
        if (colors != null && colors.Count > 0)
        {
            int c = ColorIndex(h, colors.Count, popupFight);
            if (c < 0) c = Rand.Range(0, colors.Count);
            foreach (var renderer in m_listMeshSkin) renderer.Material?.SetColor("_Color", colors[c]);
        }

        if (m_navmeshAgent != null) m_navmeshAgent.Speed = m_speed;
    }

    /// <summary>
    /// The hat shown: the boss level itself in the level cycle; counted down from the last hat in
    /// popup fights. An index with no hat falls back to the first.
    /// </summary>
    public static int HatIndex(int bossLevel, int hatCount, bool popupFight)
    {
        int h = popupFight ? hatCount - 1 - bossLevel : bossLevel;
        return h >= 0 && h < hatCount ? h : 0;
    }

    /// <summary>
    /// The colour of the boss: the hat's own index in the level cycle, counted down from the end of
    /// the list in popup fights. An index with no colour (the popup boss in the first hat comes out
    /// one past the end of the list) gives -1, for a colour drawn at random.
    /// </summary>
    public static int ColorIndex(int hat, int colorCount, bool popupFight)
    {
        int c = popupFight ? colorCount - hat : hat;
        return c >= 0 && c < colorCount ? c : -1;
    }

    /// <summary>The fight begins when play starts.</summary>
    public void OnStart() => StartRoutine(StartGame());

    protected internal override void Update()
    {
        if (!m_checkActive) return;
        if (m_healthbar != null && m_healthbar.SceneObject.ActiveSelf)
            m_healthbar.Transform.Position = Transform.Position + BarFollow;
        var game = GameControl.Instance;
        if (m_isDeath || game == null || !game.m_checkPlay) return;
        var impostor = ImposterControl.Instance;
        if (impostor == null) return;

        if (_strikeAwaited && impostor.m_canAttack)
        {
            // The impostor is free again without having struck: the boss can be tapped again.
            _strikeAwaited = false;
            m_checkShowKill = true;
        }

        switch (m_state)
        {
            case BOSS_STATE.ATTACK:
                StopAgent();
                if (m_Attack)
                {
                    m_Attack = false;
                    StartRoutine(OnAttack());
                }
                break;
            case BOSS_STATE.MOVE:
                if (m_animator != null && !m_animator.GetBool("IsMove")) m_animator.SetBool("IsMove", true);
                if (Vector3.Distance(Transform.Position, impostor.Transform.Position) < game.m_tuning.Reaches.BossSwing)
                {
                    m_state = BOSS_STATE.ATTACK;
                }
                else if (m_navmeshAgent != null && m_navmeshAgent.IsOnNavMesh)
                {
                    m_navmeshAgent.IsStopped = false;
                    m_navmeshAgent.SetDestination(impostor.Transform.Position);
                }
                break;
            case BOSS_STATE.IDLE:
                if (m_animator != null && m_animator.GetBool("IsMove")) m_animator.SetBool("IsMove", false);
                StopAgent();
                break;
        }
        FindImposter();
        InputHandle(game.m_tuning.Tap);
    }

    /// <summary>The kill marker shows while the impostor could walk to the boss within half again the level's reach.</summary>
    public void FindImposter()
    {
        var game = GameControl.Instance;
        var impostor = ImposterControl.Instance;
        if (game == null || impostor == null || m_objectShowKill == null) return;
        float reach = game.m_tuning.Reaches.BossMarkerFactor * game.m_maxDistanceShowKill;
        bool show = m_checkShowKill && impostor.CalculatePathDistance(Transform.Position, reach) < reach;
        if (m_objectShowKill.ActiveSelf != show) m_objectShowKill.SetActive(show);
    }

    /// <summary>A tap on the kill marker sends the impostor in with its weapon.</summary>
    public void InputHandle() => InputHandle(Tuning.Current.Tap);

    void InputHandle(TuningTap tap)
    {
        if (!TapCheck.Released(ref m_mousePos, ref m_timeDown, tap)) return;
        var hit = TapCheck.Hit("Crewmate");
        if (hit == null || hit != m_objectShowKill) return;
        AskToStrike();
    }

    /// <summary>Sends the impostor in with its weapon, as a tap on the kill marker does.</summary>
    public void AskToStrike()
    {
        var impostor = ImposterControl.Instance;
        if (impostor == null || !impostor.m_canAttack) return;
        m_checkShowKill = false;
        _strikeAwaited = true;
        impostor.OnAttackBoss(this);
    }

    /// <summary>The impostor's knife struck: knocked back (any swing under way is cut short), one health point less.</summary>
    public void OnKnockback()
    {
        StopAgent();
        var game = GameControl.Instance;
        if (m_isDeath || game == null || !game.m_checkPlay) return;
        _strikeAwaited = false;
        StopAllRoutines();
        StartRoutine(OnKnockbackProcess());
    }

    /// <summary>The impostor's gun hit: one health point less; a swing under way goes on.</summary>
    public void WasShot()
    {
        var game = GameControl.Instance;
        if (m_isDeath || game == null || !game.m_checkPlay) return;
        _strikeAwaited = false;
        StartRoutine(WasShotProcess());
    }

    public IEnumerator WasShotProcess()
    {
        Sound.Play(SoundEffect.BossHit);
        m_Health--;
        if (m_Health > 0)
        {
            yield return SlideHealthDown();
            yield return Wait.Seconds(0.5f);
            yield return Wait.Seconds(0.5f);
            m_checkShowKill = true;
            yield break;
        }

        StopAgent();
        yield return FallDead();
        yield return Wait.Seconds(0.5f);
        m_checkShowKill = true;
    }

    /// <summary>The bar's fill is (health + <paramref name="t"/>) / max health.</summary>
    internal void ShowHealth(float t)
    {
        if (m_healthbar == null) return;
        float max = m_maxHealth;
        m_healthbar.DoTask(max - (m_Health + t), max);
    }

    void StopAgent()
    {
        if (m_navmeshAgent != null && m_navmeshAgent.IsOnNavMesh) m_navmeshAgent.IsStopped = true;
    }

    internal void PlayEffect(Vector3 at)
    {
        if (m_effect == null) return;
        m_effect.Transform.Position = at;
        m_effect.Play();
    }

    /// <summary>The boss's landing and swings shake the screen, unless the player has turned vibration off or asked for a calmer picture.</summary>
    internal static void ShakeCamera()
    {
        if (!GameSettings.ShakeOn) return;
        var follower = CameraFollower.Instance;
        follower?.StartRoutine(follower.Shake(0.2f, 0.5f));
    }
}
