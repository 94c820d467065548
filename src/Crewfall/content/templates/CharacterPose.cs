using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Content.Templates;

/// <summary>
/// Poses a character's rig from its animation controller: walking bob, falling down dead,
/// trembling with fear, leaning into work, jumping for joy, lunging with a strike.
/// </summary>
internal sealed class CharacterPose : Component, IEngineTick
{
    public Animator? Animator { get; set; }
    public Transform? Rig { get; set; }
    /// <summary>The whole body, and what is left of it, shown in its place while the character lies dead.</summary>
    public MeshRenderer? Body { get; set; }
    public MeshRenderer? Corpse { get; set; }

    void IEngineTick.EngineTick(float deltaTime)
    {
        if (Animator == null || Rig == null) return;
        bool dead = Animator.State is "Death" or "DeathIdle";
        if (Corpse != null && Body != null && Corpse.Enabled != dead)
        {
            Corpse.Enabled = dead;
            Body.Enabled = !dead;
        }
        float t = Animator.StateTime;
        float clock = SceneObject.Scene.Time.Time;
        Vector3 offset = Vector3.Zero;
        Vector3 euler = Vector3.Zero;
        bool moving = Animator.GetBool("IsMove");
        switch (Animator.State)
        {
            case "Death":
            {
                float k = MathF.Min(t / 0.35f, 1f);
                euler = new Vector3(-90f * k, 0f, 0f);
                offset = new Vector3(0f, 0.55f * k, -0.2f * k);
                break;
            }
            case "DeathIdle":
                euler = new Vector3(-90f, 0f, 0f);
                offset = new Vector3(0f, 0.55f, -0.2f);
                break;
            case "Scare":
                euler = new Vector3(0f, 0f, 8f * MathF.Sin(clock * 40f));
                offset = new Vector3(0f, 0.08f * MathF.Abs(MathF.Sin(clock * 20f)), 0f);
                break;
            case "Work":
                euler = new Vector3(12f + 6f * MathF.Sin(clock * 6f), 0f, 0f);
                break;
            case "Win":
            case "UpGradeKnife":
            case "UpGradeGun":
                offset = new Vector3(0f, 0.6f * MathF.Abs(MathF.Sin(t * 6f)), 0f);
                euler = new Vector3(0f, 0f, 6f * MathF.Sin(t * 12f));
                break;
            case "Lose":
                euler = new Vector3(-8f, 0f, 5f * MathF.Sin(clock * 3f));
                offset = new Vector3(0f, -0.05f, 0f);
                break;
            case "Clean":
                euler = new Vector3(18f, 20f * MathF.Sin(clock * 9f), 0f);
                break;
            case "Attack_Knife":
            case "Attack_NoWeapon_1":
            case "Attack_NoWeapon_2":
            {
                float k = MathF.Sin(MathF.Min(t / 0.4f, 1f) * MathF.PI);
                euler = new Vector3(25f * k, 0f, 0f);
                offset = new Vector3(0f, 0f, 0.5f * k);
                break;
            }
            case "Attack_Gun":
            {
                float k = MathF.Sin(MathF.Min(t / 0.4f, 1f) * MathF.PI);
                euler = new Vector3(-10f * k, 0f, 0f);
                offset = new Vector3(0f, 0f, -0.2f * k);
                break;
            }
            default:
                if (moving)
                {
                    offset = new Vector3(0f, 0.14f * MathF.Abs(MathF.Sin(clock * 11f)), 0f);
                    euler = new Vector3(6f, 0f, 7f * MathF.Sin(clock * 11f));
                }
                else
                {
                    offset = new Vector3(0f, 0.03f * MathF.Sin(clock * 2.5f), 0f);
                }
                break;
        }
        Rig.LocalPosition = offset;
        Rig.LocalRotation = Rotations.Euler(euler);
    }
}
