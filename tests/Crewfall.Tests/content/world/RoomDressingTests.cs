/*
 * Starts a whole game through the fixture and checks how its rooms are furnished. One test turns
 * the pieces of the props into rectangles on the floor and keeps those off the work spots and
 * passages; the other compares floor colours and looks for the name signs. Both take the map from
 * the running game and count a floor as a passage when it is a gate or its name starts with
 * "Corridor".
 */
using System.Numerics;
using Crewfall.Content.Map;
using Crewfall.Content.World;
using Crewfall.Platform;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Content.World;

public class RoomDressingTests
{
    /// <summary>The floor area a prop's piece stands over (x, z): the bounds of its turned box.</summary>
    static (Vector2 Min, Vector2 Max) Footprint(Transform owner, MeshPart part)
    {
        // Only the owner's position is added, so the result holds for props whose own transform is
        // neither turned nor scaled.
        Vector3 c = owner.Position + part.Offset;
        var turn = Rotations.Euler(part.Euler);
        // The limits start inside out, so the first corner replaces both.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // The three bits of i pick the side on each axis: i = 5 gives (+0.5, -0.5, +0.5) times
            // the size.
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * part.Size;
            var p = c + Vector3.Transform(corner, turn);
            // Height is dropped, so a raised piece counts as well. A 1 x 1 piece turned by 45
            // degrees about the vertical takes a square of about 1.41, more than it really covers.
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        return (min, max);
    }

    /// <summary>
    /// The Y of these vectors holds world z. The comparisons are strict, so rectangles that only
    /// touch do not overlap.
    /// </summary>
    static bool Overlaps((Vector2 Min, Vector2 Max) a, float minX, float minZ, float maxX, float maxZ) =>
        a.Min.X < maxX && a.Max.X > minX && a.Min.Y < maxZ && a.Max.Y > minZ;

    [Fact]
    public void Props_keep_clear_of_the_work_spots_and_of_every_way_into_a_room()
    {
        using var game = GameFixture.Start();
        var map = game.Host.Game.Data.Map;
        var props = game.Scene.Objects.Where(o => o.Tag == "room-prop").ToList();
        // Without this count an empty list would pass the loops below unchecked.
        Assert.True(props.Count >= 9, "every room has its props");
        foreach (var obj in props)
        {
            var mesh = obj.GetComponent<MeshRenderer>()!.SharedMesh!;
            Assert.True(mesh.Static);
            foreach (var part in mesh.Parts)
            {
                var foot = Footprint(obj.Transform, part);
                // Where a crewmate stands to work (and its console in front of it).
                foreach (var s in map.Stations)
                    Assert.False(Overlaps(foot, s.Position.X - 0.7f, s.Position.Z - 0.7f, s.Position.X + 0.7f, s.Position.Z + 0.7f),
                        $"{obj.Name}: a piece at {part.Offset + obj.Transform.Position} stands on the work spot {s.Name}");
                // The mouths of corridors and doors, a step into the room.
                foreach (var f in map.Floors)
                {
                    if (!f.IsGate && !f.Name.StartsWith("Corridor", StringComparison.Ordinal)) continue;
                    Assert.False(Overlaps(foot, f.MinX - 0.6f, f.MinZ - 0.6f, f.MaxX + 0.6f, f.MaxZ + 0.6f),
                        $"{obj.Name}: a piece at {part.Offset + obj.Transform.Position} blocks the way through {f.Name}");
                }
            }
        }
    }

    [Fact]
    public void Every_room_has_its_own_floor_and_its_name_on_it()
    {
        using var game = GameFixture.Start();
        var map = game.Host.Game.Data.Map;
        var rooms = map.Floors.Where(f => !f.IsGate && !f.Name.StartsWith("Corridor", StringComparison.Ordinal)).ToList();
        Assert.Equal(rooms.Count, rooms.Select(RoomLooks.FloorColor).Distinct().Count());
        foreach (var room in rooms)
        {
            // The indexer throws for a room without an entry, so a forgotten sign fails here too.
            var sign = RoomLooks.Signs[room.Name];
            Assert.True(room.Contains(sign.X - sign.Width / 2f, sign.Z) && room.Contains(sign.X + sign.Width / 2f, sign.Z), $"the sign of {room.Name} lies on its floor");
            Assert.Contains(game.Scene.Objects, o => o.Tag == "sign" && o.GetComponent<SpriteRenderer>()!.Sprite!.Name == RoomLooks.SignSprite(sign.Words));
        }
    }
}
