using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Characters;

/// <summary>
/// Where a crewmate's indicator goes. A crewmate the player can see needs none; one out of the
/// window gets its icon pinned just inside the window's edge, on the line from the window's
/// centre towards it, with an arrow pointing out at it.
/// </summary>
public static class EdgeIndicator
{
    /// <summary>How high on the body the on-screen test looks: its middle.</summary>
    public const float BodyCentre = 1f;
    /// <summary>How far in from the window's sides the icon's centre is kept, in canvas units.</summary>
    public const float SideInset = 80f;
    /// <summary>How far up from the bottom: clear of the advert banner.</summary>
    public const float BottomInset = 230f;
    /// <summary>How far down from the top: under the level title, the task bar and the goal, arrow and all.</summary>
    public const float TopInset = 420f;
    /// <summary>How far down from the top while the coach's line stands in its upper place: under it as well.</summary>
    public const float CoachTopInset = 590f;

    /// <summary>The top inset now, in canvas units: lower while the coach's line is up under the goal.</summary>
    public static float Top(bool coachLineUp) => coachLineUp ? CoachTopInset : TopInset;
    /// <summary>How far from the icon's centre its arrow sits, in canvas units.</summary>
    public const float ArrowReach = 72f;

    /// <summary>Whether a point projected to the screen (pixels, y up, and its depth) lies inside a window of this size.</summary>
    public static bool OnScreen(Vector3 screen, float width, float height) =>
        screen.Z > 0f && screen.X >= 0f && screen.X <= width && screen.Y >= 0f && screen.Y <= height;

    /// <summary>
    /// The icon's place for a point off the screen: the window's centre moved towards the point
    /// until it meets the window shrunk by the insets (pixels). <paramref name="direction"/> is the
    /// unit vector from the icon out towards the point.
    /// </summary>
    public static Vector2 Pin(Vector3 screen, float width, float height, float side, float bottom, float top, out Vector2 direction)
    {
        Vector2 centre = new(width * 0.5f, height * 0.5f);
        Vector2 p = new(screen.X, screen.Y);
        // A point behind the camera projects mirrored through the centre.
        if (screen.Z <= 0f) p = 2f * centre - p;
        Vector2 d = p - centre;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0f, 1f);
        direction = Vector2.Normalize(d);
        float minX = MathF.Min(side, centre.X), maxX = MathF.Max(width - side, centre.X);
        float minY = MathF.Min(bottom, centre.Y), maxY = MathF.Max(height - top, centre.Y);
        // The largest step along the direction that stays inside the shrunk window.
        float k = float.MaxValue;
        if (d.X > 0f) k = MathF.Min(k, (maxX - centre.X) / d.X);
        else if (d.X < 0f) k = MathF.Min(k, (minX - centre.X) / d.X);
        if (d.Y > 0f) k = MathF.Min(k, (maxY - centre.Y) / d.Y);
        else if (d.Y < 0f) k = MathF.Min(k, (minY - centre.Y) / d.Y);
        return centre + d * k;
    }

    /// <summary>Turns an indicator's arrow (its first child, painted pointing up) to point along <paramref name="direction"/> (screen, y up).</summary>
    public static void PointArrow(Image icon, Vector2 direction)
    {
        if (icon.Transform.ChildCount == 0) return;
        var arrow = icon.Transform.GetChild(0);
        arrow.LocalPosition = new Vector3(direction * ArrowReach, 0f);
        arrow.LocalRotation = Rotations.FromBasis(new Vector3(direction.Y, -direction.X, 0f), new Vector3(direction, 0f), Vector3.UnitZ);
        var image = arrow.SceneObject.GetComponent<Image>();
        if (image != null) image.Color = icon.Color;
    }
}
