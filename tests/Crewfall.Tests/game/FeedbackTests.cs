/*
 * Plays through the real input and screens, then checks whether a sign, a button picture or the
 * steering hand is showing. Each test starts its own game, some from a prepared store that decides
 * the level, and runs frames or seconds after an action before it looks. The signs are checked by
 * ActiveInHierarchy, so a hidden parent counts as hidden too.
 */
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;
using Xunit;

namespace Crewfall.Tests.Game;

/// <summary>The small signs that tell a player what state things are in.</summary>
public class FeedbackTests
{
    /// <summary>
    /// First throws when no object has this name, so a missing sign fails the test at once. The
    /// object is found even while it is inactive.
    /// </summary>
    static SceneObject MutedSign(GameFixture game) => game.Scene.Objects.First(o => o.Name == "MutedSign");

    [Fact]
    public void A_muted_sign_shows_while_sound_and_music_are_both_off()
    {
        using var game = GameFixture.Start();
        var sign = MutedSign(game);
        Assert.False(sign.ActiveInHierarchy);
        game.Host.PressKey(Key.M);
        game.Frames(1);
        Assert.True(sign.ActiveInHierarchy);
        // In play as well.
        game.Play();
        game.Frames(1);
        Assert.True(sign.ActiveInHierarchy);
        // The second press brings sound and music back together, so the switches below start with
        // both on.
        game.Host.PressKey(Key.M);
        game.Frames(1);
        Assert.False(sign.ActiveInHierarchy);

        // The two switches of the settings, one after the other: muted only once both are off.
        var settings = SettingsControl.Instance!;
        settings.OnClickSound();
        game.Frames(1);
        Assert.False(sign.ActiveInHierarchy);
        settings.OnClickMusic();
        game.Frames(1);
        Assert.True(sign.ActiveInHierarchy);
    }

    [Fact]
    public void A_door_button_shows_whether_its_door_stands_open_or_shut()
    {
        using var game = GameFixture.Start();
        game.Play();
        // StartsWith picks the first door whose button name begins with DoorNorth, whatever
        // follows in the name.
        var door = game.Game.m_levelControl!.m_listDoor.First(d => d.m_button.Name.StartsWith("DoorNorth", StringComparison.Ordinal));
        // By the button, alone (the crew far off), so nothing else is tapped.
        foreach (var c in game.Game.m_listCrewmate)
        {
            c.StopAllRoutines();
            c.m_navmeshAgent.Warp(new Vector3(-8f, 0f, -2f));
        }
        // The camera is restarted after the warp and given two frames, because the taps below aim
        // at where the button appears on screen.
        game.Impostor.m_navmeshAgent.Warp(new Vector3(0.6f, 0f, 19.2f));
        CameraFollower.Instance!.StartFollowMain();
        game.Frames(2);
        var picture = door.m_button.GetComponent<SpriteRenderer>()!;
        Assert.True(door.m_button.ActiveInHierarchy);
        Assert.True(door.m_isOpen);
        Assert.Equal(DoorButtonLook.OpenPicture, picture.Sprite!.Name);

        game.Host.Tap(game.ScreenOf(door.m_button.Transform.Position));
        // The door and its picture are read only after 0.7 seconds of play, which gives the tap
        // time to take effect.
        game.Seconds(0.7f);
        Assert.False(door.m_isOpen);
        Assert.Equal(DoorButtonLook.ShutPicture, picture.Sprite!.Name);
        // The screen position is worked out anew for the second tap, in case the view has moved
        // meanwhile.
        game.Host.Tap(game.ScreenOf(door.m_button.Transform.Position));
        game.Seconds(0.7f);
        Assert.True(door.m_isOpen);
        Assert.Equal(DoorButtonLook.OpenPicture, picture.Sprite!.Name);
    }

    /// <summary>
    /// Writes the progress before the game starts. CurrentLevel counts from 0 and LevelOpen from 1,
    /// so level 4 is stored as 3 and 4.
    /// </summary>
    static GameFixture AtLevel(int levelOpen) => GameFixture.Start(prepare: s =>
    {
        s.SetInt("CurrentLevel", levelOpen - 1);
        s.SetInt("LevelOpen", levelOpen);
    });

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    public void The_steering_hand_shows_on_the_first_level_only(int levelOpen, bool shown)
    {
        using var game = AtLevel(levelOpen);
        game.Play();
        Assert.Equal(shown, game.Ui.m_handTutorial!.ActiveInHierarchy);
    }

    [Fact]
    public void The_steering_hand_shows_in_no_boss_fight()
    {
        using var game = Crewfall.Tests.Boss.BossFight.Start();
        game.Play();
        Assert.False(game.Ui.m_handTutorial!.ActiveInHierarchy);
    }

    [Fact]
    public void Once_the_player_has_steered_on_the_first_level_its_retry_shows_no_steering_hand()
    {
        using var game = AtLevel(1);
        game.Play();
        Assert.True(game.Ui.m_handTutorial!.ActiveInHierarchy);
        // A drag of 120 pixels in ten steps counts as steering and hides the hand at once.
        game.Host.Drag(new Vector2(270f, 300f), new Vector2(270f, 420f), 10);
        Assert.False(game.Ui.m_handTutorial.ActiveInHierarchy);
        // The retry runs in the same game, so what is checked is that the steering is remembered
        // across a rebuilt level.
        game.Ui.OnClickRetry();
        game.Frames(2);
        game.Play();
        Assert.False(game.Ui.m_handTutorial.ActiveInHierarchy);
    }
}
