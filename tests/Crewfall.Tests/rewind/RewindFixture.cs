using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Tests.Game;

namespace Crewfall.Tests.Rewind;

/// <summary>Moves of a rewinding player on the headless game.</summary>
internal static class RewindFixture
{
    /// <summary>Plans that keep a crewmate walking and working far from the others for a long while.</summary>
    internal static readonly (string, float)[] Away = [("Cafeteria_Wires", 60f), ("Cafeteria_Trash", 60f)];

    public static string Crew(int count, params (string, float)[][] first)
    {
        var plans = new (string, float)[count][];
        for (int i = 0; i < count; i++) plans[i] = i < first.Length ? first[i] : Away;
        return Ghosts.GhostFixture.Level(plans);
    }

    /// <summary>The impostor's blow, as the game deals it: the body falls, a ghost may rise, the count drops.</summary>
    public static GhostControl? Kill(GameFixture game, CrewmateControl crewmate)
    {
        var ghost = Ghosts.GhostFixture.Blow(game, crewmate);
        game.Game.m_numCrewmate--;
        return ghost;
    }

    /// <summary>The newest snapshot; it keeps its place in the window for the next 15 seconds.</summary>
    public static SaveInfo Mark(GameFixture game) => game.Game.m_saveInfo[^1];

    /// <summary>Play stops as at a failure and the paid rewind begins.</summary>
    public static void BuyRewind(GameFixture game)
    {
        game.Game.m_checkPlay = false;
        game.Ui.OnTimeRewind();
        game.Frames(1);
    }

    /// <summary>Drags the slider to a snapshot and lets the rewind lay it onto the scene.</summary>
    public static void SlideTo(GameFixture game, SaveInfo snapshot)
    {
        int index = game.Game.m_saveInfo.IndexOf(snapshot);
        if (index < 1) throw new Xunit.Sdk.XunitException($"the snapshot is not in the window (index {index})");
        SlideTo(game, index);
    }

    public static void SlideTo(GameFixture game, int index)
    {
        game.Ui.m_Slider!.Value = index;
        game.Frames(1);
    }

    public static void StopRewind(GameFixture game)
    {
        game.TapButton(game.Ui.m_BtnStopRewind!);
        game.Frames(1);
    }
}
