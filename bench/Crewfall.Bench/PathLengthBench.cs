using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crewfall.Platform.Navigation;

namespace Crewfall.Bench;

/// <summary>
/// The path distance query every reach rule asks, many times a frame: one query per invocation between
/// two random floor points of the station, cycling through pairs made in advance. The median and p99
/// cases time the pairs that rank at the middle and at the 99th percentile of the same fixed set, each
/// pair timed on its own first. Goal: median pair at most 1 µs, p99 pair at most 4 µs, nothing allocated.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PathLengthBench
{
    private const int PairCount = 1024; // a power of two, so the cycle is a mask
    private const int BandWidth = 10;   // pairs timed around each percentile

    private NavArea[] m_areas = [];
    private NavMesh m_mesh = null!;
    private NavMesh m_meshDoorsShut = null!;
    private NavPath m_path = null!;
    private Vector3[] m_from = [];
    private Vector3[] m_to = [];
    private int m_next;
    private int[] m_medianBand = [];
    private int[] m_p99Band = [];
    private NavDistanceField[] m_bodies = [];
    private const int BodyCount = 16;

    [GlobalSetup]
    public void Setup()
    {
        NavArea[] areas = BenchMap.Areas();
        m_areas = areas;
        m_mesh = new NavMesh(areas);
        m_meshDoorsShut = new NavMesh(areas);
        // Sabotage: the cafeteria's north door and the reactor's west door shut.
        m_meshDoorsShut.SetGateOpen("DoorNorth", false);
        m_meshDoorsShut.SetGateOpen("DoorWest", false);
        m_path = new NavPath();

        var random = new Random(1234);
        m_from = new Vector3[PairCount];
        m_to = new Vector3[PairCount];
        for (int i = 0; i < PairCount; i++)
        {
            m_from[i] = RandomFloorPoint(random, areas);
            m_to[i] = RandomFloorPoint(random, areas);
        }
    }

    [GlobalSetup(Targets = [nameof(SearchSixteenBodies), nameof(SearchSixteenBodiesWithinReach)])]
    public void SetupBodies()
    {
        Setup();
        m_bodies = new NavDistanceField[BodyCount];
        for (int b = 0; b < BodyCount; b++)
            m_bodies[b] = new NavDistanceField(m_mesh);
    }

    [GlobalSetup(Targets = [nameof(PathLengthMedianPair), nameof(PathLengthP99Pair)])]
    public void SetupBands()
    {
        Setup();
        int[] ranked = RankPairsByTime();
        m_medianBand = ranked.AsSpan(PairCount / 2 - BandWidth / 2, BandWidth).ToArray();
        m_p99Band = ranked.AsSpan(PairCount * 99 / 100 - BandWidth / 2, BandWidth).ToArray();
    }

    [Benchmark(Baseline = true)]
    public float PathLength()
    {
        int i = m_next++ & (PairCount - 1);
        return m_mesh.PathLength(m_from[i], m_to[i]);
    }

    [Benchmark]
    public float PathLengthMedianPair()
    {
        int i = m_medianBand[m_next++ % BandWidth];
        return m_mesh.PathLength(m_from[i], m_to[i]);
    }

    [Benchmark]
    public float PathLengthP99Pair()
    {
        int i = m_p99Band[m_next++ % BandWidth];
        return m_mesh.PathLength(m_from[i], m_to[i]);
    }

    /// <summary>
    /// One crewmate's search for bodies: from a random floor point, the way to each of 16 bodies lying at
    /// random floor points, each body with its own distance field. Every living crewmate makes this search
    /// every frame; with no reach given, every walk is worked out.
    /// </summary>
    [Benchmark]
    public float SearchSixteenBodies() => Search(float.PositiveInfinity);

    /// <summary>The same with the search's reach of 10 m: walks certainly longer than that are not worked out.</summary>
    [Benchmark]
    public float SearchSixteenBodiesWithinReach() => Search(10f);

    private float Search(float reach)
    {
        int i = m_next++ & (PairCount - 1);
        float sum = 0f;
        for (int b = 0; b < BodyCount; b++)
            sum += m_bodies[b].PathLength(m_from[i], m_to[b], reach);
        return sum;
    }

    [Benchmark]
    public float PathLengthDoorsShut()
    {
        int i = m_next++ & (PairCount - 1);
        return m_meshDoorsShut.PathLength(m_from[i], m_to[i]);
    }

    /// <summary>A door that opens or closes, and the next query, which works out the walks for the new state of the doors.</summary>
    [Benchmark]
    public float DoorToggle()
    {
        int i = m_next++ & (PairCount - 1);
        m_meshDoorsShut.SetGateOpen("DoorEast", (i & 1) == 0);
        return m_meshDoorsShut.PathLength(m_from[i], m_to[i]);
    }

    /// <summary>Making the station's mesh, as the game does once when it builds the station.</summary>
    [Benchmark]
    public int BuildMesh() => new NavMesh(m_areas).PortalCount;

    [Benchmark]
    public int CalculatePath()
    {
        int i = m_next++ & (PairCount - 1);
        m_mesh.CalculatePath(m_from[i], m_to[i], m_path);
        return m_path.CornerCount;
    }

    /// <summary>
    /// Pair indices from the quickest to the slowest query: each pair is asked many times in a row and
    /// keeps the best of several rounds, so a stray interruption does not move it up the ranking.
    /// </summary>
    private int[] RankPairsByTime()
    {
        const int Repeats = 200, Rounds = 5;
        var ticks = new double[PairCount];
        Array.Fill(ticks, double.PositiveInfinity);
        float sink = 0f;
        for (int round = 0; round < Rounds; round++)
        {
            for (int i = 0; i < PairCount; i++)
            {
                long start = Stopwatch.GetTimestamp();
                for (int r = 0; r < Repeats; r++)
                    sink += m_mesh.PathLength(m_from[i], m_to[i]);
                ticks[i] = Math.Min(ticks[i], Stopwatch.GetTimestamp() - start);
            }
        }
        if (float.IsNaN(sink)) throw new InvalidOperationException("a path length was not a number");
        int[] order = Enumerable.Range(0, PairCount).ToArray();
        Array.Sort(ticks, order);
        double nanoseconds = 1e9 / Stopwatch.Frequency / Repeats;
        Console.WriteLine($"// Pairs timed one by one: median {ticks[PairCount / 2] * nanoseconds:F0} ns, p99 {ticks[PairCount * 99 / 100] * nanoseconds:F0} ns, slowest {ticks[^1] * nanoseconds:F0} ns");
        return order;
    }

    /// <summary>A uniformly random point on the floor: an area picked by its size, then a point inside it.</summary>
    private static Vector3 RandomFloorPoint(Random random, NavArea[] areas)
    {
        float total = 0f;
        foreach (NavArea a in areas)
            total += (a.MaxX - a.MinX) * (a.MaxZ - a.MinZ);
        float pick = random.NextSingle() * total;
        foreach (NavArea a in areas)
        {
            pick -= (a.MaxX - a.MinX) * (a.MaxZ - a.MinZ);
            if (pick <= 0f)
                return new Vector3(
                    a.MinX + random.NextSingle() * (a.MaxX - a.MinX), a.Y,
                    a.MinZ + random.NextSingle() * (a.MaxZ - a.MinZ));
        }
        NavArea last = areas[^1];
        return new Vector3(last.MaxX, last.Y, last.MaxZ);
    }
}
