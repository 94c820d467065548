/*
 * Looks popups up by name in m_ListUIPopup and keeps the shown ones in m_ListPopupOpening, which
 * ShowPopup appends to and HidePopup removes from. The entry goes as soon as hiding is asked for,
 * while the object can stay active until its animation ends, so IsOpen answers by the list and not
 * by what is on screen. A name that matches no popup is ignored.
 */
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>A canvas with popups: shows and hides them by name, keeping the ones open in opening order.</summary>
public class UICanvas : Behaviour
{
    public List<UIPopup> m_ListUIPopup = new();
    public List<UIPopup> m_ListPopupOpening = new();

    UIPopup? Find(PopupName popupName)
    {
        foreach (var popup in m_ListUIPopup)
            if (popup.m_PopUpName == popupName) return popup;
        return null;
    }

    public void ShowPopup(PopupName popupName)
    {
        var popup = Find(popupName);
        if (popup == null || m_ListPopupOpening.Contains(popup)) return;
        popup.SceneObject.SetActive(true);
        var anim = popup.Anim;
        if (anim != null && anim.Enabled && popupName != PopupName.PopupMainMenu) anim.SetTrigger("Show");
        m_ListPopupOpening.Add(popup);
    }

    public void HidePopup(PopupName popupName)
    {
        var popup = Find(popupName);
        if (popup == null || !popup.SceneObject.ActiveSelf) return;
        m_ListPopupOpening.Remove(popup);
        var anim = popup.Anim;
        if (anim != null && popupName != PopupName.PopupMainMenu)
        {
            // The hide animation takes the popup away at its end.
            if (anim.Enabled) anim.SetTrigger("Hide");
            else popup.SceneObject.SetActive(false);
            return;
        }
        // Reached by the main menu popup or one without an animator, which goes at once.
        PlayScene.Instance.m_ListPopupOpening.Remove(popup);
        popup.SceneObject.SetActive(false);
    }

    public bool IsOpen(PopupName popupName)
    {
        var popup = Find(popupName);
        return popup != null && m_ListPopupOpening.Contains(popup);
    }
}
