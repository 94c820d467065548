using System.Numerics;
using Crewfall.Characters;
using Crewfall.Content.Looks;
using Crewfall.Platform;

namespace Crewfall.Content.Templates;

/// <summary>The pooled crewmate: model, markers, body parts, blood pool and a walking agent.</summary>
internal static class CrewmateTemplate
{
    public const float WalkSpeed = 3.5f;

    public static Prefab Make(Looks.Looks looks) => new("Crewmate", () => Build(looks));

    static SceneObject Build(Looks.Looks looks)
    {
        var root = new SceneObject("Crewmate") { Tag = "crewmate" };
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = WalkSpeed;
        agent.Acceleration = 12f;
        var skin = root.AddComponent<ChangeSkin>();
        var parts = CharacterParts.Build(root, looks.SkinColors[0], looks.Hats[0]);
        skin.m_meshChanges.Add(CharacterParts.VariantsFor(parts.HatRenderer, looks.Hats.Take(4)));
        skin.m_SkinMeshChangeColor.Add(parts.Body);
        skin.m_SkinMeshChangeColor.Add(parts.Backpack);

        var crewmate = root.AddComponent<CrewmateControl>();
        crewmate.m_head = parts.Head;
        crewmate.m_hat = parts.Hat;
        crewmate.m_BackPack = parts.BackPackObject;
        crewmate.m_hand = CharacterParts.Prop("Hand", parts.RightHand, Props.HandMesh, Props.HandMaterials());
        crewmate.m_objectShowKill = MarkerWithCollider("KillMarker", root.Transform, "marker/kill");
        crewmate.m_objShowClean = MarkerWithCollider("CleanMarker", root.Transform, "marker/clean");
        // With the colour-vision help the two markers differ by shape as well: the clean one turns square.
        var cleanShape = crewmate.m_objShowClean.AddComponent<ColourVisionSprite>();
        cleanShape.m_standard = new Sprite("marker/clean");
        cleanShape.m_colourVision = new Sprite("marker/clean_square");
        CharacterParts.Badge(root.Transform);
        crewmate.m_handTut = CharacterParts.Billboard("TutorialHand", root.Transform, new Vector3(0.9f, 2.3f, 0f), "ui/hand", 1.5f);
        var tap = crewmate.m_handTut.AddComponent<Crewfall.Screens.TapHint>();
        tap.m_marker = crewmate.m_objectShowKill.Transform;
        tap.m_size = 1.5f;
        tap.m_markerRadius = MarkerSize / 2f;
        crewmate.m_handTut.SetActive(false);
        crewmate.m_effectSweating = CharacterParts.Billboard("Sweat", parts.Rig, new Vector3(0.7f, 2.2f, 0.2f), "fx/sweat", 0.8f);
        crewmate.m_effectSweating.SetActive(false);
        crewmate.m_BloodSpill = CharacterParts.BloodPool(root.Transform);
        // Over the work bar (4 m up), clear of the kill marker.
        crewmate.m_alert = CharacterParts.Billboard("Alert", root.Transform, new Vector3(0f, 4.75f, 0f), "fx/alert", 1.1f);
        crewmate.m_alert.SetActive(false);
        return root;
    }

    public const float MarkerSize = 1.4f;
    /// <summary>How far from a marker's middle a tap still finds it (metres).</summary>
    public const float MarkerReach = 0.8f;

    static SceneObject MarkerWithCollider(string name, Transform parent, string sprite)
    {
        // Below the progress bar, which floats 4 m up.
        var marker = CharacterParts.Billboard(name, parent, new Vector3(0f, 2.95f, 0f), sprite, MarkerSize, "Crewmate");
        var collider = marker.AddComponent<Collider>();
        // A finger's slack round the picture, but no more than half the room kept between two markers.
        collider.Radius = MarkerReach;
        marker.AddComponent<FanOffset>().Rest = marker.Transform.LocalPosition;
        marker.SetActive(false);
        return marker;
    }
}
