/*
 * Supplies shapes and paints for the bare hand and broom: each mesh is one shared instance, while
 * each materials call makes new ones, so tinting one copy leaves others alone.
 */
using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Content.Templates;

/// <summary>Hand-held props that are not authored looks: the bare hand and the broom.</summary>
internal static class Props
{
    public static readonly Mesh HandMesh = new("Hand",
        new MeshPart(MeshShape.Sphere, Vector3.Zero, new Vector3(0.32f, 0.32f, 0.32f)));

    public static Material[] HandMaterials() => [new Material(Color.FromBytes(240, 240, 240))];

    /// <summary>
    /// The closing 1 on the box picks the second entry of BroomMaterials; the handle uses the
    /// first.
    /// </summary>
    public static readonly Mesh BroomMesh = new("Broom",
        new MeshPart(MeshShape.Cylinder, new Vector3(0f, 0f, 0.4f), new Vector3(0.08f, 1.6f, 0.08f), new Vector3(70f, 0f, 0f)),
        new MeshPart(MeshShape.Box, new Vector3(0f, -0.28f, 1.15f), new Vector3(0.6f, 0.3f, 0.18f), new Vector3(70f, 0f, 0f), 1));

    public static Material[] BroomMaterials() =>
        [new Material(Color.FromBytes(150, 100, 50)), new Material(Color.FromBytes(235, 200, 90))];
}
