using System.Globalization;
using System.Numerics;
using Crewfall.Boss;
using Crewfall.Characters;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Core;

// Populating the map for each level mode.
public sealed partial class GameControl
{
    static readonly Vector3 FacingPoint = new(0f, 0f, 5f);

    void ShowCrewmateCount(int n)
    {
        var label = UiManager.Instance?.m_ShowNumCrewmate;
        if (label != null) label.Value = NumberText.Of(n);
    }

    /// <summary>
    /// A point on a ring: the world back vector turned by the angle about up, times the radius,
    /// plus 7 m along the controller's forward (the ring's centre; the controller's position is not added).
    /// </summary>
    public Vector3 GetCrewmateStartPos(float _rotation, float _projection)
    {
        Vector3 back = Vector3.Transform(-Vector3.UnitZ, Rotations.AngleAxis(_rotation, Vector3.UnitY));
        return back * _projection + Transform.Forward * m_tuning.SetUp.RingCentre;
    }

    CrewmateControl? SpawnCrewmate(Vector3 position)
    {
        var obj = Pool.Spawn("Crewmate", position, Quaternion.Identity);
        return obj?.GetComponent<CrewmateControl>();
    }

    /// <summary>The catalogue's crewmates in a ring (of radius 5 as shipped), each with its work plan.</summary>
    public void InitCrewmateNormal()
    {
        m_maxPoint = 0;
        if (m_currentLevel < 0 || m_currentLevel >= m_listLevel.Count)
        {
            m_numCrewmate = 0;
            ShowCrewmateCount(0);
            return;
        }
        var level = m_listLevel[m_currentLevel];
        int n = level.m_crewmates.Count;
        m_numCrewmate = n;
        ShowCrewmateCount(n);
        float step = 360f / (n + 1);
        for (int i = 1; i <= n; i++)
        {
            var record = level.m_crewmates[i - 1];
            var crewmate = SpawnCrewmate(GetCrewmateStartPos(step * i, m_tuning.SetUp.RingRadius));
            if (crewmate == null) continue;
            LookAtTarget(crewmate.Transform, FacingPoint, 200f);
            crewmate.m_listWork = record.m_listWork;
            m_maxPoint += record.m_listWork.Count;
            m_listCrewmate.Add(crewmate);
        }
    }

    /// <summary>Free kill: a crowd (10 to 15 as shipped) in a wider ring.</summary>
    public void InitCrewmateBonus_1()
    {
        var setUp = m_tuning.SetUp;
        int n = Rand.Range(setUp.FreeKillCrewFewest, setUp.FreeKillCrewMost + 1);
        m_numCrewmate = n;
        ShowCrewmateCount(n);
        float step = 360f / (n + 1);
        for (int i = 1; i <= n; i++)
        {
            var crewmate = SpawnCrewmate(GetCrewmateStartPos(step * i, setUp.FreeKillRingRadius));
            if (crewmate == null) continue;
            LookAtTarget(crewmate.Transform, FacingPoint, 1f);
            m_listCrewmate.Add(crewmate);
        }
    }

    /// <summary>In the dark: a few crewmates (4 to 6 as shipped), each on a task station of its own.</summary>
    public void InitCrewmateBonus_2()
    {
        int n = Rand.Range(m_tuning.SetUp.DarkCrewFewest, m_tuning.SetUp.DarkCrewMost + 1);
        m_numCrewmate = n;
        ShowCrewmateCount(n);
        var candidates = new List<int>(m_listTransformTask.Count);
        for (int i = 0; i < m_listTransformTask.Count; i++) candidates.Add(i);
        for (int c = 0; c < n && candidates.Count > 0; c++)
        {
            int pick = Rand.Range(0, candidates.Count);
            var station = m_listTransformTask[candidates[pick]];
            candidates.RemoveAt(pick);
            var crewmate = SpawnCrewmate(station.Position);
            if (crewmate == null) continue;
            LookAtTarget(crewmate.Transform, FacingPoint, 200f);
            m_listCrewmate.Add(crewmate);
        }
    }

    /// <summary>The boss, ahead of the controller (15 m as shipped).</summary>
    public void InitCrewmateBonus_3()
    {
        m_numCrewmate = 1;
        ShowCrewmateCount(1);
        var obj = Pool.Spawn("Boss", Transform.Position + new Vector3(0f, 0f, m_tuning.SetUp.BossDistance), Quaternion.Identity);
        if (obj == null) return;
        LookAtTarget(obj.Transform, Transform.Position, 1f);
        m_bossControl = obj.GetComponent<BossControl>();
        // The popup fight's count goes from 0 up to one past its hats, where the fights begin again.
        int hats = m_bossControl?.m_listHat.Count ?? 0;
        m_bossControl?.SetupBoss(m_fighBoss ? StoredNumbers.Read(OpenChest.BossLevelKey, 0, hats) : m_bossLevel);
    }
}
