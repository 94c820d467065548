using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;

namespace Crewfall.Screens;

/// <summary>The impostor shown on the display base while a shop is open, so each change shows at once.</summary>
public static class ShopStage
{
    /// <summary>
    /// Shows the base and puts the impostor on it facing the viewer (turned 180 degrees), hand out;
    /// with <paramref name="holdWeapon"/> also the weapon it carries.
    /// </summary>
    public static void Stage(bool holdWeapon)
    {
        var ui = UiManager.Instance;
        var impostor = ImposterControl.Instance;
        if (ui?.m_base == null || impostor == null) return;
        ui.m_base.SetActive(true);
        impostor.m_navmeshAgent.Enabled = false;
        impostor.Transform.Position = ui.m_base.Transform.Position;
        impostor.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        impostor.m_hand.SetActive(true);
        if (!holdWeapon) return;
        if (impostor.m_weapon == WEAPON.GUN) impostor.m_gun.SetActive(true);
        else if (impostor.m_weapon == WEAPON.KNIFE) impostor.m_knife.SetActive(true);
    }
}
