using System.Security.Cryptography;

namespace Crewfall.Replay;

/// <summary>One data file's name and the first bytes of its SHA-256, as a recording keeps them.</summary>
public readonly record struct FileStamp(string Name, ulong Hash)
{
    public string HashText => Hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// The stamp of the data files a game was played with: a recording made with other files is
/// another game, and is refused with the name of the file that differs.
/// </summary>
public static class ContentStamp
{
    /// <summary>The files the game's play is built from (the font only draws).</summary>
    public static readonly string[] Files = ["station.json", "levels.json", "looks.json", "tuning.json"];

    public static FileStamp[] Of(string dataDirectory)
    {
        var stamps = new FileStamp[Files.Length];
        Span<byte> sha = stackalloc byte[32];
        for (int i = 0; i < Files.Length; i++)
        {
            string path = Path.Combine(dataDirectory, Files[i]);
            ulong hash = 0;
            if (File.Exists(path))
            {
                using (var file = File.OpenRead(path)) SHA256.HashData(file, sha);
                hash = System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(sha);
            }
            stamps[i] = new FileStamp(Files[i], hash);
        }
        return stamps;
    }

    /// <summary>What differs between two sets of stamps, in a few words; null when nothing does.</summary>
    public static string? Difference(IReadOnlyList<FileStamp> recorded, IReadOnlyList<FileStamp> here)
    {
        var differing = new List<string>();
        foreach (var r in recorded)
        {
            FileStamp? mine = null;
            foreach (var h in here)
                if (h.Name == r.Name) mine = h;
            if (mine is null || mine.Value.Hash != r.Hash) differing.Add(r.Name);
        }
        foreach (var h in here)
        {
            bool known = false;
            foreach (var r in recorded) known |= r.Name == h.Name;
            if (!known) differing.Add(h.Name);
        }
        return differing.Count == 0 ? null : string.Join(", ", differing);
    }
}
