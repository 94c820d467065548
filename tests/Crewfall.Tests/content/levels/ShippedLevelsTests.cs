/*
 * Holds the shipped levels to design rules: crew size, length of work, starting stations, pace of
 * growth and walking distance. The station map and the catalogue are read from the data folder
 * beside the test binaries, once, and shared by the tests. The catalogue needs the map first,
 * since its stations are checked against the map's names. Tests about walking use RoomHops, which
 * counts rooms between two stations over the map's floors. Failure messages number levels from
 * one, while the lists count from zero.
 */
using Crewfall.Content.Levels;
using Crewfall.Content.Map;
using Xunit;

namespace Crewfall.Tests.Content.Levels;

public sealed class ShippedLevelsTests
{
    /// <summary>
    /// Loaded on first use. A Lazy built this way also keeps an exception, so a broken file gives
    /// the same error in each test that needs it.
    /// </summary>
    private static readonly Lazy<StationMap> s_map = new(() =>
        StationMapLoader.Load(Path.Combine(AppContext.BaseDirectory, "data", "station.json"), StationMapLoader.DefaultPath));

    /// <summary>
    /// Reading Map inside the delegate loads the station map when the catalogue is first asked for,
    /// so the two need no set order of calls.
    /// </summary>
    private static readonly Lazy<LevelCatalogue> s_catalogue = new(() =>
        LevelCatalogueLoader.Load(
            Path.Combine(AppContext.BaseDirectory, "data", "levels.json"),
            LevelCatalogueLoader.DefaultPath,
            Map.Stations.Select(s => s.Name).ToHashSet(StringComparer.Ordinal)));

    private static StationMap Map => s_map.Value;

    private static IReadOnlyList<LevelData> Levels => s_catalogue.Value.Levels;

    [Fact]
    public void Catalogue_grows_from_two_crewmates_on_short_plans_to_eight()
    {
        Assert.True(Levels.Count >= 50, $"only {Levels.Count} levels");
        LevelData first = Levels[0];
        Assert.Equal(2, first.Crewmates.Count);
        // Long enough for a new player to find their way (the crew's clock runs 45 s at least), no longer.
        Assert.All(first.Crewmates, c => Assert.InRange(c.Work.Count, 2, 6));
        Assert.Equal(8, Levels.Max(l => l.Crewmates.Count));
        Assert.Equal(8, Levels[^1].Crewmates.Count);
        Assert.True(Levels[^1].Crewmates.Max(c => c.Work.Count) >= 5, "the last level has no long plans");
    }

    [Fact]
    public void Every_crewmate_has_work_of_2_to_6_seconds_worth_a_point()
    {
        for (int i = 0; i < Levels.Count; i++)
        {
            Assert.True(Levels[i].Crewmates.Count > 0, $"level {i + 1} has no crew");
            foreach (CrewmateData crewmate in Levels[i].Crewmates)
            {
                Assert.True(crewmate.Work.Count > 0, $"level {i + 1} has a crewmate with nothing to do");
                Assert.All(crewmate.Work, w =>
                {
                    Assert.InRange(w.Time, 2f, 6f);
                    Assert.Equal(1, w.Point);
                });
            }
        }
    }

    [Fact]
    public void No_two_crewmates_of_a_level_start_at_the_same_station()
    {
        for (int i = 0; i < Levels.Count; i++)
        {
            // Only the first step counts here; crewmates may still meet at a station later in
            // their plans. Work[0] needs a plan that is not empty, which the loader ensures.
            string[] firsts = Levels[i].Crewmates.Select(c => c.Work[0].Station).ToArray();
            Assert.True(firsts.Distinct().Count() == firsts.Length, $"level {i + 1} starts two crewmates together: {string.Join(", ", firsts)}");
        }
    }

    [Fact]
    public void Crew_grows_gently_and_eases_off_only_after_a_bonus_level()
    {
        for (int i = 1; i < Levels.Count; i++)
        {
            int level = i + 1;
            int before = Levels[i - 1].TotalPoints, now = Levels[i].TotalPoints;
            // True for levels 6, 11, 16 and so on. Level 1 would match as well, but the loop
            // starts at the second level because it compares with the one before.
            bool afterBonus = level % 5 == 1;
            Assert.True(now >= before || afterBonus, $"level {level} has less work ({now}) than level {level - 1} ({before})");
            // The rise is measured from the best of all earlier levels, not from the previous one.
            // After an easier level the work may therefore climb straight back: with a best of 20
            // and a dip to 15, the next level may hold up to 23.
            int highest = Levels.Take(i).Max(l => l.TotalPoints);
            Assert.True(now - highest <= 3, $"level {level} jumps to {now} points from a best of {highest}");
            int crewChange = Levels[i].Crewmates.Count - Levels[i - 1].Crewmates.Count;
            // The easing after a bonus level applies to work only; the number of crewmates must
            // not fall even there.
            Assert.True(crewChange is 0 or 1, $"level {level} changes the crew by {crewChange}");
        }
        Assert.True(Levels[^1].TotalPoints >= 6 * Levels[0].TotalPoints, "the last level is not a real race");
    }

    [Fact]
    public void First_levels_stay_in_the_hall_and_the_rooms_next_to_it()
    {
        var rooms = new RoomHops(Map);
        for (int i = 0; i < 5; i++)
        {
            foreach (WorkData work in Levels[i].Crewmates.SelectMany(c => c.Work))
            {
                string room = rooms.RoomOf(work.Station);
                // 0 means the hall itself and 1 a room next to it, reached directly or through
                // corridors.
                Assert.True(rooms.Between("Hall", room) <= 1, $"level {i + 1} sends a crewmate to {work.Station} in {room}");
            }
        }
    }

    [Fact]
    public void Plans_walk_between_neighbouring_rooms_and_later_levels_use_the_whole_station()
    {
        var rooms = new RoomHops(Map);
        int moves = 0, nextDoor = 0;
        for (int i = 0; i < Levels.Count; i++)
        {
            foreach (CrewmateData crewmate in Levels[i].Crewmates)
            {
                // Starts at the second step to look at pairs of neighbouring steps, so a plan with
                // one step adds no moves.
                for (int k = 1; k < crewmate.Work.Count; k++)
                {
                    string from = crewmate.Work[k - 1].Station, to = crewmate.Work[k].Station;
                    int hops = rooms.Between(rooms.RoomOf(from), rooms.RoomOf(to));
                    Assert.True(hops <= 2, $"level {i + 1}: {from} to {to} crosses {hops} rooms");
                    Assert.NotEqual(from, to);
                    moves++;
                    if (hops <= 1) nextDoor++;
                }
            }
        }
        // Integer division rounds the bound down: for 10 moves it is 30 / 4, so 7 is enough.
        Assert.True(nextDoor >= moves * 3 / 4, $"only {nextDoor} of {moves} moves stay in or next to their room");

        var lateRooms = Levels.Skip(Levels.Count - 10)
            .SelectMany(l => l.Crewmates).SelectMany(c => c.Work).Select(w => rooms.RoomOf(w.Station)).ToHashSet();
        // RoomOf returns only names of rooms, so equal counts mean that the last ten levels
        // together visit all of them.
        Assert.Equal(rooms.Count, lateRooms.Count);
    }

    /// <summary>
    /// How many rooms apart two rooms are along the walkable floors, with the doors that never open
    /// shut. Rooms are the floors at least 8 m across; corridors and door openings join them.
    /// </summary>
    private sealed class RoomHops
    {
        private readonly StationMap m_map;
        private readonly List<MapFloor> m_floors;

        public RoomHops(StationMap map)
        {
            m_map = map;
            // A floor without a gate is kept, and a floor with one is kept only if its door can
            // open. Dropping the others here makes paths go round doors that stay shut.
            m_floors = map.Floors.Where(f => f.Gate is not { } gate || map.FindDoor(gate).CanOpen).ToList();
        }

        public int Count => m_floors.Count(IsRoom);

        public string RoomOf(string station)
        {
            // Gate floors are left out of the lookup, so a station at a doorway is not credited to
            // the opening. A station in a corridor or on no floor fails the assertion.
            MapFloor? floor = m_map.FloorAt(m_map.FindStation(station).Position, includeGates: false);
            Assert.True(floor is not null && IsRoom(floor), $"{station} is not in a room");
            return floor.Name;
        }

        // Fewest rooms entered on the way from one room to the other (0 for the same room).
        public int Between(string from, string to)
        {
            // int.MaxValue marks a floor not reached yet. If no path exists it is also what comes
            // back, which is above the limits the tests set and so fails them.
            var cost = m_floors.ToDictionary(f => f.Name, _ => int.MaxValue);
            cost[from] = 0;
            // Passes over all pairs of floors repeat until one changes nothing. This ends because
            // a cost is only ever replaced by a smaller one and cannot go below 0.
            for (bool changed = true; changed;)
            {
                changed = false;
                foreach (MapFloor a in m_floors)
                {
                    // Skipping unreached floors also avoids adding 1 to int.MaxValue, which would
                    // wrap to a negative cost and look like the shortest path.
                    if (cost[a.Name] == int.MaxValue) continue;
                    foreach (MapFloor b in m_floors)
                    {
                        if (!a.SharesEdgeWith(b)) continue;
                        // Only stepping onto a room costs 1. Room, corridor, room is therefore 1,
                        // and a further room beyond that makes 2, however many corridor floors lie
                        // between.
                        int through = cost[a.Name] + (IsRoom(b) ? 1 : 0);
                        if (through < cost[b.Name])
                        {
                            cost[b.Name] = through;
                            changed = true;
                        }
                    }
                }
            }
            return cost[to];
        }

        /// <summary>
        /// The shorter side decides, so a corridor of 20 by 3 is not a room despite its length.
        /// </summary>
        private static bool IsRoom(MapFloor floor) => !floor.IsGate && MathF.Min(floor.SizeX, floor.SizeZ) >= 8;
    }
}
