using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Characters;

/// <summary>
/// Puts the colour-vision palette on the game while the player has the help on, and the usual one
/// back when it goes off: the game controller's skin colours are swapped, and everyone already on
/// the map (crewmates and their edge markers, bodies, ghosts, the impostor) is coloured again at
/// once. Each colour keeps its index, so what is stored (the worn and the bought colours) holds.
/// </summary>
public sealed class ColourVisionLooks : Behaviour
{
    public List<Color> m_standard = new();
    public List<Color> m_colourVision = new();

    bool _applied;

    protected internal override void Update()
    {
        bool on = GameSettings.ColourVision;
        if (on == _applied) return;
        _applied = on;
        var game = GameControl.Instance;
        if (game == null) return;
        var palette = on ? m_colourVision : m_standard;
        if (palette.Count != game.m_listColorSkin.Count) return;
        for (int i = 0; i < palette.Count; i++) game.m_listColorSkin[i] = palette[i];
        Recolour(game);
    }

    static void Recolour(GameControl game)
    {
        foreach (var crewmate in game.m_listCrewmate)
        {
            if (!crewmate.SceneObject.ActiveInHierarchy) continue;
            crewmate.m_changeSkin.ChangeColorSkin(crewmate.m_idColor);
            if (crewmate.m_Icon != null && crewmate.m_idColor < game.m_listColorSkin.Count) crewmate.m_Icon.Color = game.m_listColorSkin[crewmate.m_idColor];
        }
        foreach (var ghost in game.m_listGhost)
            if (ghost.SceneObject.ActiveInHierarchy) ghost.FadeBody();
        var impostor = ImposterControl.Instance;
        impostor?.m_changeSkin.ChangeColorSkin(game.m_idSkin);
    }
}
