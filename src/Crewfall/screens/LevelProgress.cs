using System.Collections;
using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// The row of ticks on the start panel: one tick per level already won in the current group
/// of five, and the impostor icon, in the colour the impostor wears, over the level about to be
/// played (or over the bonus marker).
/// </summary>
public sealed class LevelProgress : Behaviour
{
    /// <summary>How far above its tick (on world y) the icon sits.</summary>
    const float IconRaise = 60f;
    const float MoveTime = 0.3f;

    public Transform? m_Impostor;
    public List<Transform> m_Ticks = new();
    public Transform? m_BonusLevel;

    protected internal override void OnEnable() => StartRoutine(RedrawOnceBuilt());

    /// <summary>Puts the ticks and the icon right each time the start panel opens, once the level is built.</summary>
    IEnumerator RedrawOnceBuilt()
    {
        // Two frame ends, so the level is built and the layout has settled.
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        Redraw();
    }

    void Redraw()
    {
        var game = GameControl.Instance;
        if (game == null) return;
        int k = game.m_currentLevel % 5;
        for (int i = 0; i < m_Ticks.Count; i++)
            m_Ticks[i]?.SceneObject.SetActive(i < k);

        Transform? over;
        // The popup's boss fight is played in place of the current normal level, not as the group's bonus level.
        if (game.m_levelMode == LevelMode.NORMAL || game.m_fighBoss)
        {
            over = k >= 0 && k < m_Ticks.Count ? m_Ticks[k] : null;
        }
        else
        {
            foreach (var tick in m_Ticks) tick?.SceneObject.SetActive(true);
            over = m_BonusLevel;
        }
        if (m_Impostor == null || over == null) return;
        // The colour worn may have changed in the skin shop since the row was last drawn.
        if (m_Impostor.SceneObject.GetComponent<Image>() is { } icon && game.m_idSkin >= 0 && game.m_idSkin < game.m_listColorSkin.Count)
            icon.Color = game.m_listColorSkin[game.m_idSkin];
        Tweens.Move(m_Impostor, over.Position + new Vector3(0f, IconRaise, 0f), MoveTime).SetEase(Ease.InOutBack);
    }
}
