using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Characters;

/// <summary>The bar that floats over a working crewmate, the cleaning impostor and the boss.</summary>
public sealed class TaskProcess : Behaviour
{
    public SceneObject m_objectScale = null!;
    public CrewmateControl? m_crewmateControl;
    /// <summary>Authored: the fill picture.</summary>
    public SpriteRenderer m_spriteFill = null!;

    protected internal override void Awake()
    {
        m_objectScale = Transform.GetChild(0).SceneObject;
        m_spriteFill.Color = Color.White;
    }

    protected internal override void OnEnable() => m_crewmateControl = null;

    /// <summary>Shows the fill (maxtime − time) / maxtime: empty with all the time to go, full at none.</summary>
    public void DoTask(float time, float maxtime)
    {
        // A step without length is done as soon as it starts.
        float fill = maxtime > 0f ? (maxtime - time) / maxtime : 1f;
        m_objectScale.Transform.LocalScale = new Vector3(fill, 1f, 1f);
    }
}
