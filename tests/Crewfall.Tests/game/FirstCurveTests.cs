using Crewfall.Core;
using Xunit;

namespace Crewfall.Tests.Game;

/// <summary>The shipped catalogue gives a new player time: the crew's work takes a while before it wins the level.</summary>
public sealed class FirstCurveTests
{
    /// <summary>Level number, and the least seconds the crew takes to win it against a player who does nothing.</summary>
    public static TheoryData<int, float> Clock => new()
    {
        { 1, 45f }, { 2, 30f }, { 3, 30f }, { 4, 30f }, { 5, 30f }, { 6, 30f }, { 7, 30f }, { 8, 30f }, { 9, 30f }, { 10, 30f },
    };

    [Theory]
    [MemberData(nameof(Clock))]
    public void A_player_who_does_nothing_loses_the_level_to_the_task_bar_no_sooner_than(int level, float seconds)
    {
        using var game = GameFixture.Start(prepare: s =>
        {
            s.SetInt(PlayerOptions.str_currentLevel, level - 1);
            s.SetInt(PlayerOptions.str_LevelOpen, level);
        });
        game.Play();
        double start = game.Scene.Time.Time;
        for (int frame = 0; frame < 180 * 60 && !game.Ui.m_showFailByTask!.ActiveInHierarchy; frame++) game.Frames(1);
        Assert.True(game.Ui.m_showFailByTask!.ActiveInHierarchy, $"level {level} was not lost to the task bar within 3 minutes");
        double took = game.Scene.Time.Time - start;
        Assert.True(took >= seconds, $"level {level} was lost to the task bar after {took:F1} s");
    }
}
