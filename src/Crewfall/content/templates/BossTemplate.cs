using Crewfall.Core;
using System.Numerics;
using Crewfall.Boss;
using Crewfall.Content.World;
using Crewfall.Platform;

namespace Crewfall.Content.Templates;

/// <summary>
/// The pooled boss: the character model at twice the size in dark armour with a glowing red
/// visor and heavy fists, one hat per hat variant (the boss shows one), a big blood pool, a dust
/// burst for its landing and its strikes, a kill marker high over its head, and a walking agent.
/// </summary>
internal static class BossTemplate
{
    public const float ModelScale = 2f;
    /// <summary>Height of the kill marker: over the boss's head and hat, under its health bar.</summary>
    public const float MarkerHeight = 5.1f;

    static readonly Color Armour = Color.FromBytes(34, 34, 44);
    static readonly Color ArmourEdge = Color.FromBytes(70, 20, 28);
    static readonly Color Glare = Color.FromBytes(255, 40, 30);

    /// <param name="windUp">Seconds from the start of a swing to its strike, as the boss's controller times it.</param>
    public static Prefab Make(Looks.Looks looks, float windUp) => new("Boss", () => Build(looks, windUp));

    public static AnimationControllerDefinition Animations(float windUp) =>
        new AnimationControllerDefinition("Idle")
            .State("Idle")
            .State("Attack_1", BossPose.SwingLength(windUp), loop: false, next: "Idle")
            .State("Attack_2", BossPose.SwingLength(windUp), loop: false, next: "Idle")
            .State("Knockback", BossPose.KnockbackLength, loop: false, next: "Idle")
            .State("Death", BossPose.DeathLength, loop: false);

    static SceneObject Build(Looks.Looks looks, float windUp)
    {
        var root = new SceneObject("Boss") { Tag = "boss" };
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = 4f;
        agent.Acceleration = 20f;
        // A heavy body turns slower than the crew.
        agent.AngularSpeed = 400f;

        // The model must stay the first child: the controller takes its animation controller from there.
        var parts = CharacterParts.Build(root, looks.SkinColors[0], looks.Hats[0]);
        parts.Model.Transform.LocalScale = new Vector3(ModelScale);
        parts.Animator.Definition = Animations(windUp);
        var stockPose = parts.Model.GetComponent<CharacterPose>();
        if (stockPose != null) stockPose.Animator = null;
        var visor = parts.Head.GetComponent<MeshRenderer>()?.Material;
        if (visor != null)
        {
            visor.Color = Glare;
            visor.Unlit = true;
        }
        AddArmour(parts.Rig);
        var (left, right) = AddFists(parts.Rig);
        var pose = parts.Model.AddComponent<BossPose>();
        pose.WindUp = windUp;
        pose.Animator = parts.Animator;
        pose.Rig = parts.Rig;
        pose.LeftFist = left;
        pose.RightFist = right;
        pose.Legs = parts.Legs;

        var boss = root.AddComponent<BossControl>();
        // Hat 0 is the bare head, which the model already wears; one more object per hat variant.
        boss.m_listHat.Add(parts.Hat);
        for (int i = 1; i < looks.Hats.Count; i++)
        {
            var hat = new SceneObject("Hat_" + i, parts.Rig) { Tag = "hat" };
            hat.Transform.LocalPosition = CharacterParts.HeadTop;
            Shapes.AddMesh(hat, looks.Hats[i].Mesh, looks.Hats[i].MakeMaterials());
            hat.SetActive(false);
            boss.m_listHat.Add(hat);
        }
        boss.m_listMeshSkin.Add(parts.Body);
        boss.m_listMeshSkin.Add(parts.Backpack);

        var marker = CharacterParts.Billboard("KillMarker", root.Transform, new Vector3(0f, MarkerHeight, 0f), "marker/kill", 1.8f, "Crewmate");
        var collider = marker.AddComponent<Collider>();
        collider.Radius = 1.3f;
        marker.AddComponent<Crewfall.Characters.FanOffset>();
        marker.SetActive(false);
        boss.m_objectShowKill = marker;

        boss.m_BloodSpill = BloodPool(root.Transform);
        boss.m_swingWarning = BuildSwingWarning(root.Transform, boss);

        var effectObj = new SceneObject("Effect", root.Transform) { Tag = "effect" };
        var effect = effectObj.AddComponent<ParticleEffect>();
        effect.Kind = "puff";
        effect.Duration = 0.8f;
        effect.Color = Color.FromBytes(190, 185, 175);
        effect.PlayOnEnable = false;
        boss.m_effect = effect;
        return root;
    }

    /// <summary>Shoulder plates with spikes, a belt and a collar, all dark.</summary>
    static void AddArmour(Transform rig)
    {
        var armour = new SceneObject("Armour", rig) { Tag = "armour" };
        Shapes.AddMesh(armour, new Mesh("BossArmour",
                new MeshPart(MeshShape.Sphere, new Vector3(-0.6f, 1.5f, 0f), new Vector3(0.55f, 0.4f, 0.6f)),
                new MeshPart(MeshShape.Sphere, new Vector3(0.6f, 1.5f, 0f), new Vector3(0.55f, 0.4f, 0.6f)),
                new MeshPart(MeshShape.Cone, new Vector3(-0.7f, 1.8f, 0f), new Vector3(0.2f, 0.35f, 0.2f), new Vector3(0f, 0f, 25f), 1),
                new MeshPart(MeshShape.Cone, new Vector3(0.7f, 1.8f, 0f), new Vector3(0.2f, 0.35f, 0.2f), new Vector3(0f, 0f, -25f), 1),
                new MeshPart(MeshShape.Cylinder, new Vector3(0f, 0.72f, 0f), new Vector3(1.16f, 0.16f, 1.16f)),
                new MeshPart(MeshShape.Box, new Vector3(0f, 0.72f, 0.56f), new Vector3(0.3f, 0.22f, 0.06f), default, 1)),
            new Material(Armour, "Armour"), new Material(ArmourEdge, "ArmourEdge"));
    }

    static (Transform Left, Transform Right) AddFists(Transform rig)
    {
        var mesh = new Mesh("BossFist",
            new MeshPart(MeshShape.Sphere, Vector3.Zero, new Vector3(0.5f, 0.45f, 0.5f)),
            new MeshPart(MeshShape.Cone, new Vector3(0f, 0f, 0.28f), new Vector3(0.12f, 0.22f, 0.12f), new Vector3(90f, 0f, 0f), 1));
        Transform Fist(string name, float side)
        {
            var fist = new SceneObject(name, rig) { Tag = "fist" };
            fist.Transform.LocalPosition = BossPose.FistRest(side);
            Shapes.AddMesh(fist, mesh, new Material(Armour, "Fist"), new Material(ArmourEdge, "Claw"));
            return fist.Transform;
        }
        return (Fist("LeftFist", -1f), Fist("RightFist", 1f));
    }

    /// <summary>Where each swing will fall, marked on the floor: a red ring and the fill that grows in it.</summary>
    static SwingWarning BuildSwingWarning(Transform parent, BossControl boss)
    {
        var obj = new SceneObject("SwingWarning", parent) { Tag = "swing-warning" };
        var warning = obj.AddComponent<SwingWarning>();
        var size = new Vector2(2f * Tuning.Defaults.Reaches.BossDodge);
        SpriteRenderer Flat(string name, string picture, Color color)
        {
            var part = new SceneObject(name, obj.Transform);
            var sprite = part.AddComponent<SpriteRenderer>();
            sprite.Sprite = new Sprite(picture);
            sprite.Billboard = false;
            sprite.Size = size;
            sprite.Color = color;
            return sprite;
        }
        warning.m_fill = Flat("Fill", "fx/swing_fill", Color.FromBytes(240, 40, 40, 110));
        warning.m_ring = Flat("Ring", "fx/swing_ring", Color.FromBytes(255, 60, 50));
        warning.m_boss = boss;
        obj.SetActive(false);
        return warning;
    }

    /// <summary>
    /// A pool of blood half again the size of a crewmate's, lying just above the floor at its
    /// object's place and reaching back behind the boss, where its body falls.
    /// </summary>
    static SceneObject BloodPool(Transform parent)
    {
        var blood = new SceneObject("BloodSpill", parent) { Tag = "blood" };
        Shapes.AddMesh(blood, new Mesh("BossBloodSpill",
                new MeshPart(MeshShape.Cylinder, new Vector3(0f, 0.03f, -0.9f), new Vector3(3.6f, 0.04f, 3.4f)),
                new MeshPart(MeshShape.Cylinder, new Vector3(1.4f, 0.03f, 0.1f), new Vector3(1.3f, 0.04f, 1.2f)),
                new MeshPart(MeshShape.Cylinder, new Vector3(-1.3f, 0.03f, -2.2f), new Vector3(1.1f, 0.04f, 1.0f))),
            new Material(Color.FromBytes(170, 10, 20)) { Unlit = true });
        blood.Transform.LocalScale = Vector3.Zero;
        blood.SetActive(false);
        return blood;
    }
}

/// <summary>
/// Poses the boss's rig and fists from its animation controller: a heavy stomp, an overhead smash
/// and a sweeping blow that both wind up until the strike, a stagger when knocked back, a fall.
/// </summary>
internal sealed class BossPose : Component, IEngineTick
{
    /// <summary>Wind-up until the strike (as the controller times it), then the blow and the recovery.</summary>
    public static float SwingLength(float windUp) => windUp + 0.5f;
    public const float KnockbackLength = 0.5f;
    public const float DeathLength = 0.6f;
    const float BlowTime = 0.18f;

    /// <summary>Seconds from the start of a swing to its strike.</summary>
    public float WindUp { get; set; } = Core.Tuning.Defaults.Timings.BossWindUp;
    public Animator? Animator { get; set; }
    public Transform? Rig { get; set; }
    public Transform? LeftFist { get; set; }
    public Transform? RightFist { get; set; }
    /// <summary>The left and the right leg, stomping as it chases.</summary>
    public MeshRenderer[]? Legs { get; set; }

    /// <summary>How far a leg swings in the heavy stomp, in degrees.</summary>
    const float StompSwing = 24f;

    public static Vector3 FistRest(float side) => new(0.78f * side, 0.95f, 0.25f);

    void IEngineTick.EngineTick(float deltaTime)
    {
        if (Animator == null || Rig == null) return;
        float t = Animator.StateTime;
        float clock = SceneObject.Scene.Time.LooksClock;
        Vector3 offset = Vector3.Zero, euler = Vector3.Zero;
        Vector3 left = FistRest(-1f), right = FistRest(1f);
        float stride = 0f;
        switch (Animator.State)
        {
            case "Attack_1":
            {
                // Both fists raised high over the head, then brought down before it.
                Vector3 highL = new(-0.3f, 2.5f, -0.1f), lowL = new(-0.3f, 0.45f, 1.25f);
                Vector3 highR = new(0.3f, 2.5f, -0.1f), lowR = new(0.3f, 0.45f, 1.25f);
                if (t < WindUp)
                {
                    float k = Smooth(t / WindUp);
                    euler = new Vector3(-22f * k, 0f, 1.5f * MathF.Sin(clock * 30f) * k);
                    offset = new Vector3(0f, 0.12f * k, -0.1f * k);
                    left = Vector3.Lerp(left, highL, k);
                    right = Vector3.Lerp(right, highR, k);
                }
                else if (t < WindUp + BlowTime)
                {
                    float k = (t - WindUp) / BlowTime;
                    euler = new Vector3(-22f + 57f * k, 0f, 0f);
                    left = Vector3.Lerp(highL, lowL, k);
                    right = Vector3.Lerp(highR, lowR, k);
                }
                else
                {
                    float k = Recovery(t);
                    euler = new Vector3(35f * (1f - k), 0f, 0f);
                    left = Vector3.Lerp(lowL, left, k);
                    right = Vector3.Lerp(lowR, right, k);
                }
                break;
            }
            case "Attack_2":
            {
                // Twisted away with the right fist drawn back, then whipped round across the front.
                float twist;
                if (t < WindUp) twist = -65f * Smooth(t / WindUp);
                else if (t < WindUp + BlowTime) twist = -65f + 130f * ((t - WindUp) / BlowTime);
                else twist = 65f * (1f - Recovery(t));
                euler = new Vector3(8f, twist, 0f);
                float reach = MathF.Abs(twist) / 65f;
                right = Vector3.Lerp(FistRest(1f), new Vector3(1.25f, 1.2f, twist < 0f ? -0.6f : 0.9f), reach);
                break;
            }
            case "Knockback":
            {
                float k = MathF.Sin(MathF.Min(t / KnockbackLength, 1f) * MathF.PI);
                euler = new Vector3(-28f * k, 0f, 6f * k);
                offset = new Vector3(0f, 0f, -0.35f * k);
                left = FistRest(-1f) + new Vector3(-0.3f, 0.6f, 0f) * k;
                right = FistRest(1f) + new Vector3(0.3f, 0.6f, 0f) * k;
                break;
            }
            case "Death":
            {
                float k = Smooth(MathF.Min(t / DeathLength, 1f));
                euler = new Vector3(-90f * k, 0f, 0f);
                offset = new Vector3(0f, 0.55f * k, -0.2f * k);
                break;
            }
            default:
                if (Animator.GetBool("IsMove"))
                {
                    // A slow, heavy stomp.
                    float s = MathF.Sin(clock * 7f);
                    offset = new Vector3(0f, 0.1f * MathF.Abs(s), 0f);
                    euler = new Vector3(9f, 0f, 6f * s);
                    left = FistRest(-1f) + new Vector3(0f, 0f, 0.25f * s);
                    right = FistRest(1f) - new Vector3(0f, 0f, 0.25f * s);
                    // Each leg steps out against the fist of its side.
                    stride = StompSwing * s;
                }
                else
                {
                    offset = new Vector3(0f, 0.04f * MathF.Sin(clock * 2f), 0f);
                }
                break;
        }
        Rig.LocalPosition = offset;
        Rig.LocalRotation = Rotations.Euler(euler);
        if (LeftFist != null) LeftFist.LocalPosition = left;
        if (RightFist != null) RightFist.LocalPosition = right;
        if (Legs is { Length: 2 })
        {
            // Forward is the negative turn about x (see CharacterPose).
            Legs[0].Transform.LocalRotation = Rotations.Euler(stride, 0f, 0f);
            Legs[1].Transform.LocalRotation = Rotations.Euler(-stride, 0f, 0f);
        }
    }

    static float Smooth(float k) => k * k * (3f - 2f * k);

    /// <summary>0 right after the blow, 1 when the swing's state ends.</summary>
    float Recovery(float t) =>
        Smooth(Math.Clamp((t - WindUp - BlowTime) / (SwingLength(WindUp) - WindUp - BlowTime), 0f, 1f));
}
