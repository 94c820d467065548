using System.Numerics;
using Crewfall.Characters;
using Crewfall.Platform;

namespace Crewfall.Content.Templates;

/// <summary>The danger cue's pieces: an eye to float over each witness and a ring to lie on the floor round it.</summary>
internal static class WitnessCueBuilder
{
    /// <summary>As many as a level has crewmates that could watch another at once.</summary>
    public const int Witnesses = 8;

    public static readonly Color RingColor = Color.FromBytes(235, 50, 60, 150);

    public static void Build(SceneObject owner)
    {
        var cue = owner.AddComponent<WitnessCue>();
        var root = new SceneObject("WitnessCue");
        for (int i = 0; i < Witnesses; i++)
        {
            var eye = CharacterParts.Billboard("WitnessEye", root.Transform, Vector3.Zero, "fx/eye", WitnessCue.EyeSize);
            eye.SetActive(false);
            cue.m_eyes.Add(eye);

            var ring = new SceneObject("WitnessReach", root.Transform) { Tag = "reach" };
            // Lying on the floor.
            ring.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
            var sprite = ring.AddComponent<SpriteRenderer>();
            sprite.Sprite = new Sprite("fx/reach");
            sprite.Billboard = false;
            sprite.Color = RingColor;
            ring.SetActive(false);
            cue.m_rings.Add(sprite);
        }
    }
}
