namespace Crewfall.Desktop.Audio;

/// <summary>
/// Which of a few voices a new effect sounds in: the voice it already has (it starts again), else
/// a free one (one whose sound has ended), else the one started longest ago, whose sound must stop.
/// Keeping to this many voices keeps the mix under full scale.
/// </summary>
internal sealed class VoiceSlots
{
    readonly int[] _ids;
    readonly long[] _started;
    long _count;

    public VoiceSlots(int voices)
    {
        _ids = new int[voices];
        _started = new long[voices];
        Array.Fill(_ids, -1);
    }

    /// <summary>
    /// The voice for effect <paramref name="id"/>; <paramref name="stop"/> is the effect that
    /// must be cut off to make room for it, or -1.
    /// </summary>
    public int Take(int id, Func<int, bool> stillPlaying, out int stop)
    {
        stop = -1;
        int slot = -1;
        for (int i = 0; i < _ids.Length; i++)
        {
            if (_ids[i] >= 0 && _ids[i] != id && !stillPlaying(_ids[i])) _ids[i] = -1;
            if (_ids[i] == id) slot = i;
        }
        if (slot < 0) slot = Array.IndexOf(_ids, -1);
        if (slot < 0)
        {
            slot = 0;
            for (int i = 1; i < _ids.Length; i++)
                if (_started[i] < _started[slot]) slot = i;
            stop = _ids[slot];
        }
        _ids[slot] = id;
        _started[slot] = ++_count;
        return slot;
    }
}
