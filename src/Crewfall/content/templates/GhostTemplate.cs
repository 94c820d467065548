using System.Numerics;
using Crewfall.Characters;
using Crewfall.Platform;

namespace Crewfall.Content.Templates;

/// <summary>
/// The pooled ghost: a crewmate's body, visor, backpack and hat (variants 0 to 3) with a
/// see-through visor, and no agent, for a ghost floats through walls. Every copy builds its own
/// materials, so fading one ghost never fades another character.
/// </summary>
internal static class GhostTemplate
{
    public const int HatVariants = 4;

    public static Prefab Make(Looks.Looks looks) => new("Ghost", () => Build(looks));

    static SceneObject Build(Looks.Looks looks)
    {
        var root = new SceneObject("Ghost") { Tag = "ghost" };
        var skin = root.AddComponent<ChangeSkin>();
        // The model (with its animation controller) is the first child.
        var parts = CharacterParts.Build(root, looks.SkinColors[0].WithAlpha(GhostControl.Alpha), looks.Hats[0], translucent: true);
        skin.m_meshChanges.Add(CharacterParts.VariantsFor(parts.HatRenderer, looks.Hats.Take(HatVariants)));
        skin.m_SkinMeshChangeColor.Add(parts.Body);
        skin.m_SkinMeshChangeColor.Add(parts.Backpack);
        // A soft glow of the crewmate's colour about the see-through body.
        var glow = CharacterParts.Billboard("Glow", parts.Rig, new Vector3(0f, 1.1f, 0f), "fx/glow", 3.8f);
        var glowSprite = glow.GetComponent<SpriteRenderer>()!;
        glowSprite.Additive = true;
        var tint = glow.AddComponent<GhostGlow>();
        tint.m_body = parts.Body;
        tint.m_glow = glowSprite;
        root.AddComponent<GhostControl>();
        return root;
    }
}
