using System.Collections;
using System.Numerics;
using Crewfall.Boss;
using Crewfall.Characters;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Core;

/// <summary>
/// The game controller: the state of the current level, building it from the catalogue,
/// starting play, noticing the win and choosing the next level.
/// </summary>
public sealed partial class GameControl : Behaviour
{
    public static GameControl? Instance
    {
        get => InstanceSlots.CurrentOrNull?.GameControl;
        set => InstanceSlots.Current.GameControl = value;
    }

    public int m_numCrewmate = 3;
    public float m_maxDistanceShowKill = Tuning.Defaults.Reaches.KillMarker;
    public List<CrewmateControl> m_listCrewmate = new();
    public List<GhostControl> m_listGhost = new();
    public bool m_checkPlay;
    public int m_maxPoint;
    public int m_currentLevel;
    public float m_cleanTime = Tuning.Defaults.Timings.Clean;
    /// <summary>Authored: whether bodies may be cleaned.</summary>
    public bool m_showClean = true;
    /// <summary>Authored: the skin colours by index.</summary>
    public List<Color> m_listColorSkin = new();
    public int m_totalCoin;
    public int m_idSkin;
    public int m_idHat;
    /// <summary>Authored: one picture per hat; the number of hats is its length.</summary>
    public List<Sprite> m_listSpHat = new();
    public bool m_isShowGhost;
    public LevelMode m_levelMode;
    public SnapshotWindow m_saveInfo = new();
    public bool m_ShowRewind;
    /// <summary>Authored: the scene's main light.</summary>
    public Light? m_DirectionalLight;
    /// <summary>Authored: the task stations the crewmates of the level in the dark start on.</summary>
    public List<Transform> m_listTransformTask = new();
    public float m_timeRewind;
    public BossControl? m_bossControl;
    public int m_bossLevel;
    public bool m_fighBoss;
    /// <summary>Authored: the level catalogue.</summary>
    public LevelControl? m_levelControl;
    public List<Level> m_listLevel = new();
    /// <summary>Authored: the numbers this game is balanced with.</summary>
    public Tuning m_tuning = Tuning.Defaults;

    /// <summary>Told as each level's build begins and once it is built (a recording of the game begins a new level there).</summary>
    public event Action? LevelBuilding, LevelBuilt;
    /// <summary>The random numbers the crew's looks are drawn from, started over at each level build (see <see cref="CrewLooks"/>).</summary>
    public readonly GameRandom m_crewLooks = new(0);

    protected internal override void Awake()
    {
        Instance = this;
        Pointer.MultiTouchEnabled = false;
        Application.TargetFrameRate = 60;
        m_currentLevel = PlayerOptions.GetCurrentLevel();
        // The first start's level number and owned hat are saved together.
        using (Prefs.Group())
        {
            if (PlayerOptions.GetLevelOpen() == 0 && m_currentLevel == 0) PlayerOptions.SetLevelOpen(1);
            // A level number missing beside a level index (a save not made by this game) goes with the index.
            else if (PlayerOptions.GetLevelOpen() == 0) StoredNumbers.Repair(PlayerOptions.str_LevelOpen, "missing", StoredNumbers.Add(m_currentLevel, 1));
            m_totalCoin = PlayerOptions.LoadCoin();
            // A stored colour or hat that is not in the lists (written by another build, or by hand) is worn as the first.
            m_idSkin = InList(PlayerOptions.str_IdSkin, PlayerOptions.GetIdSkin(), m_listColorSkin.Count);
            m_idHat = InList(PlayerOptions.str_IdHat, PlayerOptions.GetIdHat(), m_listSpHat.Count);
            PlayerOptions.SetUseHat(m_idHat, 1);
        }
        m_isShowGhost = false;
    }

    /// <summary>A stored index into a list, or the first when it is not in the list (mended in the store).</summary>
    static int InList(string key, int id, int count)
    {
        if (id >= 0 && id < count) return id;
        if (count > 0 && Prefs.HasKey(key)) StoredNumbers.Repair(key, id.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        return 0;
    }

    protected internal override void Start()
    {
        m_listLevel = m_levelControl?.m_listLevel ?? new List<Level>();
        // A stored index past the end of the catalogue (a shorter catalogue than the one the
        // progress was saved with) starts again from the first level.
        if (m_currentLevel < 0 || m_currentLevel >= m_listLevel.Count)
        {
            if (m_listLevel.Count > 0) StoredNumbers.Repair(PlayerOptions.str_currentLevel, m_currentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
            m_currentLevel = 0;
        }
        ReserveRewind();
        m_checkPlay = false;
        m_fighBoss = false;
        ResumeBonusLevel();
        CreateLevel();
    }

    /// <summary>
    /// A bonus level that was saved as the next level, and not played yet, is the level the game
    /// starts with; a stored mode that does not fit the level index is not taken.
    /// </summary>
    void ResumeBonusLevel()
    {
        LevelMode stored = PlayerOptions.GetLevelMode();
        if (stored == LevelMode.NORMAL) return;
        int a = m_currentLevel + 1;
        LevelMode due = ModeAfterNormal(a);
        if (stored != due)
        {
            StoredNumbers.Repair(PlayerOptions.str_LevelMode, ((int)stored).ToString(System.Globalization.CultureInfo.InvariantCulture), (int)LevelMode.NORMAL);
            return;
        }
        m_levelMode = due;
        if (due == LevelMode.BONUS_3) m_bossLevel = a / 10 + 1;
    }

    protected internal override void Update()
    {
        if (m_checkPlay && (m_levelMode == LevelMode.NORMAL || m_levelMode == LevelMode.BONUS_3)) BackUp();
    }

    /// <summary>Clears the previous level and builds the one of <see cref="m_levelMode"/> and <see cref="m_currentLevel"/>.</summary>
    public void CreateLevel()
    {
        LevelBuilding?.Invoke();
        if (m_bossControl != null)
        {
            Pool.Despawn(m_bossControl.SceneObject);
            m_bossControl = null;
        }
        if (PlayerOptions.GetLevelOpen() >= m_tuning.Ghosts.FromLevel) m_isShowGhost = true;
        m_saveInfo.Clear();
        m_ShowRewind = true;
        foreach (var ghost in m_listGhost)
        {
            if (ghost != null && !ghost.SceneObject.IsDestroyed) Pool.Despawn(ghost.SceneObject);
        }
        m_listGhost.Clear();
        if (m_levelControl != null)
        {
            bool useAuthored = m_levelMode == LevelMode.NORMAL || m_levelMode == LevelMode.BONUS_2;
            foreach (var door in m_levelControl.m_listDoor) door.SetupDoor(useAuthored && door.m_CanOpen);
        }
        m_checkPlay = false;
        ImposterControl.Instance?.ResetImposter();
        if (m_listCrewmate.Count > 0)
        {
            foreach (var crewmate in m_listCrewmate)
                if (crewmate.SceneObject.ActiveSelf) Pool.Despawn(crewmate.SceneObject);
        }
        m_listCrewmate.Clear();
        m_crewLooks.Reseed(CrewLooks.Seed(m_levelMode, m_currentLevel));
        switch (m_levelMode)
        {
            case LevelMode.NORMAL:
                SetMainLight(true);
                InitCrewmateNormal();
                break;
            case LevelMode.BONUS_1:
                SetMainLight(true);
                InitCrewmateBonus_1();
                break;
            case LevelMode.BONUS_2:
                SetMainLight(false);
                InitCrewmateBonus_2();
                break;
            case LevelMode.BONUS_3:
                SetMainLight(true);
                InitCrewmateBonus_3();
                break;
        }
        LevelBuilt?.Invoke();
    }

    void SetMainLight(bool on)
    {
        if (m_DirectionalLight != null) m_DirectionalLight.Enabled = on;
    }

    /// <summary>Starts play: crewmates begin their work or their panic, the boss its fight.</summary>
    public void OnPlay()
    {
        m_checkPlay = true;
        foreach (var crewmate in m_listCrewmate)
        {
            if (m_levelMode == LevelMode.NORMAL) crewmate.DoTask();
            else if (m_levelMode == LevelMode.BONUS_1 || m_levelMode == LevelMode.BONUS_2) crewmate.MoveRandom();
        }
        if (m_levelMode == LevelMode.BONUS_3 && m_bossControl != null) m_bossControl.OnStart();
        m_timeRewind = 0f;
    }

    /// <summary>Wins the level when no crewmate is alive and play runs; a level is never won twice.</summary>
    public void CheckComplete()
    {
        foreach (var crewmate in m_listCrewmate)
            if (!crewmate.m_checkDeath) return;
        if (!m_checkPlay) return;
        m_checkPlay = false;
        StartRoutine(CompleteProcess(m_tuning.Timings.WinPause));
    }

    /// <summary>The impostor's victory pose, then after <paramref name="time"/> seconds the complete screen (or the boss chest).</summary>
    public IEnumerator CompleteProcess(float time)
    {
        ImposterControl.Instance?.OnWin();
        yield return Wait.Seconds(time);
        UiManager.Instance?.OpenPanel(m_fighBoss ? "OpenChest" : "Complete");
    }

    /// <summary>Moves on to the next normal level (wrapping at the end of the catalogue) and saves it.</summary>
    public void NextNormal()
    {
        var next = AfterNormal(m_currentLevel, PlayerOptions.GetLevelOpen(), LevelMode.NORMAL);
        m_currentLevel = next.Index;
        // The level number and the level index are one step: saved apart, a crash between them
        // would show one level's number over another level.
        using (Prefs.Group())
        {
            PlayerOptions.SetLevelOpen(next.Number);
            PlayerOptions.SetCurrentlevel(next.Index);
        }
    }

    /// <summary>The level that follows a won one: its mode, catalogue index, level number and boss level.</summary>
    readonly record struct NextLevel(LevelMode Mode, int Index, int Number, int BossLevel);

    /// <summary>The level after the one just won, saved with the win while its screen shows; taken by <see cref="OnClickNext"/>.</summary>
    NextLevel? _wonLevelLeadsTo;

    /// <summary>
    /// Saves the level that follows the one just won as where the next start begins, while the
    /// won level is still the one in play: the win is kept even if the game is closed on the
    /// level-complete screen. <see cref="OnClickNext"/> then moves on to just that level.
    /// </summary>
    public void SaveWonLevel()
    {
        var next = FollowingLevel();
        _wonLevelLeadsTo = next;
        SaveNext(next);
    }

    static void SaveNext(NextLevel next)
    {
        using (Prefs.Group())
        {
            PlayerOptions.SetLevelOpen(next.Number);
            PlayerOptions.SetCurrentlevel(next.Index);
            PlayerOptions.SetLevelMode(next.Mode);
        }
    }

    /// <summary>
    /// After a won level: a bonus level follows every fifth catalogue position (the level in the
    /// dark at multiples of 15, the boss at other multiples of 10, free kill at the rest), and the
    /// next normal level follows a bonus level.
    /// </summary>
    NextLevel FollowingLevel()
    {
        int number = PlayerOptions.GetLevelOpen();
        if (m_levelMode != LevelMode.NORMAL) return AfterNormal(m_currentLevel, number, LevelMode.NORMAL);
        int a = m_currentLevel + 1;
        LevelMode mode = ModeAfterNormal(a);
        return mode switch
        {
            LevelMode.NORMAL => AfterNormal(m_currentLevel, number, LevelMode.NORMAL),
            LevelMode.BONUS_3 => new NextLevel(mode, m_currentLevel, number, a / 10 + 1),
            _ => new NextLevel(mode, m_currentLevel, number, m_bossLevel),
        };
    }

    /// <summary>The next normal level: the next index (wrapping at the end of the catalogue) and the next number.</summary>
    NextLevel AfterNormal(int index, int number, LevelMode mode)
    {
        int next = index + 1;
        if (next >= m_listLevel.Count) next = 0;
        // The level number stops at the largest whole number rather than wrapping round.
        return new NextLevel(mode, next, StoredNumbers.Add(number, 1), m_bossLevel);
    }

    /// <summary>Adds coins to the total in memory, stopping at the largest total rather than wrapping round to a debt.</summary>
    public void AddCoin(int amount)
    {
        long total = (long)m_totalCoin + amount;
        m_totalCoin = (int)Math.Clamp(total, 0, int.MaxValue);
    }

    /// <summary>Moves on from a won level to the one that follows it (see <see cref="FollowingLevel"/>), saved as where the next start begins.</summary>
    public void OnClickNext()
    {
        // The next level's start (the countdown of the boss fight, say) is saved as one.
        using var saves = Prefs.Group();
        var next = _wonLevelLeadsTo ?? FollowingLevel();
        _wonLevelLeadsTo = null;
        // Saved already when the win was; moving on without the level-complete screen saves it now.
        SaveNext(next);
        m_levelMode = next.Mode;
        m_currentLevel = next.Index;
        m_bossLevel = next.BossLevel;
        UiManager.Instance?.OpenPanel("Start");
        CreateLevel();
    }

    /// <summary>
    /// The mode of the level played after the normal level at 1-based catalogue position
    /// <paramref name="position"/> is won: the tests are made in the order 15, 10, 5.
    /// </summary>
    public static LevelMode ModeAfterNormal(int position) =>
        position % 15 == 0 ? LevelMode.BONUS_2
        : position % 10 == 0 ? LevelMode.BONUS_3
        : position % 5 == 0 ? LevelMode.BONUS_1
        : LevelMode.NORMAL;

    /// <summary>Turns an object about the vertical axis towards a point; a speed of 1 or more turns it at once.</summary>
    public void LookAtTarget(Transform _objectLook, Vector3 _target, float _speed)
    {
        Vector3 p = _objectLook.Position;
        Vector3 d = new Vector3(_target.X, p.Y, _target.Z) - p;
        if (d.LengthSquared() < 1e-12f) return;
        var goal = Rotations.LookRotation(d, Vector3.UnitY);
        _objectLook.Rotation = Rotations.Lerp(_objectLook.Rotation, goal, _speed);
    }
}
