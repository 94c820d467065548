using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Content.World;

/// <summary>The body every character shares: capsule, visor and backpack, under a "Model" child.</summary>
public static class CharacterModel
{
    /// <summary>Builds the model under <paramref name="parent"/> and returns the model object.</summary>
    public static SceneObject Build(Transform parent, Color skin, out MeshRenderer body, out SceneObject visor, out SceneObject backpack)
    {
        var model = new SceneObject("Model", parent) { Tag = "character" };
        var bodyObj = new SceneObject("Body", model.Transform) { Tag = "character-body" };
        body = Shapes.AddMesh(bodyObj, Shapes.CharacterBody, new Material(skin, "Skin"));
        visor = new SceneObject("Head", model.Transform) { Tag = "visor" };
        visor.Transform.LocalPosition = new Vector3(0f, 1.45f, 0.45f);
        Shapes.AddMesh(visor, Shapes.Visor, new Material(Palette.Visor) { Unlit = false });
        backpack = new SceneObject("BackPack", model.Transform) { Tag = "backpack" };
        backpack.Transform.LocalPosition = new Vector3(0f, 1.0f, -0.6f);
        Shapes.AddMesh(backpack, Shapes.Backpack, new Material(skin, "Skin"));
        return model;
    }
}
