using System.Numerics;
using Crewfall.Content.World;
using Crewfall.Platform;

namespace Crewfall.Content.Screens;

/// <summary>
/// The display base the shops stand the impostor on: a round pedestal with a lit rim, out in space
/// beyond the station's far end (the station is behind the view), under stars. While the base is
/// shown the camera is held at its viewpoint, which puts the impostor in the top part of the
/// screen, above the shop's panel.
/// </summary>
internal static class DisplayBaseBuilder
{
    /// <summary>The top of the pedestal, where the impostor's feet go.</summary>
    public static readonly Vector3 Stage = new(0f, -40f, 400f);

    static readonly Vector3 ViewFocus = new(0f, -1.9f, -1.0f);
    const float ViewPitch = 28f, ViewYaw = 0f, ViewDistance = 11.5f;

    public static SceneObject Build()
    {
        var stage = new SceneObject("Base");
        stage.Transform.Position = Stage;
        Part(stage.Transform, "Plinth", MeshShape.Cylinder, new Vector3(0f, -0.45f, 0f), new Vector3(3.2f, 0.7f, 3.2f), Color.FromBytes(46, 52, 86));
        Part(stage.Transform, "Rim", MeshShape.Cylinder, new Vector3(0f, -0.08f, 0f), new Vector3(3.0f, 0.08f, 3.0f), Color.FromBytes(110, 200, 255), unlit: true);
        Part(stage.Transform, "Top", MeshShape.Cylinder, new Vector3(0f, -0.02f, 0f), new Vector3(2.7f, 0.06f, 2.7f), Color.FromBytes(72, 80, 124));
        Part(stage.Transform, "Foot", MeshShape.Cylinder, new Vector3(0f, -1.1f, 0f), new Vector3(2.2f, 0.6f, 2.2f), Color.FromBytes(32, 36, 62));

        // The impostor faces -z (turned 180 degrees). The viewpoint stands before it, a little to
        // the side of the hand that holds the weapon (so the weapon shows along its length, not
        // end on), looking a little down and aimed below its feet, so that it shows high on the screen.
        var view = new SceneObject("Viewpoint", stage.Transform).Transform;
        view.LocalRotation = Rotations.Euler(ViewPitch, ViewYaw, 0f);
        view.LocalPosition = ViewFocus - Vector3.Transform(Vector3.UnitZ, view.LocalRotation) * ViewDistance;
        stage.AddComponent<StageCamera>().m_viewpoint = view;
        FailBuilder.Stars(stage.Transform, view);
        stage.SetActive(false);
        return stage;
    }

    static void Part(Transform stage, string name, MeshShape shape, Vector3 at, Vector3 size, Color color, bool unlit = false)
    {
        var obj = new SceneObject(name, stage) { Tag = "base" };
        obj.Transform.LocalPosition = at;
        Shapes.AddMesh(obj, new Mesh(name, new MeshPart(shape, Vector3.Zero, size)), new Material(color, name) { Unlit = unlit });
    }
}
