/*
 * Tries single pieces of the world in a running game: the task progress bar, a corridor door with
 * its button, and the character's changeable look. The door tests move the impostor with Place and
 * then read the button, the door and the navigation gate. The look test compares mesh references
 * and colours before and after values that are out of range.
 */
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Platform;
using Xunit;

namespace Crewfall.Tests.Game;

public class WorldPieceTests
{
    /// <summary>
    /// The fill is the share of time already spent: 1.5 of 3 to go gives 0.5. A maximum of zero
    /// gives a full bar, not the result of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f, 0f)]
    [InlineData(0f, 3f, 1f)]
    [InlineData(1.5f, 3f, 0.5f)]
    [InlineData(0f, 0f, 1f)]
    public void The_progress_bar_fills_as_the_time_to_go_runs_down(float time, float max, float fill)
    {
        using var game = GameFixture.Start();
        var bar = Pool.Spawn("TaskProcess", Vector3.Zero, Quaternion.Identity)!.GetComponent<TaskProcess>()!;
        bar.DoTask(time, max);
        Assert.Equal(fill, bar.m_objectScale.Transform.LocalScale.X, 3);
        // The bar grows along X only; its height must not change.
        Assert.Equal(1f, bar.m_objectScale.Transform.LocalScale.Y);
    }

    [Fact]
    public void A_door_button_shows_only_within_four_metres_straight_and_three_by_path()
    {
        using var game = GameFixture.Start();
        game.Play();
        var door = game.Game.m_levelControl!.m_listDoor.First(d => d.SceneObject.Name == "DoorNorth");
        var button = door.m_DoorButton.Transform.Position;
        Assert.False(door.m_button.ActiveSelf);

        Place(game, button + new Vector3(0f, 0f, -2f));
        Assert.True(door.m_button.ActiveSelf);

        Place(game, button + new Vector3(0f, 0f, -5f));
        Assert.False(door.m_button.ActiveSelf);

        // Beside the corridor's mouth: close in a straight line, but the corridor wall is in the way.
        Place(game, new Vector3(4.5f, 0f, 17.9f));
        // Proves that the straight distance is within the limit, so only the longer way round the
        // wall can be hiding the button.
        Assert.True(Vector3.Distance(game.Impostor.Transform.Position, button) < 4f);
        Assert.False(door.m_button.ActiveSelf);
    }

    [Fact]
    public void Tapping_the_door_button_closes_the_open_door_and_blocks_the_way()
    {
        using var game = GameFixture.Start();
        game.Play();
        var door = game.Game.m_levelControl!.m_listDoor.First(d => d.SceneObject.Name == "DoorNorth");
        // Near enough for the button to show, as it must before it can be tapped.
        Place(game, door.m_DoorButton.Transform.Position + new Vector3(0f, 0f, -1.5f));
        Assert.True(door.m_isOpen);
        game.Host.Tap(game.ScreenOf(door.m_button.Transform.Position));
        Assert.False(door.m_isOpen);
        // The button refuses further taps while the door moves, and takes them again within 0.7
        // seconds.
        Assert.False(door.m_canClick);
        game.Seconds(0.7f);
        Assert.True(door.m_canClick);
        Assert.Equal(0f, door.m_DoorLeft.Transform.LocalPosition.X, 3);
        Assert.False(game.Scene.NavMesh!.IsGateOpen("DoorNorth"));
        // The cafeteria is still there by the long way round, through Medbay and Navigation.
        Assert.True(game.Impostor.CalculatePathDistance(new Vector3(0f, 0f, 30f)) > 50f);
    }

    [Fact]
    public void A_look_outside_the_authored_variants_leaves_the_character_as_it_was()
    {
        using var game = GameFixture.Start();
        var skin = game.Impostor.m_changeSkin;
        var hat = skin.m_meshChanges[0].m_skinMeshChange;
        var knife = skin.m_meshChanges[1].m_skinMeshChange;
        skin.ImposterOnChangeSkin("Knife", 2);
        Assert.Same(skin.m_meshChanges[1].m_meshs[2], knife.SharedMesh);
        Assert.Same(skin.m_meshChanges[0].m_meshs[0], hat.SharedMesh);
        // Index 99 has no mesh, so the knife set just before stays.
        skin.ImposterOnChangeSkin("Knife", 99);
        Assert.Same(skin.m_meshChanges[1].m_meshs[2], knife.SharedMesh);
        var before = skin.m_SkinMeshChangeColor[0].Material!.Color;
        // One index below the range and one far above it; neither may change the colour or throw.
        skin.ChangeColorSkin(-1);
        skin.ChangeColorSkin(500);
        Assert.Equal(before, skin.m_SkinMeshChangeColor[0].Material!.Color);
        // "Scarf" is not ignored: it falls to the hat's slot, which now takes mesh 1.
        skin.ImposterOnChangeSkin("Scarf", 1);
        Assert.Same(skin.m_meshChanges[0].m_meshs[1], hat.SharedMesh);
    }

    /// <summary>
    /// Warps the impostor and steps two frames, so that checks of its distance have run from the
    /// new place before a test reads them.
    /// </summary>
    static void Place(GameFixture game, Vector3 at)
    {
        game.Impostor.m_navmeshAgent.Warp(at);
        game.Frames(2);
    }
}
