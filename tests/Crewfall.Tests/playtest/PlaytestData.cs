using System.Text;
using Crewfall.Content;

namespace Crewfall.Tests.Playtest;

/// <summary>The shipped station and looks with a catalogue of the test's own, in a folder that goes away with it.</summary>
internal sealed class PlaytestData : IDisposable
{
    public PlaytestData(string levelsJson)
    {
        Folder = Path.Combine(Path.GetTempPath(), "crewfall-playtest-" + Guid.NewGuid().ToString("N"));
        DataDirectory = Path.Combine(Folder, "authored");
        Directory.CreateDirectory(DataDirectory);
        foreach (var file in Directory.GetFiles(GameData.DefaultDirectory, "*.json"))
            File.Copy(file, Path.Combine(DataDirectory, Path.GetFileName(file)));
        File.WriteAllText(Path.Combine(DataDirectory, "levels.json"), levelsJson);
        WorkFolder = Path.Combine(Folder, "work");
    }

    public string Folder { get; }
    public string DataDirectory { get; }
    public string WorkFolder { get; }

    /// <summary>A catalogue whose levels are given as crewmates, each a plan of (station, seconds) steps.</summary>
    public static string Levels(params (string Station, float Seconds)[][][] levels)
    {
        var sb = new StringBuilder("{ \"levels\": [");
        for (int l = 0; l < levels.Length; l++)
        {
            sb.Append(l == 0 ? "" : ",").Append("{ \"crewmates\": [");
            for (int c = 0; c < levels[l].Length; c++)
            {
                sb.Append(c == 0 ? "" : ",").Append("{ \"work\": [");
                for (int w = 0; w < levels[l][c].Length; w++)
                    sb.Append(w == 0 ? "" : ",").Append(System.FormattableString.Invariant($"{{ \"station\": \"{levels[l][c][w].Station}\", \"time\": {levels[l][c][w].Seconds} }}"));
                sb.Append("] }");
            }
            sb.Append("] }");
        }
        return sb.Append("] }").ToString();
    }

    /// <summary>A plan going back and forth between two stations.</summary>
    public static (string, float)[] ToAndFro(string a, string b, int steps, float seconds = 6f) =>
        Enumerable.Range(0, steps).Select(i => (i % 2 == 0 ? a : b, seconds)).ToArray();

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
