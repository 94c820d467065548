using Crewfall.Platform;

namespace Crewfall.Content.World;

/// <summary>
/// Ties a door's opening in the navigation mesh to its leaves: the way through is open only
/// while the leaves stand open.
/// </summary>
internal sealed class NavGate : Component, IEngineTick
{
    public string Gate { get; set; } = "";
    public Transform? Leaf { get; set; }
    /// <summary>How far (local x) the leaf must have slid for people to pass.</summary>
    public float OpenAt { get; set; } = 2.5f;

    void IEngineTick.EngineTick(float deltaTime)
    {
        var mesh = SceneObject.Scene.NavMesh;
        if (mesh == null || Leaf == null || !mesh.HasGate(Gate)) return;
        bool open = MathF.Abs(Leaf.LocalPosition.X) >= OpenAt;
        if (mesh.IsGateOpen(Gate) != open) mesh.SetGateOpen(Gate, open);
    }
}
