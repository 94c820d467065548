using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Content.Screens;

/// <summary>
/// Plays the chest's three animations on its picture, from the animation on track 0 and its
/// time: "fall down" drops it from above the screen with a bounce and a squash as it lands,
/// "idle3" rocks it gently now and then, "open phase1" shakes it harder and harder until the lid
/// flies open (the open picture) with a pop.
/// </summary>
internal sealed class ChestPose : Behaviour
{
    public SkeletonGraphic? m_skeleton;
    public Image? m_image;
    public Vector2 m_rest;

    public const float FallTime = 0.8f;
    public const float OpenAt = 0.9f;
    const float FallFrom = 1400f;

    /// <summary>The boss's own chest, not the adverts' wooden one.</summary>
    public static readonly Sprite Closed = new("ui/boss_chest");
    public static readonly Sprite Opened = new("ui/boss_chest_open");

    // Shown, the chest is about to fall: it starts above the screen, not where it was left last time.
    protected internal override void OnEnable() => Pose("fall down", 0f);

    protected internal override void Update()
    {
        if (m_skeleton == null) return;
        Pose(m_skeleton.CurrentAnimation, m_skeleton.Time);
    }

    void Pose(string? animation, float t)
    {
        if (m_image == null) return;
        Vector2 offset = Vector2.Zero;
        Vector2 scale = Vector2.One;
        var sprite = Closed;
        switch (animation)
        {
            case "fall down":
                if (t < FallTime * 0.6f)
                {
                    // Falling, faster and faster.
                    float k = t / (FallTime * 0.6f);
                    offset.Y = FallFrom * (1f - k * k);
                }
                else
                {
                    // A small bounce, squashed where it hits.
                    float k = Math.Min(1f, (t - FallTime * 0.6f) / (FallTime * 0.4f));
                    offset.Y = 90f * MathF.Sin(k * MathF.PI);
                    float squash = 0.16f * (1f - k) * MathF.Cos(k * MathF.PI * 0.5f);
                    scale = new Vector2(1f + squash, 1f - squash);
                }
                break;
            case "idle3":
            {
                // A rock every two seconds, still in between.
                float cycle = t % 2f;
                if (cycle < 0.5f) offset.X = 16f * MathF.Sin(cycle / 0.5f * MathF.Tau * 2f) * (1f - cycle / 0.5f);
                offset.Y = 6f * MathF.Sin(t * MathF.PI);
                break;
            }
            case "open phase1":
                if (t < OpenAt)
                {
                    float k = t / OpenAt;
                    offset.X = 24f * k * MathF.Sin(t * 60f);
                    scale = new Vector2(1f + 0.05f * k, 1f - 0.05f * k);
                }
                else
                {
                    sprite = Opened;
                    float k = Math.Min(1f, (t - OpenAt) / 0.3f);
                    float pop = 0.18f * MathF.Sin(k * MathF.PI);
                    scale = new Vector2(1f + pop, 1f + pop);
                }
                break;
        }
        m_image.Sprite = sprite;
        m_image.Rect.AnchoredPosition = m_rest + offset;
        m_image.Transform.LocalScale = new Vector3(scale, 1f);
    }
}
