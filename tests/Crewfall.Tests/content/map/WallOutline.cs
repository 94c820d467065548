using Crewfall.Content.Map;
using Xunit;

namespace Crewfall.Tests.Content.Map;

/// <summary>
/// What the walls of a set of floors must look like, checked on a grid: with every floor grown by the
/// wall margin (the body zone), a point is under a wall exactly when it is outside the body zone and
/// within the wall thickness of it (square corners included). So walls close the outline everywhere,
/// leave every walkway and corridor mouth clear, and stray nowhere else.
/// </summary>
internal static class WallOutline
{
    public static void AssertWallsHugFloors(IReadOnlyList<MapFloor> floors, IReadOnlyList<WallSegment> walls, float thickness, float step)
    {
        float margin = StationMap.WallMargin;
        float reach = margin + thickness + 0.5f;
        float minX = floors.Min(f => f.MinX) - reach, maxX = floors.Max(f => f.MaxX) + reach;
        float minZ = floors.Min(f => f.MinZ) - reach, maxZ = floors.Max(f => f.MaxZ) + reach;

        Assert.All(walls, w =>
        {
            Assert.Equal(0f, w.Min.Y);
            Assert.Equal(StationMap.WallHeight, w.Max.Y);
            Assert.Equal(thickness, w.Thickness, 1e-4f);
        });

        var wrong = new List<string>();
        // The odd offset keeps samples off the half-metre lines that walls and floors sit on.
        for (float x = minX + 0.0137f; x < maxX; x += step)
        {
            for (float z = minZ + 0.0137f; z < maxZ; z += step)
            {
                bool body = floors.Any(f => Inside(f, margin, x, z));
                bool shell = floors.Any(f => Inside(f, margin + thickness, x, z));
                bool covered = walls.Any(w => w.Covers(x, z));
                bool expected = shell && !body;
                if (covered != expected && wrong.Count < 10)
                {
                    wrong.Add($"({x:0.###}, {z:0.###}) {(covered ? "is under a wall" : "has no wall")}{(body ? " inside the walkway" : "")}");
                }
            }
        }
        Assert.True(wrong.Count == 0, "walls do not hug the floors:\n" + string.Join("\n", wrong));
    }

    private static bool Inside(MapFloor f, float grow, float x, float z) =>
        x > f.MinX - grow && x < f.MaxX + grow && z > f.MinZ - grow && z < f.MaxZ + grow;
}
