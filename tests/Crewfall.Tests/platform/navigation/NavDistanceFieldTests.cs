using System.Numerics;
using Crewfall.Platform.Navigation;
using Xunit;
using static Crewfall.Tests.Platform.Navigation.NavFixtures;

namespace Crewfall.Tests.Platform.Navigation;

public class NavDistanceFieldTests
{
    /// <summary>
    /// Fields kept across changes of the doors give, from anywhere, the length the mesh itself gives:
    /// the walks a field keeps are those of the doors as they stand, never those of an earlier state.
    /// </summary>
    [Fact]
    public void Fields_give_the_mesh_lengths_as_the_doors_open_and_close()
    {
        var mesh = ShippedStation();
        var random = new Random(99);
        Vector3[] bodies = Enumerable.Range(0, 6).Select(_ => RandomPoint(random, mesh.Areas.Where(a => a.Gate is null).ToArray())).ToArray();
        NavDistanceField[] fields = bodies.Select(_ => new NavDistanceField(mesh)).ToArray();
        string[][] rounds =
        [
            [],
            ["DoorNorth", "DoorWest", "DoorElectrical", "DoorNavigation"], // the cafeteria and the reactor cut off
            ["DoorSouth"],
            [],
        ];
        int unreachable = 0;

        // Each start asks for every body once per state of the doors, the doors changing between.
        for (int i = 0; i < 200; i++)
        {
            Vector3 from = RandomPoint(random, mesh.Areas);
            foreach (string[] shut in rounds)
            {
                foreach (string gate in mesh.Gates)
                    mesh.SetGateOpen(gate, !shut.Contains(gate));
                for (int b = 0; b < bodies.Length; b++)
                {
                    float expected = mesh.PathLength(from, bodies[b]);
                    Assert.Equal(expected, fields[b].PathLength(from, bodies[b]), 1e-4f);
                    if (expected == PathDistance.Unreachable)
                        unreachable++;
                }
            }
        }
        Assert.True(unreachable > 0, "no round cut a body off");
    }

    [Fact]
    public void A_field_follows_its_point_when_the_point_moves()
    {
        var mesh = ShippedStation();
        var field = new NavDistanceField(mesh);
        Vector3 from = At(-25, 5);

        Assert.Equal(mesh.PathLength(from, At(25, 30)), field.PathLength(from, At(25, 30)), 1e-4f);
        Assert.Equal(mesh.PathLength(from, At(0, -20)), field.PathLength(from, At(0, -20)), 1e-4f);
        // Off the floor by more than a metre: there is no walk to it.
        Assert.Equal(PathDistance.Unreachable, field.PathLength(from, At(0, -30)));
    }

    [Theory]
    [InlineData(13.5f, 5f, 22f, 7f)]   // from inside the closed door, out to the far room
    [InlineData(5f, 5f, 22f, 7f)]      // from this side the door is shut
    [InlineData(5f, 5f, 13.5f, 5f)]    // into the closed door itself
    [InlineData(5f, -3f, 22f, 7f)]     // a start off the floor
    public void Fields_answer_closed_doors_and_bad_ends_as_the_mesh_does(float fromX, float fromZ, float toX, float toZ)
    {
        var mesh = new NavMesh(TwoRooms());
        mesh.SetGateOpen("Door", false);
        var field = new NavDistanceField(mesh);

        Assert.Equal(mesh.PathLength(At(fromX, fromZ), At(toX, toZ)), field.PathLength(At(fromX, fromZ), At(toX, toZ)), 1e-4f);
    }

    /// <summary>
    /// A cutoff never changes how a length compares with it: lengths below it come back exact, longer
    /// ones as some figure of at least the cutoff, and a walk that cannot be made still measures 1000,
    /// also when the ends lie off the floor and are first put on it.
    /// </summary>
    [Fact]
    public void A_cutoff_keeps_every_comparison_with_it()
    {
        var mesh = ShippedStation();
        mesh.SetGateOpen("DoorNorth", false);
        mesh.SetGateOpen("DoorWest", false);
        mesh.SetGateOpen("DoorElectrical", false);
        mesh.SetGateOpen("DoorNavigation", false);
        var field = new NavDistanceField(mesh);
        var random = new Random(5);
        Vector3 body = At(0, 32); // in the cafeteria, cut off from most of the station
        float[] cutoffs = [0f, 0.01f, 3f, 10f, 25f, 60f, 1000f, 1500f];

        for (int i = 0; i < 400; i++)
        {
            // Up to 0.9 m off: ends in a wall are put on the floor first, which brings them nearer.
            Vector3 off = new((float)random.NextDouble() * 1.8f - 0.9f, 0f, (float)random.NextDouble() * 1.8f - 0.9f);
            Vector3 from = RandomPoint(random, mesh.Areas) + off, to = i % 2 == 0 ? body : RandomPoint(random, mesh.Areas) - off;
            float exact = mesh.PathLength(from, to);
            foreach (float cutoff in cutoffs)
            {
                float viaMesh = mesh.PathLength(from, to, cutoff);
                float viaField = i % 2 == 0 ? field.PathLength(from, to, cutoff) : viaMesh;
                foreach (float answer in (ReadOnlySpan<float>)[viaMesh, viaField])
                {
                    if (exact < cutoff)
                        Assert.Equal(exact, answer, 1e-4f);
                    else
                        Assert.True(answer >= cutoff, $"{from} -> {to}: {answer} for a walk of {exact} with cutoff {cutoff}");
                }
            }
        }
    }

    [Fact]
    public void Ends_put_on_the_floor_are_measured_from_there_under_a_cutoff()
    {
        var mesh = new NavMesh(Room());
        var field = new NavDistanceField(mesh);
        Vector3 from = At(5, -0.8f), to = At(5, 10.8f); // 11.6 m apart, each 0.8 m off the room

        Assert.Equal(10f, mesh.PathLength(from, to, 11f), 4);
        Assert.Equal(10f, field.PathLength(from, to, 11f), 4);
    }

    [Fact]
    public void Field_queries_allocate_nothing()
    {
        var mesh = ShippedStation();
        var field = new NavDistanceField(mesh);
        var random = new Random(3);
        Vector3 body = At(20, 30);
        var points = new Vector3[256];
        for (int i = 0; i < points.Length; i++)
            points[i] = RandomPoint(random, mesh.Areas);
        foreach (Vector3 p in points)
            field.PathLength(p, body, 10f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0f;
        foreach (Vector3 p in points)
            sum += field.PathLength(p, body) + field.PathLength(p, body, 10f) + mesh.PathLength(p, body, 10f);
        mesh.SetGateOpen("DoorNavigation", false);
        sum += field.PathLength(points[0], body);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(sum > 0f);
    }
}
