/*
 * Checks the built-in player's timing and its handling of doors against human limits. Two tests
 * play a level with two crewmates in rooms far apart, stepping one frame at a time so that the
 * pointer, the markers and the doors can be inspected between frames. The third feeds Sightings
 * directly, without a game, to measure reaction times alone. Seeds are fixed, so a run's random
 * choices repeat.
 */
using System.Numerics;
using Crewfall.Platform;
using Crewfall.Autoplay;
using Crewfall.Characters;
using Crewfall.Tests.Game;
using Xunit;
using static Crewfall.Tests.Playtest.PlaytestData;

namespace Crewfall.Tests.Autoplay;

/// <summary>The built-in player is no quicker than a person, and does not leave a level stuck.</summary>
public sealed class HumanLikePlayerTests
{
    const int Fps = 60;

    static string FarApart() => Levels([ToAndFro("Reactor_Core", "Reactor_Manifold", 10), ToAndFro("Medbay_Scan", "Medbay_Samples", 10)]);

    [Theory]
    [InlineData(Persona.Rushing)]
    [InlineData(Persona.Novice)]
    public void It_taps_a_marker_no_sooner_than_a_reaction_and_a_reach_after_it_appears_and_slides_its_finger_at_a_hand_speed(Persona persona)
    {
        using var game = GameFixture.Start(FarApart());
        game.Host.StartAutoplay(watchVideos: false, persona, seed: 3);
        var shownSince = new Dictionary<CrewmateControl, int>();
        var pointer = game.Scene.Pointer;
        Vector2 last = pointer.Position;
        int taps = 0;
        float fastest = float.MaxValue;
        // The furthest a held finger may slide in one frame: a second's slide split over 60
        // frames.
        float slidePerFrame = Hand.SlidePixelsPerSecond / Fps;
        for (int frame = 0; frame < 90 * Fps && !game.Ui.m_panelComplete!.ActiveSelf; frame++)
        {
            game.Frames(1);
            int now = game.Scene.Time.FrameCount;
            foreach (var c in game.Game.m_listCrewmate)
            {
                // A hidden marker is forgotten, so its next appearance starts a new count; TryAdd
                // keeps the first frame of the current showing.
                if (!c.m_objectShowKill.ActiveSelf) shownSince.Remove(c);
                else shownSince.TryAdd(c, now);
            }
            // The frame of the press itself is left out, as a new touch may land anywhere; only
            // movement while the finger stays down is limited.
            if (pointer.Held && !pointer.Pressed)
                // The pointer keeps positions to a sixteenth of a pixel: a step may be that much longer.
                Assert.True(Vector2.Distance(pointer.Position, last) <= slidePerFrame + 0.01f + 1.5f / PointerInput.Steps, $"the finger jumped {Vector2.Distance(pointer.Position, last)} px in a frame");
            if (pointer.Pressed)
            {
                foreach (var (crewmate, since) in shownSince)
                {
                    // A press counts for a marker when it lands within 30 pixels of it. One shown
                    // since frame 100 and pressed at frame 130 gives 30 / 60 = 0.5 s.
                    if (Vector2.Distance(game.ScreenOf(crewmate.m_objectShowKill.Transform.Position), pointer.Position) > 30f) continue;
                    taps++;
                    fastest = MathF.Min(fastest, (now - since) / (float)Fps);
                }
            }
            last = pointer.Position;
        }
        Assert.True(game.Ui.m_panelComplete!.ActiveSelf, "the level was not won");
        // Without this the next check could pass on nothing, because fastest starts at
        // float.MaxValue.
        Assert.True(taps >= 2, $"{taps} taps on markers");
        Assert.True(fastest >= Personas.ReactionOf(persona).Least + Hand.ReachStartSeconds, $"a marker was tapped {fastest} s after it appeared");
    }

    [Fact]
    public void A_novice_reacts_half_a_second_to_eight_tenths_after_something_appears()
    {
        var random = new Crewfall.Platform.GameRandom(5);
        var sights = new Sightings(1f, random, Reaction.Novice);
        var waits = new List<double>();
        for (int i = 0; i < 200; i++)
        {
            sights.BeginFrame(i);
            // A new thing every frame, far from the last one.
            waits.Add(sights.See(0, new Vector3(i * 10f, 0f, 0f)) - i);
        }
        Assert.All(waits, w => Assert.InRange(w, 0.5, 0.8 + 1e-6));
        // The range check alone would accept a constant delay, so the waits must also spread over
        // more than 0.2 of the 0.3 s allowed.
        Assert.True(waits.Max() - waits.Min() > 0.2f, "every reaction took the same time");
    }

    [Theory]
    [InlineData(Persona.Careful, true)]
    [InlineData(Persona.Novice, false)]
    public void It_opens_again_a_door_it_shut_when_the_door_stands_between_it_and_the_last_crewmate_unless_it_never_works_doors(Persona persona, bool opens)
    {
        using var game = GameFixture.Start(FarApart());
        var player = game.Host.StartAutoplay(watchVideos: false, persona, seed: 3);
        var doors = game.Game.m_levelControl!.m_listDoor.ToDictionary(d => d.SceneObject.Name);
        List<DoorControl>? shut = null;
        int shutAt = 0;
        for (int frame = 0; frame < 120 * Fps && !game.Ui.m_panelComplete!.ActiveSelf; frame++)
        {
            game.Frames(1);
            var alive = game.Game.m_listCrewmate.Where(c => !c.m_checkDeath).ToList();
            float me = game.Impostor.Transform.Position.X;
            // Acts once only, and not before a single crewmate is left and the impostor is between
            // the rooms; after that the loop just lets the player go on.
            if (shut != null || alive.Count != 1 || me < -9f || me > 9f) continue;
            // The last crewmate in its room and the impostor in the hall: shut every way in, as a stray tap might.
            float x = alive[0].Transform.Position.X;
            if (x < -18f) shut = [doors["DoorWest"]];
            else if (x > 18f) shut = [doors["DoorEast"], doors["DoorNavigation"]];
            else continue;
            foreach (var door in shut)
            {
                // The door is shut directly rather than by a tap, so DoorTaps counts only what the
                // player does.
                door.m_isOpen = false;
                door.CloseDoor();
            }
            shutAt = frame;
        }
        Assert.NotNull(shut);
        if (!opens)
        {
            Assert.Equal(0, player.DoorTaps);
            Assert.DoesNotContain(shut, d => d.m_isOpen);
            return;
        }
        Assert.True(game.Ui.m_panelComplete!.ActiveSelf, $"the level was not won ({player.LastAction})");
        // One reopened door is enough, since the east side has two ways in.
        Assert.Contains(shut, d => d.m_isOpen);
        Assert.True(player.DoorTaps >= 1);
    }
}
