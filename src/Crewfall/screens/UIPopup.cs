using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>One popup of a canvas, known by its name.</summary>
public sealed class UIPopup : Behaviour
{
    /// <summary>Authored: which popup this is.</summary>
    public PopupName m_PopUpName;
    public Animator? m_Anim;
    bool _looked;

    /// <summary>The popup's animation controller, looked up on first need.</summary>
    public Animator? Anim
    {
        get
        {
            if (!_looked)
            {
                m_Anim ??= SceneObject.GetComponent<Animator>();
                _looked = true;
            }
            return m_Anim;
        }
    }
}
