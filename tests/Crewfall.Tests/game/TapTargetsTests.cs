using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;
using Xunit;

namespace Crewfall.Tests.Game;

/// <summary>
/// What a finger taps over the world never shares a point with another tappable thing, a marker
/// never sits on the impostor, and a door button never sits on a bar: looked at on every frame of
/// a level's busiest moments, as the tap's ray sees each thing (its collider at its depth).
/// </summary>
public class TapTargetsTests
{
    public static TheoryData<int, int> Shapes => Crewfall.Tests.Screens.WindowShapeTests.Shapes;

    sealed record Target(string What, string Layer, Vector2 At, float Radius);

    static Vector2 Screen(Camera cam, Vector3 p)
    {
        var s = cam.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Every tappable thing shown: its middle and its reach on the screen, in pixels.</summary>
    static List<Target> Tappable(GameFixture game)
    {
        var cam = game.Scene.MainCamera!;
        var found = new List<Target>();
        foreach (var obj in game.Scene.Objects)
        {
            if (!obj.ActiveInHierarchy || obj.Layer is not ("Crewmate" or "Door")) continue;
            var collider = obj.GetComponent<Collider>();
            if (collider == null) continue;
            Vector3 p = obj.Transform.Position;
            Vector2 at = Screen(cam, p);
            float r = Vector2.Distance(at, Screen(cam, p + cam.Transform.Right * collider.Radius));
            found.Add(new Target($"{obj.Name} of {obj.Transform.Parent?.SceneObject.Name}", obj.Layer, at, r));
        }
        return found;
    }

    /// <summary>The screen box of every part of every mesh under an object, parts tagged as held props left out.</summary>
    static List<(Vector2 Min, Vector2 Max)> Parts(Camera cam, SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        var boxes = new List<(Vector2, Vector2)>();
        foreach (var r in renderers)
        {
            if (!r.Enabled || !r.SceneObject.ActiveInHierarchy || r.SharedMesh == null || r.SceneObject.Tag == "prop") continue;
            foreach (var part in r.SharedMesh.Parts)
            {
                var m = Matrix4x4.CreateScale(part.Size) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(part.Euler)) * Matrix4x4.CreateTranslation(part.Offset) * r.Transform.LocalToWorld;
                Vector2 min = new(float.MaxValue), max = new(float.MinValue);
                for (int c = 0; c < 8; c++)
                {
                    var p = Screen(cam, Vector3.Transform(new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f), m));
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
                boxes.Add((min, max));
            }
        }
        return boxes;
    }

    /// <summary>
    /// The bars over characters, as their pictures show, that showed a frame ago as well: a bar
    /// can come up at the very end of a frame (a sweep starts then), and the door button steps
    /// aside of it in the next.
    /// </summary>
    static List<(Vector2 Min, Vector2 Max)> Bars(GameFixture game, HashSet<SceneObject> shownBefore)
    {
        var cam = game.Scene.MainCamera!;
        var bars = new List<(Vector2, Vector2)>();
        var shown = new HashSet<SceneObject>();
        foreach (var obj in game.Scene.Objects)
        {
            if (!obj.ActiveInHierarchy || obj.GetComponent<TaskProcess>() == null) continue;
            shown.Add(obj);
            if (!shownBefore.Contains(obj)) continue;
            var size = obj.GetComponent<SpriteRenderer>()!.Size;
            Vector3 p = obj.Transform.Position, right = cam.Transform.Right * (size.X / 2f), up = cam.Transform.Up * (size.Y / 2f);
            Vector2 a = Screen(cam, p - right - up), b = Screen(cam, p + right + up);
            bars.Add((Vector2.Min(a, b), Vector2.Max(a, b)));
        }
        shownBefore.Clear();
        shownBefore.UnionWith(shown);
        return bars;
    }


    static bool DiscTouchesBox(Vector2 at, float r, (Vector2 Min, Vector2 Max) box)
    {
        var nearest = Vector2.Clamp(at, box.Min, box.Max);
        return Vector2.Distance(nearest, at) < r;
    }

    /// <summary>Looks at the frame as a player's finger would meet it; returns how many tappable things showed.</summary>
    static int AssertApart(GameFixture game, string moment, HashSet<SceneObject>? barsBefore = null)
    {
        var targets = Tappable(game);
        for (int i = 0; i < targets.Count; i++)
        for (int j = i + 1; j < targets.Count; j++)
        {
            float apart = Vector2.Distance(targets[i].At, targets[j].At);
            if (apart < targets[i].Radius + targets[j].Radius - 0.5f)
                Assert.Fail($"{moment}: {targets[i].What} and {targets[j].What} share a point ({apart:F1} px apart, reaches {targets[i].Radius:F1} and {targets[j].Radius:F1})");
        }
        var impostor = Parts(game.Scene.MainCamera!, game.Impostor.m_animator.SceneObject);
        var bars = Bars(game, barsBefore ?? new HashSet<SceneObject>());
        foreach (var t in targets)
        {
            if (impostor.Any(box => DiscTouchesBox(t.At, t.Radius, box)))
                Assert.Fail($"{moment}: {t.What} (at {t.At:F0}, reach {t.Radius:F1} px) sits on the impostor");
            if (t.Layer == "Door" && bars.Any(box => DiscTouchesBox(t.At, t.Radius, box)))
                Assert.Fail($"{moment}: {t.What} (at {t.At:F0}, reach {t.Radius:F1} px) sits on a bar");
        }
        return targets.Count;
    }

    /// <summary>A level whose crew walk to and fro through the north door, past an impostor standing at its button.</summary>
    internal static string ThroughTheNorthDoor(int crew)
    {
        var steps = "[{\"station\":\"Cafeteria_Trash\",\"time\":1},{\"station\":\"Hall_Calibrate\",\"time\":1},{\"station\":\"Cafeteria_Wires\",\"time\":1},{\"station\":\"Hall_Download\",\"time\":1},"
            + "{\"station\":\"Cafeteria_Trash\",\"time\":1},{\"station\":\"Hall_Calibrate\",\"time\":1}]";
        return "{\"levels\":[{\"crewmates\":[" + string.Join(",", Enumerable.Repeat("{\"work\":" + steps + "}", crew)) + "]}]}";
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_crew_walking_past_the_impostor_at_a_door_button_keeps_every_tap_target_apart(int width, int height)
    {
        using var game = GameFixture.Start(ThroughTheNorthDoor(8));
        game.Host.Game.Resize(width, height);
        game.Frames(1);
        game.Play();
        var impostor = game.Impostor;
        // By the north door's button, in the crew's way.
        impostor.m_navmeshAgent.Warp(new Vector3(0.6f, 0f, 19.2f));
        CameraFollower.Instance!.StartFollowMain();
        var door = game.Game.m_levelControl!.m_listDoor.First(d => d.m_button.Name.StartsWith("DoorNorth", StringComparison.Ordinal));
        int most = 0, doorFrames = 0;
        var workBars = new HashSet<SceneObject>();
        for (int f = 0; f < 60 * 14 && game.Game.m_checkPlay; f++)
        {
            game.Frames(1);
            most = Math.Max(most, AssertApart(game, $"{width}x{height}, the crew walking past, frame {f}", workBars));
            if (door.m_button.ActiveSelf) doorFrames++;
        }
        Assert.True(most >= 4, $"a busy door: at most {most} tappable things showed at once");
        Assert.True(doorFrames > 60, "the door button showed");

        // A body left at the door while the impostor sweeps another away beside its button.
        var crew = game.Game.m_listCrewmate;
        game.Game.m_checkPlay = true;
        foreach (var c in crew)
        {
            c.StopAllRoutines();
            c.m_navmeshAgent.Warp(new Vector3(-8f, 0f, 0f));
        }
        crew[0].m_navmeshAgent.Warp(new Vector3(1.6f, 0f, 18.6f));
        crew[1].m_navmeshAgent.Warp(new Vector3(-0.6f, 0f, 19.8f));
        foreach (var victim in new[] { crew[0], crew[1] })
        {
            victim.m_checkDeath = true;
            victim.OnDeath();
        }
        impostor.m_navmeshAgent.Warp(new Vector3(0.8f, 0f, 20.3f));
        game.Seconds(0.6f);
        Assert.True(crew[1].m_objShowClean.ActiveSelf && crew[0].m_objShowClean.ActiveSelf && door.m_button.ActiveSelf);
        crew[1].AskToClean();
        bool swept = false;
        var barsBefore = new HashSet<SceneObject>();
        for (int f = 0; f < 60 * 5; f++)
        {
            game.Frames(1);
            AssertApart(game, $"{width}x{height}, sweeping a body by the door, frame {f}", barsBefore);
            swept |= impostor.m_taskProcess is { } bar && bar.SceneObject.ActiveInHierarchy && door.m_button.ActiveSelf;
        }
        Assert.True(swept, "the sweep's bar showed beside the door button");
    }

    [Fact]
    public void A_panicking_crowd_round_the_impostor_keeps_its_markers_apart_and_off_it()
    {
        using var game = GameFixture.Start();
        game.Game.m_levelMode = LevelMode.BONUS_1;
        game.Game.CreateLevel();
        game.Ui.OpenPanel("Start");
        game.Play();
        // The crowd packed round the impostor, every marker showing.
        var crew = game.Game.m_listCrewmate;
        for (int i = 0; i < crew.Count; i++)
            crew[i].m_navmeshAgent.Warp(new Vector3(1.2f * MathF.Cos(i * 0.9f), 0f, 1.2f * MathF.Sin(i * 0.9f)));
        int most = 0;
        for (int f = 0; f < 60 * 6; f++)
        {
            game.Frames(1);
            most = Math.Max(most, AssertApart(game, $"the crowd, frame {f}"));
        }
        Assert.True(most >= 8, $"a crowd: at most {most} markers showed at once");
    }
}
