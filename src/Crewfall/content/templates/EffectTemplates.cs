/*
 * Makes prefabs for small, short-lived or attached objects: each prefab pairs a name with a
 * factory, and no object is built until that factory runs. The hit effect, confetti, coin and
 * emotes carry an AutoDisable whose _time limits how long they stay up. The progress bar, light
 * and indicator have no such timer, so their user has to put them away.
 */
using System.Globalization;
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Content.Templates;

/// <summary>The small pooled things: progress bar, hit effect, carried light, indicator, flying coin, emotes.</summary>
internal static class EffectTemplates
{
    /// <summary>
    /// The backing, the fill, the pivot and the fill's offset all derive from this width, so the
    /// bar keeps its left anchor when the value changes.
    /// </summary>
    public const float BarWidth = 2.4f;
    const float BarHeight = 0.36f;

    public static Prefab TaskProcess() => new("TaskProcess", () =>
    {
        var root = new SceneObject("TaskProcess") { Tag = "bar" };
        var back = root.AddComponent<SpriteRenderer>();
        back.Sprite = new Sprite("bar/back");
        // Neither sprite turns to the camera by itself; FaceCamera on the root turns the whole
        // bar, which keeps fill and backing lined up.
        back.Billboard = false;
        // The extra 0.16 leaves a border of 0.08 on each side of the fill.
        back.Size = new Vector2(BarWidth + 0.16f, BarHeight + 0.16f);
        back.Color = Color.FromBytes(25, 30, 45);
        var scale = new SceneObject("Scale", root.Transform);
        // The pivot lies on the bar's left edge and the fill is moved back by half the width, so
        // scaling this object in X shrinks the fill towards the left. At a scale of 0.5 the fill's
        // centre is at -1.2 + 0.6 = -0.6 and it spans -1.2 to 0.
        scale.Transform.LocalPosition = new Vector3(-BarWidth / 2f, 0f, 0f);
        var fill = new SceneObject("Fill", scale.Transform) { Tag = "bar-fill" };
        // The small Z offset keeps the fill out of the backing's plane, where the two would
        // compete for the same depth.
        fill.Transform.LocalPosition = new Vector3(BarWidth / 2f, 0f, -0.02f);
        var fillSprite = fill.AddComponent<SpriteRenderer>();
        fillSprite.Sprite = new Sprite("bar/fill");
        fillSprite.Billboard = false;
        fillSprite.Size = new Vector2(BarWidth, BarHeight);
        root.AddComponent<FaceCamera>();
        var bar = root.AddComponent<TaskProcess>();
        bar.m_spriteFill = fillSprite;
        return root;
    });

    public static Prefab EffectAttack() => new("EffectAttack", () =>
    {
        var root = new SceneObject("EffectAttack") { Tag = "effect" };
        var fx = root.AddComponent<ParticleEffect>();
        fx.Kind = "hit";
        fx.Duration = 0.6f;
        fx.Color = Color.FromBytes(255, 230, 120);
        // Has to outlast the 0.6 s burst, or the effect would be cut off while still playing.
        root.AddComponent<AutoDisable>()._time = 1f;
        return root;
    });

    /// <summary>The victory beat's burst of paper over the impostor's win pose.</summary>
    public static Prefab Confetti() => new("Confetti", () =>
    {
        var root = new SceneObject("Confetti") { Tag = "effect" };
        var fx = root.AddComponent<ParticleEffect>();
        fx.Kind = "confetti";
        fx.Duration = 1.5f;
        fx.Color = Color.White;
        // Only 0.1 s longer than the burst, so a longer Duration needs a longer time here too.
        root.AddComponent<AutoDisable>()._time = 1.6f;
        return root;
    });

    public static Prefab PointLight() => new("PointLight", () =>
    {
        var root = new SceneObject("PointLight");
        var light = root.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Range = 16f;
        light.Intensity = 1.6f;
        light.Color = LampTint.Warm;
        root.AddComponent<LampTint>();
        return root;
    });

    public static Prefab IconCrewmate() => new("IconCrewmate", () =>
    {
        var root = new SceneObject("IconCrewmate") { Tag = "indicator" };
        var image = root.AddComponent<Image>();
        image.Sprite = new Sprite("icon/indicator");
        // Keeps the icon from catching taps meant for what lies beneath it; the arrow is set the
        // same way.
        image.RaycastTarget = false;
        image.Rect.SizeDelta = new Vector2(90f, 90f);
        // Points out of the window at the crewmate; turned and tinted with the icon.
        var arrow = new SceneObject("Arrow", root.Transform) { Tag = "indicator-arrow" };
        var arrowImage = arrow.AddComponent<Image>();
        arrowImage.Sprite = new Sprite("ui/arrow");
        arrowImage.RaycastTarget = false;
        arrowImage.Rect.SizeDelta = new Vector2(56f, 56f);
        return root;
    });

    /// <summary>
    /// A flying coin of the level-complete screen, on the screen canvas. It goes back to the pool a
    /// little after its flight (or at once when the next level's start screen is up, which is when a
    /// flight has been cut short).
    /// </summary>
    public static Prefab Coin() => new("Coin", () =>
    {
        var root = new SceneObject("Coin") { Tag = "coin" };
        var image = root.AddComponent<Image>();
        image.Sprite = new Sprite("ui/coin");
        image.RaycastTarget = false;
        image.Rect.SizeDelta = new Vector2(70f, 70f);
        // A flight made longer than this would lose its coin on the way.
        root.AddComponent<AutoDisable>()._time = 0.8f;
        return root;
    });

    /// <summary>
    /// The factory captures both arguments, so each prefab keeps its own name and sprite; the name
    /// serves the prefab and its root object alike.
    /// </summary>
    public static Prefab Emote(string name, string sprite) => new(name, () =>
    {
        var root = new SceneObject(name) { Tag = "emote" };
        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(sprite);
        renderer.Size = new Vector2(1.1f, 1.1f);
        root.AddComponent<AutoDisable>()._time = 2f;
        return root;
    });

    /// <summary>
    /// Runs lazily and makes new prefabs each time it is enumerated, so a caller that needs the
    /// same instances again has to keep them. Yields Sad_0 and Sad_1, then Happy_0 to Happy_4.
    /// </summary>
    public static IEnumerable<(Prefab Prefab, string Name)> Emotes()
    {
        // Each index needs a sprite to match, so a third sad emote would ask for "emote/sad_2".
        for (int i = 0; i < 2; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            yield return (Emote("Sad_" + n, "emote/sad_" + n), "Sad_" + n);
        }
        for (int i = 0; i < 5; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            yield return (Emote("Happy_" + n, "emote/happy_" + n), "Happy_" + n);
        }
    }
}
