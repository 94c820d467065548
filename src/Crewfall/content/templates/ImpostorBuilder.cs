/*
 * Assembles the player's character as one object tree in a single call to Build. The root gets its
 * agent and skin changer, then the shared body parts, and the four hand props hang from the right
 * hand those parts supply. The later steps only wire references between these pieces, so the parts
 * and props must exist first. The caller supplies the joystick images and canvas, and gets back
 * the control component rather than the root object.
 */
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Content.World;
using Crewfall.Platform;

namespace Crewfall.Content.Templates;

/// <summary>The player's character, with its props, appearance changer and the joystick it reads.</summary>
internal static class ImpostorBuilder
{
    public const float WalkSpeed = 6f;
    /// <summary>
    /// Alpha 120 of 255 leaves the shape a little under half opaque.
    /// </summary>
    public static readonly Color Silhouette = Color.FromBytes(255, 236, 236, 120);

    public static ImposterControl Build(Looks.Looks looks, Image ring, Image knob, Canvas canvas)
    {
        var root = new SceneObject("Impostor") { Tag = "impostor" };
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = WalkSpeed;
        agent.Acceleration = 40f;
        var skin = root.AddComponent<ChangeSkin>();
        var parts = CharacterParts.Build(root, looks.SkinColors[0], looks.Hats[0]);

        var knife = CharacterParts.Prop("Knife", parts.RightHand, looks.Knives[0].Mesh, looks.Knives[0].MakeMaterials());
        var gun = CharacterParts.Prop("Gun", parts.RightHand, looks.Guns[0].Mesh, looks.Guns[0].MakeMaterials());
        var hand = CharacterParts.Prop("Hand", parts.RightHand, Props.HandMesh, Props.HandMaterials());
        var broom = CharacterParts.Prop("Broom", parts.RightHand, Props.BroomMesh, Props.BroomMaterials());

        // The order gives hats, knives, then guns; crewmates and ghosts also add their hats first,
        // but only four of them.
        skin.m_meshChanges.Add(CharacterParts.VariantsFor(parts.HatRenderer, looks.Hats));
        skin.m_meshChanges.Add(CharacterParts.VariantsFor(knife.GetComponent<MeshRenderer>()!, looks.Knives));
        skin.m_meshChanges.Add(CharacterParts.VariantsFor(gun.GetComponent<MeshRenderer>()!, looks.Guns));
        skin.m_SkinMeshChangeColor.Add(parts.Body);
        skin.m_SkinMeshChangeColor.Add(parts.Backpack);
        // The player's character stands out: a dark rim round its body, and a pale shape of it
        // where a wall hides it.
        var behind = root.AddComponent<BehindWalls>();
        // Runs through body, backpack, then legs; the hat, visor and props get neither rim nor
        // silhouette here.
        foreach (var r in parts.Legs.Prepend(parts.Backpack).Prepend(parts.Body))
        {
            r.Outlined = true;
            r.SilhouetteColor = Silhouette;
            behind.m_renderers.Add(r);
        }

        // Hangs from the root, not the rig as the sweat does, so posing the rig does not move it.
        var center = new SceneObject("Center", root.Transform);
        center.Transform.LocalPosition = new Vector3(0f, 1.05f, 0f);
        var sweat = CharacterParts.Billboard("Sweat", parts.Rig, new Vector3(0.7f, 2.2f, 0.2f), "fx/sweat", 0.8f);
        CharacterParts.Badge(root.Transform);
        sweat.SetActive(false);

        var showcase = root.AddComponent<Crewfall.Screens.HandShowcase>();
        showcase.m_hand = parts.RightHand;
        // Only the knife and gun are listed, though the bare hand and broom share the same parent.
        showcase.m_props.Add(knife.Transform);
        showcase.m_props.Add(gun.Transform);

        var impostor = root.AddComponent<ImposterControl>();
        impostor.m_gun = gun;
        impostor.m_knife = knife;
        impostor.m_hand = hand;
        impostor.m_Broom = broom;
        impostor.m_center = center.Transform;
        impostor.m_effectSweating = sweat;
        impostor._imgOuter = ring;
        impostor._imgCircle = knob;
        impostor.parentCanvasOfImageToMove = canvas;
        return impostor;
    }
}
