using System.Numerics;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Content.Screens;

/// <summary>The captions: three lines near the top of the screen, under the heads-up display, each on a dark band.</summary>
internal static class CaptionsBuilder
{
    static readonly Color Band = Color.FromBytes(8, 10, 22, 200);

    public static void Build(Transform root)
    {
        var panel = UiKit.Panel("Captions", root);
        var captions = panel.AddComponent<Captions>();
        for (int i = 0; i < 3; i++)
        {
            var band = UiKit.Image("Caption" + i, panel.Transform, "ui/panel", Band, UiKit.Top, new Vector2(0f, -360f - i * 84f), new Vector2(880f, 74f));
            band.CornerRadius = 24f;
            UiKit.Text("Words", band.Transform, "", 42f, UiKit.Center, Vector2.Zero, new Vector2(840f, 66f), Color.White, outline: false).Rect.Stretch();
            captions.m_lines.Add(band);
        }
    }
}
