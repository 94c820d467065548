using Crewfall.Platform.Offline;
using Crewfall.Platform.Replay;

namespace Crewfall.Replay;

/// <summary>
/// The events of the outside services a recording keeps, by code: the ad network's own
/// (<see cref="AdEventCode"/>, below 64), which a playback's network raises again and checks,
/// and the remote values becoming active, which a playback makes active in the same frame.
/// </summary>
public static class ServiceEvents
{
    /// <summary>The remote configuration's fetched values became the active ones; the payload holds them.</summary>
    public const int RemoteValues = 0x100;

    public static bool IsAdEvent(int code) => code < 64;

    public static byte[] RemotePayload(List<KeyValuePair<string, string>> values)
    {
        var b = new ReplayBuffer(64);
        b.VarUInt((ulong)values.Count);
        foreach (var (key, value) in values)
        {
            b.Text(key);
            b.Text(value);
        }
        return b.ToArray();
    }

    public static List<KeyValuePair<string, string>> ReadRemotePayload(ReadOnlySpan<byte> payload)
    {
        var r = new ReplayReader(payload);
        int n = r.Count(1000, "remote values");
        var values = new List<KeyValuePair<string, string>>(n);
        for (int i = 0; i < n; i++) values.Add(new(r.Text(1024), r.Text(1 << 16)));
        return values;
    }

    public static string Describe(int code) => code == RemoteValues ? "remote values activated" : AdEventCode.Describe(code);
}
