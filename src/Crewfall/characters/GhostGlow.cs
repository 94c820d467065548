using Crewfall.Platform;

namespace Crewfall.Characters;

/// <summary>Keeps a ghost's glow the colour of its body, whatever colour the ghost was given.</summary>
public sealed class GhostGlow : Component, IEngineTick
{
    public MeshRenderer? m_body;
    public SpriteRenderer? m_glow;
    /// <summary>How strongly the glow adds its light.</summary>
    public const float Strength = 0.55f;

    void IEngineTick.EngineTick(float deltaTime)
    {
        if (m_body?.Material is not { } m || m_glow == null) return;
        var c = m.Color with { A = Strength };
        if (m_glow.Color != c) m_glow.Color = c;
    }
}
