/*
 * Turns a level recording into one flat run of bytes and rebuilds it from them. Write puts the
 * fields down one after another without names or tags, so FromBytes has to take them back in the
 * same order and with the same types; the pairs WriteStart and ReadStart, WriteAds and ReadAds do
 * the same for the nested parts. Save and Load put the file's packing around this. Reading
 * compares counts and values with limits as it goes, then walks through the frames once before it
 * builds the recording.
 */
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Platform.Offline;
using Crewfall.Platform.Replay;
using Crewfall.Platform.Services;
using Crewfall.Platform.Storage;

namespace Crewfall.Replay;

/// <summary>
/// A <see cref="LevelRecording"/> as the bytes of a replay file (inside <see cref="ReplayFile"/>'s
/// packing), and back. Reading checks every count and value, so a damaged or made-up file ends in
/// one <see cref="ReplayFormatException"/>.
/// </summary>
public static class LevelRecordingFile
{
    /// <summary>Most frames a recording holds: a day of play at 60 frames a second.</summary>
    public const int MostFrames = 24 * 3600 * 60;
    /// <summary>
    /// Applied on reading, where the count read also sizes the list, so a damaged count cannot ask
    /// for a huge one.
    /// </summary>
    const int MostStoreEntries = 10_000, MostRemoteValues = 1000;

    public static byte[] ToBytes(LevelRecording r)
    {
        // The frames and checks are the bulk of a recording; the 4096 bytes on top are a first
        // allowance for the other fields.
        var b = new ReplayBuffer(r.Frames.Length + r.Checks.Length + 4096);
        Write(b, r);
        return b.ToArray();
    }

    /// <summary>Writes a recording's bytes into a buffer that is cleared first (kept by whoever writes many).</summary>
    public static void Write(ReplayBuffer b, LevelRecording r)
    {
        b.Clear();
        b.Text(r.GameVersion);
        b.Text(r.Build);
        b.VarUInt((ulong)r.Content.Length);
        foreach (var f in r.Content)
        {
            b.Text(f.Name);
            b.UInt64(f.Hash);
        }
        b.UInt64(r.Seed);
        WriteStart(b, r.Start);
        b.VarUInt((ulong)r.FrameCount);
        b.Blob(r.Frames.Span);
        b.VarUInt((ulong)r.LeadFrames);
        b.VarUInt((ulong)r.LeadLevels);
        // The file keeps a sample of the lead-in's checks even when the recording holds one for
        // each frame: 150 lead-in frames give 2 bytes, for the frames at indexes 59 and 119.
        b.Blob(r.SampledLeadChecks());
        b.UInt64(r.StartHash);
        b.VarInt(r.LevelNumber);
        b.VarInt(r.LevelIndex);
        b.Byte((byte)r.Mode);
        b.Bool(r.FightBoss);
        // Only the ticks are kept, so a loaded date has lost its mark as local time.
        b.VarInt(r.RecordedAt.Ticks);
        b.Blob(r.Checks.Span);
        b.Byte((byte)r.End);
        b.UInt64(r.EndHash);
        b.Float(r.Seconds);
        b.Float(r.PlaySeconds);
        // No failure is written as an empty text, which FromBytes turns back into null.
        b.Text(r.Failure ?? "");
    }

    public static void Save(LevelRecording r, string path) => ReplayFile.Write(path, ToBytes(r));

    public static LevelRecording Load(string path) => FromBytes(ReplayFile.Read(path));

    public static LevelRecording FromBytes(ReadOnlySpan<byte> bytes)
    {
        var r = new ReplayReader(bytes);
        string version = r.Text(64), build = r.Text(64);
        int files = r.Count(64, "data files");
        var content = new FileStamp[files];
        // Arguments are evaluated from left to right, so the name is read before the hash, as
        // Write put them.
        for (int i = 0; i < files; i++) content[i] = new FileStamp(r.Text(256), r.UInt64());
        ulong seed = r.UInt64();
        var start = ReadStart(ref r);
        int frameCount = r.Count(MostFrames, "frames");
        // Refused before the next count, whose upper limit is one less than this one.
        if (frameCount == 0) throw new ReplayFormatException("it holds no frames (the file is damaged)");
        byte[] frames = r.Blob(ReplayFile.MostBodyBytes).ToArray();
        // At most one less than the run's frames, so the level has at least one frame of its own.
        int lead = r.Count(frameCount - 1, "frames before the level");
        int leadLevels = r.Count(MostFrames, "levels before the level");
        byte[] leadChecks = r.Blob(MostFrames).ToArray();
        // TryLeadCheck finds a loaded check at index / 60, so the length must be exactly the whole
        // number of sixties: with 150 lead-in frames the last one looked up is 119 / 60 = 1, the
        // second of 2 bytes.
        if (leadChecks.Length != lead / LevelRecording.LeadCheckEvery) throw new ReplayFormatException("its checks do not fit its frames (the file is damaged)");
        ulong startHash = r.UInt64();
        int number = r.Int(), index = r.Int();
        var mode = Mode(r.Byte());
        bool fight = r.Bool();
        var at = Moment(r.VarInt());
        byte[] checks = r.Blob(MostFrames).ToArray();
        // One check byte for each of the level's own frames, the lead-in not counted.
        if (checks.Length != frameCount - lead) throw new ReplayFormatException("its checks do not fit its frames (the file is damaged)");
        byte end = r.Byte();
        // The ends are numbered from 1, so a zero byte is refused too.
        if (end < 1 || end > 3) throw new ReplayFormatException("it ends in a way this version does not know (the file is damaged)");
        ulong hash = r.UInt64();
        float seconds = r.Float(), play = r.Float();
        if (!float.IsFinite(seconds) || !float.IsFinite(play)) throw new ReplayFormatException("it holds a length that is not a number (the file is damaged)");
        string failure = r.Text(8192);
        if (!r.AtEnd) throw new ReplayFormatException("it holds more than a recording (the file is damaged)");
        CheckFrames(frames, frameCount);
        return new LevelRecording
        {
            GameVersion = version, Build = build, Content = content, Seed = seed, Start = start,
            Frames = frames, FrameCount = frameCount, LeadFrames = lead, LeadLevels = leadLevels, LeadChecks = leadChecks, StartHash = startHash,
            LevelNumber = number, LevelIndex = index, Mode = mode, FightBoss = fight, RecordedAt = at, Checks = checks,
            End = (RecordingEnd)end, EndHash = hash, Seconds = seconds, PlaySeconds = play, Failure = failure.Length == 0 ? null : failure,
        };
    }

    /// <summary>Reads every frame once, so that a playback never meets a damaged one part-way.</summary>
    static void CheckFrames(byte[] frames, int count)
    {
        var reader = new FrameReader(frames, count);
        while (!reader.AtEnd)
        {
            // Reading a frame, its events and their remote values is the test itself: the results
            // are dropped, and damage shows as an exception here.
            var frame = reader.Next();
            foreach (var (code, payload) in reader.Events(frame))
                if (code == ServiceEvents.RemoteValues) ServiceEvents.ReadRemotePayload(payload.Span);
        }
        // The reader stops after the stated number of frames, so bytes left over mean that the
        // count and the data disagree.
        if (reader.Position != frames.Length) throw new ReplayFormatException("it holds more frames than it says (the file is damaged)");
    }

    /// <summary>
    /// A cast to an enum accepts any number, so the range is checked first.
    /// </summary>
    static LevelMode Mode(byte b) => b <= 3 ? (LevelMode)b : throw new ReplayFormatException("it holds a level mode this version does not know (the file is damaged)");

    /// <summary>
    /// Checked beforehand because the DateTime constructor would throw its own kind of exception
    /// for ticks out of range.
    /// </summary>
    internal static DateTime Moment(long ticks) =>
        ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks) : throw new ReplayFormatException("it holds a date that cannot be (the file is damaged)");

    static void WriteStart(ReplayBuffer b, GameStart s)
    {
        b.VarUInt((ulong)s.Store.Count);
        foreach (var (key, value) in s.Store)
        {
            b.Text(key);
            // The flag tells the reader whether a number or a text follows.
            b.Bool(value.IsInt);
            if (value.IsInt) b.VarInt(value.Int);
            else b.Text(value.Text!);
        }
        b.VarInt(s.ClockTicks);
        WriteAds(b, s.Ads);
        b.Byte((byte)s.RemoteStatus);
        b.VarUInt((ulong)s.RemoteValues.Count);
        foreach (var (key, value) in s.RemoteValues)
        {
            b.Text(key);
            b.Text(value);
        }
    }

    static GameStart ReadStart(ref ReplayReader r)
    {
        int entries = r.Count(MostStoreEntries, "saved values");
        var store = new List<KeyValuePair<string, StoredValue>>(entries);
        for (int i = 0; i < entries; i++)
        {
            string key = r.Text(1024);
            store.Add(new(key, r.Bool() ? StoredValue.FromInt(r.Int()) : StoredValue.FromText(r.Text(1 << 16))));
        }
        long clock = r.VarInt();
        // Called only for its range check; the clock itself stays in ticks.
        Moment(clock);
        var ads = ReadAds(ref r);
        byte status = r.Byte();
        if (status > 7) throw new ReplayFormatException("it holds a remote configuration status this version does not know (the file is damaged)");
        int values = r.Count(MostRemoteValues, "remote values");
        var remote = new List<KeyValuePair<string, string>>(values);
        for (int i = 0; i < values; i++) remote.Add(new(r.Text(1024), r.Text(1 << 16)));
        return new GameStart { Store = store, ClockTicks = clock, Ads = ads, RemoteStatus = (DependencyStatus)status, RemoteValues = remote };
    }

    static void WriteAds(ReplayBuffer b, AdNetworkSettings a)
    {
        // Stored by their bits, so that a playback gets exactly the same settings, with no
        // rounding.
        b.UInt64(BitConverter.DoubleToUInt64Bits(a.Fill));
        b.UInt64(BitConverter.DoubleToUInt64Bits(a.Fail));
        b.UInt64(BitConverter.DoubleToUInt64Bits(a.LoadSeconds));
        b.UInt64(BitConverter.DoubleToUInt64Bits(a.InitSeconds));
        b.UInt64(BitConverter.DoubleToUInt64Bits(a.VideoSeconds));
        b.UInt64(BitConverter.DoubleToUInt64Bits(a.InterstitialCloseSeconds));
        b.Byte((byte)a.Clock);
        // The flag keeps a missing seed apart from a seed of 0.
        b.Bool(a.Seed.HasValue);
        if (a.Seed is ulong seed) b.UInt64(seed);
        b.Text(a.Advertiser);
    }

    static AdNetworkSettings ReadAds(ref ReplayReader r)
    {
        // The reader is passed in because a local function cannot capture a ref parameter.
        double Number(ref ReplayReader reader)
        {
            double d = BitConverter.UInt64BitsToDouble(reader.UInt64());
            return double.IsFinite(d) ? d : throw new ReplayFormatException("it holds an advert setting that is not a number (the file is damaged)");
        }
        // Six values of the same type in a row: an order different from WriteAds would still read
        // without an error, but swap the settings.
        double fill = Number(ref r), fail = Number(ref r), load = Number(ref r), init = Number(ref r), video = Number(ref r), close = Number(ref r);
        byte clock = r.Byte();
        if (clock > 2) throw new ReplayFormatException("it holds an advert clock this version does not know (the file is damaged)");
        ulong? seed = r.Bool() ? r.UInt64() : null;
        string advertiser = r.Text(256);
        return new AdNetworkSettings
        {
            Fill = fill, Fail = fail, LoadSeconds = load, InitSeconds = init, VideoSeconds = video, InterstitialCloseSeconds = close,
            Clock = (AdClock)clock, Seed = seed, Advertiser = advertiser,
        };
    }
}
