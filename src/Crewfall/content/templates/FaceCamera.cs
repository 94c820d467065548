using Crewfall.Platform;

namespace Crewfall.Content.Templates;

/// <summary>Keeps a flat picture (a progress bar) turned square to the main camera, whatever it was spawned with.</summary>
internal sealed class FaceCamera : Component, IEngineTick
{
    void IEngineTick.EngineTick(float deltaTime)
    {
        var cam = SceneObject.Scene.MainCamera;
        if (cam != null) Transform.Rotation = cam.Transform.Rotation;
    }
}
