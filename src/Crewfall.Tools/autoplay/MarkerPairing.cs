using System.Numerics;

namespace Crewfall.Autoplay;

/// <summary>
/// Which figure each marker on the screen belongs to, as a person tells it. A marker floats over
/// its figure's head, but markers are pushed apart in a crowd and off the impostor, so a marker can
/// come to float nearer a neighbour's head than its own. A person follows a marker from when it
/// shows, as it moves with its figure: a marker and a figure paired in one frame count as nearer
/// each other in the next, while the eye follows both. Pairs are made for the whole screen at once,
/// nearest first, each marker and each figure used once: a kill marker with a standing figure, a
/// clean marker with a body.
/// </summary>
public sealed class MarkerPairing
{
    /// <summary>How far from the head it floats over a pushed marker may be drawn, in pixels, to be paired at sight.</summary>
    public const float PairPixels = 180f;
    /// <summary>
    /// How much nearer a marker counts to the figure the eye has followed it with: enough to keep
    /// a pair through the pushes of a crowd, not enough to hold a marker that has come to float
    /// plainly over another head (two crewmates met where the eye could not tell them apart).
    /// </summary>
    public const float FollowedPixels = 20f;

    readonly List<(Vector2 Marker, SeenFigure Figure)> _pairs = new(32);
    readonly List<(float Distance, int Marker, int Figure)> _candidates = new(64);
    // The pairs of the last frame and of this one, by the numbers the eye follows them by.
    List<(int Marker, int Figure)> _held = new(32), _holding = new(32);

    /// <summary>
    /// Pairs this frame's markers with its figures; <paramref name="head"/> tells where on the
    /// screen a marker floats over a figure standing or lying at a floor point when nothing pushes it.
    /// </summary>
    public void Pair(List<SeenMarker> markers, List<SeenFigure> figures, Func<Vector3, Vector2> head)
    {
        _pairs.Clear();
        _candidates.Clear();
        (_held, _holding) = (_holding, _held);
        _holding.Clear();
        for (int m = 0; m < markers.Count; m++)
        {
            if (markers[m].Kind == MarkerKind.Door) continue;
            bool lying = markers[m].Kind == MarkerKind.Clean;
            for (int f = 0; f < figures.Count; f++)
            {
                if (figures[f].IsMe || figures[f].Lying != lying) continue;
                // A pair the eye has followed counts as a little nearer.
                float d = Vector2.Distance(head(figures[f].Floor), markers[m].Screen);
                if (Held(markers[m].Id, figures[f].Id)) d = MathF.Max(0f, d - FollowedPixels);
                _candidates.Add((d, m, f));
            }
        }
        _candidates.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        // Near pairs first; then a marker left over goes with a figure left over, however far the
        // fan has pushed it (the only marker on the screen is the only crewmate's).
        ulong usedMarkers = 0, usedFigures = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var (d, m, f) in _candidates)
            {
                if (pass == 0 && d >= PairPixels) break;
                if (m >= 64 || f >= 64 || (usedMarkers & (1UL << m)) != 0 || (usedFigures & (1UL << f)) != 0) continue;
                usedMarkers |= 1UL << m;
                usedFigures |= 1UL << f;
                _pairs.Add((markers[m].Screen, figures[f]));
                if (markers[m].Id != 0 && figures[f].Id != 0) _holding.Add((markers[m].Id, figures[f].Id));
            }
        }
    }

    bool Held(int marker, int figure)
    {
        if (marker == 0 || figure == 0) return false;
        foreach (var (m, f) in _held)
            if (m == marker && f == figure) return true;
        return false;
    }

    /// <summary>The figure (standing for a kill marker, lying for a clean one) the marker at that point was paired with, or null.</summary>
    public SeenFigure? FigureOf(Vector2 marker, bool lying)
    {
        foreach (var (at, figure) in _pairs)
            if (at == marker && figure.Lying == lying) return figure;
        return null;
    }
}
