using System.Numerics;
using Crewfall.Content.Templates;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Content.Screens;

/// <summary>
/// The coach on the play panel: a line on a dark band, under the goal or over the banner, an
/// arrow beside the task bar, and a hand in the world that taps beside what the line is about.
/// </summary>
internal static class CoachBuilder
{
    /// <summary>The line's band: narrow enough to keep clear of the indicators at the window's sides.</summary>
    static readonly Vector2 BoxSize = new(820f, 140f);
    /// <summary>Under the goal text (which reaches 295 down from the top).</summary>
    static readonly Vector2 TopSlot = new(0f, -385f);
    /// <summary>Over the advert banner (150 high) and under the steering hand of the first level.</summary>
    static readonly Vector2 BottomSlot = new(0f, 290f);

    public static Coach Build(Transform playPanel)
    {
        var obj = new SceneObject("Coach", playPanel);
        obj.AddComponent<RectTransform>().Stretch();
        var coach = obj.AddComponent<Coach>();
        var box = UiKit.Image("CoachBox", obj.Transform, "ui/panel", Color.FromBytes(12, 16, 34, 215), UiKit.Top, TopSlot, BoxSize);
        box.CornerRadius = 34f;
        var line = UiKit.Text("CoachLine", box.Transform, "", 42f, UiKit.Center, Vector2.Zero, BoxSize - new Vector2(30f, 16f), Color.FromBytes(255, 236, 150));
        box.SceneObject.SetActive(false);
        coach.m_box = box;
        coach.m_line = line;
        coach.m_topSlot = TopSlot;
        coach.m_bottomSlot = BottomSlot;

        // Left of the task bar (720 wide, 160 down), clear of the crew count above it, pointing right at it.
        var arrow = UiKit.Image("CoachArrow", obj.Transform, "ui/arrow", Color.FromBytes(255, 220, 90), UiKit.Top, new Vector2(-428f, -172f), new Vector2(70f, 70f));
        arrow.Transform.LocalRotation = Rotations.Euler(0f, 0f, -90f);
        arrow.SceneObject.SetActive(false);
        coach.m_arrow = arrow;

        // The hand stands in the world, beside the marker or door button it taps towards.
        var world = new SceneObject("CoachPointer");
        var hand = CharacterParts.Billboard("CoachHand", world.Transform, Vector3.Zero, "ui/hand", 1.5f);
        var tap = hand.AddComponent<TapHint>();
        tap.m_size = 1.5f;
        tap.m_markerRadius = CrewmateTemplate.MarkerSize / 2f;
        hand.SetActive(false);
        coach.m_hand = tap;
        return coach;
    }
}
