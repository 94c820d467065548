using System.Collections;

namespace Crewfall.Core;

/// <summary>
/// The rewind's snapshots, oldest first, held in a ring so that sliding the window on by one
/// moves nothing: the oldest snapshot is taken out and filled again as the newest. Snapshots and
/// the crewmate and ghost records inside them are kept when the window is emptied and when a
/// snapshot holds fewer characters than before, and are handed out again, so that recording play
/// makes no garbage once the window has been reserved for the largest level.
/// </summary>
public sealed class SnapshotWindow : IReadOnlyList<SaveInfo>
{
    SaveInfo[] _ring = new SaveInfo[16];
    int _oldest;
    int _count;
    readonly Stack<SaveInfo> _spareSnapshots = new();
    readonly Stack<InfoCrewmate> _spareCrewmates = new();
    readonly Stack<InfoGhost> _spareGhosts = new();
    // The most characters a snapshot was reserved for: new snapshots' lists start that wide.
    int _crewmateWidth;
    int _ghostWidth;

    public int Count => _count;

    public SaveInfo this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _ring[(_oldest + index) % _ring.Length];
        }
    }

    /// <summary>Position of a snapshot from the oldest, or -1.</summary>
    public int IndexOf(SaveInfo snapshot)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(this[i], snapshot)) return i;
        return -1;
    }

    /// <summary>
    /// The snapshot to fill as the newest, appended at the end. With <paramref name="slide"/> (and
    /// at least one snapshot held) the oldest leaves the window and is the one handed back.
    /// </summary>
    public SaveInfo Append(bool slide)
    {
        SaveInfo info;
        if (slide && _count > 0)
        {
            info = _ring[_oldest];
            _oldest = (_oldest + 1) % _ring.Length;
            _count--;
        }
        else
        {
            info = _spareSnapshots.Count > 0 ? _spareSnapshots.Pop() : NewSnapshot();
        }
        if (_count == _ring.Length) Grow(_ring.Length * 2);
        _ring[(_oldest + _count) % _ring.Length] = info;
        _count++;
        return info;
    }

    /// <summary>Empties the window; its snapshots and records are kept for the next level.</summary>
    public void Clear()
    {
        for (int i = 0; i < _count; i++)
        {
            int slot = (_oldest + i) % _ring.Length;
            var info = _ring[slot];
            _ring[slot] = null!;
            Fit(info.m_infoCrewmates, 0, _spareCrewmates, NewCrewmate);
            Fit(info.m_infoGhost, 0, _spareGhosts, NewGhost);
            info.m_infoBoss.m_boss = null;
            _spareSnapshots.Push(info);
        }
        _oldest = 0;
        _count = 0;
    }

    /// <summary>
    /// Makes room, once, for a window of <paramref name="snapshots"/> snapshots of up to so many
    /// crewmates and ghosts each, and for <paramref name="heldSnapshots"/> more taken while game
    /// time stands still (they do not move the window on). Crewmate lists are made room in for
    /// <paramref name="widestCrew"/> records where that is more (the records themselves come as needed).
    /// </summary>
    public void Reserve(int snapshots, int crewmates, int ghosts, int heldSnapshots = 0, int widestCrew = 0)
    {
        _crewmateWidth = Math.Max(_crewmateWidth, Math.Max(crewmates, widestCrew));
        _ghostWidth = Math.Max(_ghostWidth, ghosts);
        // The ring only ever doubles: room for the held ones up front spares a copy of it in play.
        int most = snapshots + heldSnapshots;
        if (_ring.Length < most) Grow(Math.Max(most, snapshots * 2));
        int have = _count + _spareSnapshots.Count;
        for (int i = have; i < most; i++) _spareSnapshots.Push(NewSnapshot());
        foreach (var info in _spareSnapshots) Widen(info, _crewmateWidth, ghosts);
        for (int i = 0; i < _count; i++) Widen(this[i], _crewmateWidth, ghosts);
        for (int i = _spareCrewmates.Count; i < snapshots * crewmates; i++) _spareCrewmates.Push(NewCrewmate());
        for (int i = _spareGhosts.Count; i < snapshots * ghosts; i++) _spareGhosts.Push(NewGhost());
    }

    /// <summary>Gives a snapshot's crewmate list exactly <paramref name="count"/> records, reusing spare ones; their fields are for the caller to fill.</summary>
    public void FitCrewmates(List<InfoCrewmate> records, int count) => Fit(records, count, _spareCrewmates, NewCrewmate);

    /// <summary>Gives a snapshot's ghost list exactly <paramref name="count"/> records, reusing spare ones; their fields are for the caller to fill.</summary>
    public void FitGhosts(List<InfoGhost> records, int count) => Fit(records, count, _spareGhosts, NewGhost);

    static void Widen(SaveInfo info, int crewmates, int ghosts)
    {
        if (info.m_infoCrewmates.Capacity < crewmates) info.m_infoCrewmates.Capacity = crewmates;
        if (info.m_infoGhost.Capacity < ghosts) info.m_infoGhost.Capacity = ghosts;
    }

    static void Fit<T>(List<T> records, int count, Stack<T> spare, Func<T> make)
    {
        while (records.Count > count)
        {
            int last = records.Count - 1;
            spare.Push(records[last]);
            records.RemoveAt(last);
        }
        while (records.Count < count) records.Add(spare.Count > 0 ? spare.Pop() : make());
    }

    void Grow(int size)
    {
        var ring = new SaveInfo[size];
        for (int i = 0; i < _count; i++) ring[i] = _ring[(_oldest + i) % _ring.Length];
        _ring = ring;
        _oldest = 0;
    }

    SaveInfo NewSnapshot() =>
        new(new InfoImpostor(default, default, 0f, ASTRONAUT_STATE.IDLE), new List<InfoCrewmate>(_crewmateWidth), new List<InfoGhost>(_ghostWidth), new InfoBoss(null, default, default, 0), 0, 0);

    // Blank records; whoever takes one fills every field.
    static readonly Func<InfoCrewmate> NewCrewmate = static () => new InfoCrewmate(null!, default, default, 0, 0f, false, ASTRONAUT_STATE.IDLE, false);
    static readonly Func<InfoGhost> NewGhost = static () => new InfoGhost(null!, default, default, 0);

    public IEnumerator<SaveInfo> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
