using System.Numerics;
using Crewfall.Autoplay;
using Xunit;

namespace Crewfall.Tests.Autoplay;

/// <summary>
/// The built-in player tells which crewmate a marker belongs to as a person does, by following the
/// marker from when it shows, though the layout pushes it nearer a neighbour's head than its own.
/// </summary>
public sealed class MarkerPairingTests
{
    // A flat screen: a metre of floor is 30 px, and a marker's own place is 60 px over the feet.
    static readonly Func<Vector3, Vector2> Head = floor => new Vector2(30f * floor.X, 60f);

    static SeenFigure Standing(int id, float x) => new(new Vector2(30f * x, 0f), new Vector3(x, 0f, 0f), false, false, 0, Vector3.Zero, id);

    static SeenMarker Kill(int id, float screenX) => new(MarkerKind.Kill, new Vector2(screenX, 60f), 0, id);

    /// <summary>Sees one frame (sightings are followed by their numbers) and tells whose each marker is (-1: nobody's).</summary>
    static int[] Frame(MarkerPairing pairing, SeenFigure[] figures, params SeenMarker[] markers)
    {
        pairing.Pair([.. markers], [.. figures], Head);
        return markers.Select(m => pairing.FigureOf(m.Screen, lying: false)?.Id ?? -1).ToArray();
    }

    [Fact]
    public void A_marker_followed_from_its_crewmate_stays_its_crewmates_when_pushed_beside_a_neighbour()
    {
        var pairing = new MarkerPairing();
        // Crewmate 1 at 0 m, crewmate 2 at 2 m (60 px), each marker over its head.
        SeenFigure[] crew = [Standing(1, 0f), Standing(2, 2f)];
        Assert.Equal([1, 2], Frame(pairing, crew, Kill(10, 0f), Kill(20, 60f)));
        // Both pushed to the right a few pixels a frame, off the impostor standing on crewmate 1's
        // left: marker 10 ends nearer crewmate 2's head (25 px) than its own (35 px).
        for (float push = 5f; push <= 35f; push += 5f)
            Assert.Equal([1, 2], Frame(pairing, crew, Kill(10, push), Kill(20, 60f + push)));
        // Seen afresh (no one followed them there), the same picture reads the other way.
        Assert.Equal([2, 1], Frame(new MarkerPairing(), crew, Kill(10, 35f), Kill(20, 95f)));
    }

    [Fact]
    public void Markers_seen_for_the_first_time_go_with_the_nearest_heads_and_one_left_over_with_the_figure_left_over()
    {
        var pairing = new MarkerPairing();
        SeenFigure[] crew = [Standing(1, 0f), Standing(2, 3f), Standing(3, 20f)];
        // Two markers near crewmates 1 and 2, and one pushed far from crewmate 3, out of the near reach.
        Assert.Equal([2, 1, 3], Frame(pairing, crew, Kill(10, 85f), Kill(20, 5f), Kill(30, 600f + MarkerPairing.PairPixels)));
    }

    [Fact]
    public void A_followed_pair_gives_way_to_a_head_the_marker_plainly_floats_over_and_ends_with_its_figure()
    {
        var pairing = new MarkerPairing();
        SeenFigure[] crew = [Standing(1, 0f), Standing(2, 3f)];
        Assert.Equal([1], Frame(pairing, crew, Kill(10, 0f)));
        Assert.Equal([1], Frame(pairing, crew, Kill(10, 50f)));
        // Over crewmate 2's head: the two met, and the eye took one for the other.
        Assert.Equal([2], Frame(pairing, crew, Kill(10, 88f)));
        Assert.Equal([2], Frame(pairing, crew, Kill(10, 40f)));
        // Crewmate 2 lost from sight and seen again, a new sighting: the marker is paired afresh.
        Assert.Equal([1], Frame(pairing, [Standing(1, 0f), Standing(3, 3f)], Kill(10, 40f)));
    }
}
