using Crewfall.Core;
using Crewfall.Platform.Offline;
using Crewfall.Platform.Services;
using Crewfall.Platform.Storage;

namespace Crewfall.Replay;

/// <summary>How a recording came to its end.</summary>
public enum RecordingEnd : byte
{
    /// <summary>The next level was built: the level is over.</summary>
    LevelOver = 1,
    /// <summary>Saved while the level went on (F9, the pause panel, the game quitting).</summary>
    Saved = 2,
    /// <summary>The game failed in the frame after the last whole one.</summary>
    Crashed = 3,
}

/// <summary>
/// One level as it was played, ready to be played again. A level's start is more than the
/// saved progress (crewmates taken from the pool keep what they were doing, routines and
/// tweens and adverts carry on from the screen before), so a recording begins with the game's
/// start: the progress the game found, its seed, clock and outside services, then every frame
/// of the run up to the level's end. The frames before the level are its lead-in, which a
/// playback runs through unseen; the level's own frames each come with a check byte of the
/// game's state after them.
/// </summary>
public sealed record LevelRecording
{
    /// <summary>A lead-in keeps one check byte every this many frames.</summary>
    public const int LeadCheckEvery = 60;

    public required string GameVersion { get; init; }
    public required string Build { get; init; }
    public required FileStamp[] Content { get; init; }
    /// <summary>The run's seed (the game's random numbers, the ad network's).</summary>
    public required ulong Seed { get; init; }
    public required GameStart Start { get; init; }

    /// <summary>Every frame of the run from its first to the level's last, as the frame writer wrote them.</summary>
    public required ReadOnlyMemory<byte> Frames { get; init; }
    public required int FrameCount { get; init; }
    /// <summary>Frames of the run before the level, and how many levels they held.</summary>
    public required int LeadFrames { get; init; }
    public required int LeadLevels { get; init; }
    /// <summary>
    /// Check bytes of the lead-in: of every frame when <see cref="LeadChecksEveryFrame"/> (a
    /// recording just made), else of every <see cref="LeadCheckEvery"/>-th (as a file keeps them).
    /// </summary>
    public required ReadOnlyMemory<byte> LeadChecks { get; init; }
    public bool LeadChecksEveryFrame { get; init; }
    /// <summary>The state hash at the end of the lead-in (0 when there is none).</summary>
    public required ulong StartHash { get; init; }

    /// <summary>The level number shown, its catalogue index and mode, and whether it is a boss fight from the start screen.</summary>
    public required int LevelNumber { get; init; }
    public required int LevelIndex { get; init; }
    public required LevelMode Mode { get; init; }
    public required bool FightBoss { get; init; }
    /// <summary>The wall clock when the level began, for the names of files and lists.</summary>
    public required DateTime RecordedAt { get; init; }
    /// <summary>The check byte of the game's state after each of the level's frames.</summary>
    public required ReadOnlyMemory<byte> Checks { get; init; }

    public required RecordingEnd End { get; init; }
    /// <summary>The state hash after the level's last whole frame.</summary>
    public required ulong EndHash { get; init; }
    /// <summary>Seconds of the level, and of play in it (from the start button to the level's end).</summary>
    public required float Seconds { get; init; }
    public required float PlaySeconds { get; init; }
    /// <summary>What failed, when the level ends in a crash or met an error in the game's code.</summary>
    public string? Failure { get; init; }

    public int LevelFrames => FrameCount - LeadFrames;

    /// <summary>The check byte of the lead-in's frame <paramref name="index"/> (from 0), if one is kept for it.</summary>
    public bool TryLeadCheck(int index, out byte check)
    {
        check = 0;
        if (index < 0 || index >= LeadFrames || (index + 1) % LeadCheckEvery != 0) return false;
        check = LeadChecksEveryFrame ? LeadChecks.Span[index] : LeadChecks.Span[index / LeadCheckEvery];
        return true;
    }

    /// <summary>The size of the game's screen in the level's first frame (a window playing it back opens at it).</summary>
    public (int Width, int Height) ScreenAtLevelStart()
    {
        var reader = new Platform.Replay.FrameReader(Frames, FrameCount);
        Platform.FrameInput input = default;
        for (int i = 0; i <= LeadFrames && !reader.AtEnd; i++) input = reader.Next().Input;
        return (input.ScreenWidth, input.ScreenHeight);
    }

    /// <summary>The lead-in's kept check bytes, one every <see cref="LeadCheckEvery"/> frames (as a file keeps them).</summary>
    public byte[] SampledLeadChecks()
    {
        var sampled = new byte[LeadFrames / LeadCheckEvery];
        for (int k = 0; k < sampled.Length; k++) TryLeadCheck((k + 1) * LeadCheckEvery - 1, out sampled[k]);
        return sampled;
    }

    /// <summary>"level 12", "boss after 10", "boss fight (level 12)".</summary>
    public string Label => Mode switch
    {
        LevelMode.NORMAL => $"level {LevelNumber}",
        LevelMode.BONUS_3 when FightBoss => $"boss fight (level {LevelNumber})",
        LevelMode.BONUS_3 => $"boss after {LevelIndex + 1}",
        LevelMode.BONUS_2 => $"dark after {LevelIndex + 1}",
        _ => $"free kill after {LevelIndex + 1}",
    };
}

/// <summary>Where a recorded run began: what its first frame found.</summary>
public sealed class GameStart
{
    /// <summary>The progress saved on the disk (every key), as the game found it.</summary>
    public required List<KeyValuePair<string, StoredValue>> Store { get; init; }
    /// <summary>The game's clock, in ticks of its local time.</summary>
    public required long ClockTicks { get; init; }
    /// <summary>How the ad network behaved (from ads.json and the environment of the recording machine).</summary>
    public required AdNetworkSettings Ads { get; init; }
    /// <summary>What the remote configuration's start-up check reported, and the remote values active at the start.</summary>
    public required DependencyStatus RemoteStatus { get; init; }
    public required List<KeyValuePair<string, string>> RemoteValues { get; init; }
}
