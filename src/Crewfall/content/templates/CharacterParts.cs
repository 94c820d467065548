using System.Numerics;
using Crewfall.Characters;
using Crewfall.Content.Looks;
using Crewfall.Content.World;
using Crewfall.Platform;

namespace Crewfall.Content.Templates;

/// <summary>The parts every character is made of, under the "Model" child that carries its animation controller.</summary>
internal sealed class CharacterParts
{
    public required SceneObject Model { get; init; }
    public required Animator Animator { get; init; }
    public required Transform Rig { get; init; }
    public required MeshRenderer Body { get; init; }
    public required MeshRenderer Backpack { get; init; }
    public required SceneObject Head { get; init; }
    public required SceneObject BackPackObject { get; init; }
    public required SceneObject Hat { get; init; }
    public required MeshRenderer HatRenderer { get; init; }
    public required Transform RightHand { get; init; }
    /// <summary>The legs, stepping under the hem; none on a see-through character (a ghost floats).</summary>
    public required MeshRenderer[] Legs { get; init; }

    /// <summary>
    /// Measured in Rig's space, so a hat placed here has to be a child of Rig. Under the boss's
    /// model scale of 2 the same point lies 4.1 above the model's origin.
    /// </summary>
    public static readonly Vector3 HeadTop = new(0f, 2.05f, 0f);

    /// <summary>
    /// State names have to match the ones CharacterPose looks up; a name it doesn't know gets the
    /// idle and walk pose. The lengths go with the pose's own timing: a strike peaks at 0.2 s,
    /// where sin(pi/2) = 1, and is back at 0 when the state hands over to Idle at 0.4 s. Death ends
    /// after 0.35 s in the same fallen pose that DeathIdle then holds.
    /// </summary>
    public static AnimationControllerDefinition CharacterAnimations() =>
        new AnimationControllerDefinition("Idle")
            .State("Idle").State("Scare").State("Work").State("Win").State("Lose").State("Clean")
            .State("Death", 0.35f, loop: false, next: "DeathIdle").State("DeathIdle")
            .State("Attack_Knife", 0.4f, false, "Idle").State("Attack_Gun", 0.4f, false, "Idle")
            .State("Attack_NoWeapon_1", 0.4f, false, "Idle").State("Attack_NoWeapon_2", 0.4f, false, "Idle")
            .State("UpGradeKnife", 0.8f, false, "Idle").State("UpGradeGun", 0.8f, false, "Idle");

    public static CharacterParts Build(SceneObject root, Color skin, LookVariant hat, bool translucent = false)
    {
        var model = new SceneObject("Model", root.Transform) { Tag = "character" };
        var animator = model.AddComponent<Animator>();
        animator.Definition = CharacterAnimations();
        var rig = new SceneObject("Rig", model.Transform);
        var pose = model.AddComponent<CharacterPose>();
        pose.Animator = animator;
        pose.Rig = rig.Transform;
        model.AddComponent<HitFlash>();

        var bodyObj = new SceneObject("Body", rig.Transform) { Tag = "character-body" };
        // A see-through body (a ghost) glows in its colour rather than taking the light.
        var body = Shapes.AddMesh(bodyObj, Shapes.CharacterBody, new Material(skin, "Skin") { Unlit = translucent });
        if (!translucent)
        {
            // What a struck body leaves, in the same skin material as the body so it wears whatever
            // colour the body is given. A ghost never lies dead.
            var corpseObj = new SceneObject("Corpse", bodyObj.Transform) { Tag = "corpse" };
            var corpse = Shapes.AddMesh(corpseObj, Shapes.Corpse, body.Materials[0], new Material(Shapes.Cut), new Material(Shapes.Bone), new Material(Shapes.InnerCut));
            corpse.Enabled = false;
            pose.Body = body;
            pose.Corpse = corpse;
        }
        // The legs wear the body's own material, so they take whatever colour the body is given.
        var legs = translucent ? [] : new[] { Leg("LeftLeg", -1f), Leg("RightLeg", 1f) };
        if (legs.Length == 2) pose.Legs = legs;

        MeshRenderer Leg(string name, float side)
        {
            var leg = new SceneObject(name, rig.Transform) { Tag = "leg" };
            leg.Transform.LocalPosition = new Vector3(side * Shapes.LegSpread, Shapes.HemHeight, 0f);
            return Shapes.AddMesh(leg, Shapes.Leg, body.Materials[0]);
        }
        var head = new SceneObject("Head", rig.Transform) { Tag = "visor" };
        head.Transform.LocalPosition = new Vector3(0f, 1.45f, 0.45f);
        Shapes.AddMesh(head, Shapes.Visor, new Material(translucent ? Palette.Visor.WithAlpha(0.2f) : Palette.Visor));
        var packObj = new SceneObject("BackPack", rig.Transform) { Tag = "backpack" };
        packObj.Transform.LocalPosition = new Vector3(0f, 1.0f, -0.6f);
        var backpack = Shapes.AddMesh(packObj, Shapes.Backpack, new Material(skin, "Skin") { Unlit = translucent });
        var hatObj = new SceneObject("Hat", rig.Transform) { Tag = "hat" };
        hatObj.Transform.LocalPosition = HeadTop;
        var hatRenderer = Shapes.AddMesh(hatObj, hat.Mesh, hat.MakeMaterials());
        var hand = new SceneObject("RightHand", rig.Transform);
        hand.Transform.LocalPosition = new Vector3(0.7f, 0.95f, 0.35f);
        return new CharacterParts
        {
            Model = model, Animator = animator, Rig = rig.Transform, Body = body, Backpack = backpack,
            Head = head, BackPackObject = packObj, Hat = hatObj, HatRenderer = hatRenderer, RightHand = hand.Transform,
            Legs = legs,
        };
    }

    /// <summary>The hat part with the given hat variants, for a character's appearance changer.</summary>
    public static MeshChange VariantsFor(MeshRenderer renderer, IEnumerable<LookVariant> variants)
    {
        // The two lists run in step: entry i of each belongs to variant i, so a variant left out
        // of one must be left out of the other. An empty sequence gives two empty lists.
        var meshes = new List<Mesh>();
        var materials = new List<Mat>();
        foreach (var v in variants)
        {
            meshes.Add(v.Mesh);
            materials.Add(new Mat(v.MakeMaterials().ToList()));
        }
        return new MeshChange(renderer, meshes, materials);
    }

    /// <summary>A picture floating over the world, always facing the camera.</summary>
    public static SceneObject Billboard(string name, Transform parent, Vector3 localPosition, string sprite, float size, string layer = "")
    {
        // Comes back active. A caller that wants it to appear later hides it, and adds any
        // collider with a radius chosen apart from the picture's size.
        var obj = new SceneObject(name, parent) { Layer = layer, Tag = "billboard" };
        obj.Transform.LocalPosition = localPosition;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(sprite);
        renderer.Size = new Vector2(size, size);
        return obj;
    }

    /// <summary>The shape a character wears while the colour-vision help is on (see <see cref="PatternBadge"/>); hidden until then.</summary>
    public static PatternBadge Badge(Transform owner)
    {
        var badge = Billboard("PatternBadge", owner, new Vector3(0f, 1.1f, -1f), "pattern/0", 0.95f);
        badge.GetComponent<SpriteRenderer>()!.Enabled = false;
        return badge.AddComponent<PatternBadge>();
    }

    /// <summary>A flat red pool on the floor, grown from nothing when its owner dies.</summary>
    public static SceneObject BloodPool(Transform parent)
    {
        var blood = new SceneObject("BloodSpill", parent) { Tag = "blood" };
        // The lift of 0.03 is on the object and not in the mesh, so it stays the same while the
        // scale grows from zero.
        blood.Transform.LocalPosition = new Vector3(0f, 0.03f, -0.4f);
        Shapes.AddMesh(blood, new Mesh("BloodSpill",
                new MeshPart(MeshShape.Cylinder, Vector3.Zero, new Vector3(2.4f, 0.04f, 2.0f)),
                new MeshPart(MeshShape.Cylinder, new Vector3(0.9f, 0f, 0.7f), new Vector3(0.9f, 0.04f, 0.8f))),
            new Material(Color.FromBytes(170, 10, 20)) { Unlit = true });
        // Zero scale is what hides the pool; the object stays active, so raising the scale is
        // enough to show it.
        blood.Transform.LocalScale = Vector3.Zero;
        return blood;
    }

    /// <summary>A little prop in the character's right hand (knife, gun, hand, broom).</summary>
    public static SceneObject Prop(string name, Transform hand, Mesh mesh, params Material[] materials)
    {
        // Sits at the hand with no offset or turn, so the mesh itself has to be laid out around
        // the grip.
        var obj = new SceneObject(name, hand) { Tag = "prop" };
        Shapes.AddMesh(obj, mesh, materials);
        obj.SetActive(false);
        return obj;
    }
}
