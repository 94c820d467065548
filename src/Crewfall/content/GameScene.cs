using System.Numerics;
using Crewfall.Characters;
using Crewfall.Content.Screens;
using Crewfall.Content.Templates;
using Crewfall.Content.World;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Content;

/// <summary>What the scene holds once built, for hosts and tests to reach.</summary>
public sealed class GameSceneObjects
{
    public required StationObjects Station { get; init; }
    public required GameControl Game { get; init; }
    public required ImposterControl Impostor { get; init; }
    public required UiManager Ui { get; init; }
    public required Canvas Canvas { get; init; }
    public required CameraFollower CameraFollower { get; init; }
    public required PlayScene Popups { get; init; }
    /// <summary>The keys and the pad, with the player's bindings.</summary>
    public required KeyControls Keys { get; init; }
}

/// <summary>Builds the whole scene from the authored data: the station, the controllers, the impostor, the screens, the pool.</summary>
public static class GameScene
{
    public static GameSceneObjects Build(Scene scene, GameData data)
    {
        InstanceSlots.Clear();
        using var building = scene.Building();
        var station = StationBuilder.Build(scene, data.Map);

        var doors = new List<DoorControl>();
        foreach (var d in station.Doors)
        {
            var door = d.Root.AddComponent<DoorControl>();
            door.m_CanOpen = d.Map.CanOpen;
            door.m_DoorButton = d.ButtonPoint;
            door.m_DoorLeft = d.LeftLeaf;
            door.m_DoorRight = d.RightLeaf;
            door.m_button = d.Button;
            door.m_timeOpen = data.Tuning.Timings.Door;
            d.Look.m_door = door;
            doors.Add(door);
        }

        // The pool is filled first, so that the first level finds its copies.
        var preload = new SceneObject("PreLoadObjectSpawn").AddComponent<PreLoadObjectSpawn>();
        preload.m_listObjectSpawn.AddRange(PoolList(data));

        // The game controller stands at the origin facing +z: the reference of every placement.
        var controllerObj = new SceneObject("GameControl");
        var levels = controllerObj.AddComponent<LevelControl>();
        levels.m_listLevel = BuildLevels(data, station);
        levels.m_listDoor = doors;
        var game = controllerObj.AddComponent<GameControl>();
        game.m_levelControl = levels;
        game.m_listColorSkin = data.Looks.SkinColors.ToList();
        game.m_listSpHat = data.Looks.Hats.Select(h => new Sprite(h.Picture)).ToList();
        game.m_DirectionalLight = station.MainLight;
        game.m_listTransformTask = data.Map.DarkStations.Select(n => station.Stations[n]).ToList();
        game.m_showClean = true;
        game.m_tuning = data.Tuning;
        game.m_maxDistanceShowKill = data.Tuning.Reaches.KillMarker;
        game.m_cleanTime = data.Tuning.Timings.Clean;
        controllerObj.AddComponent<MarkerFan>();
        var colourVision = controllerObj.AddComponent<ColourVisionLooks>();
        colourVision.m_standard.AddRange(data.Looks.SkinColors);
        colourVision.m_colourVision.AddRange(data.Looks.ColourVisionColors);
        WitnessCueBuilder.Build(controllerObj);

        var hud = HudBuilder.Build(data.Looks, data.Tuning);
        FoundReplayBuilder.Build(hud.Canvas.SceneObject, hud.Ui.m_panelFail!.Transform, data.Map, data.Looks);
        var popups = PopupBuilder.Build();
        var keys = OverlayBuilder.Build(hud.Ui.m_panelStart!.Transform);
        var impostor = ImpostorBuilder.Build(data.Looks, hud.JoystickRing, hud.JoystickKnob, hud.Canvas);
        var behind = impostor.SceneObject.GetComponent<BehindWalls>()!;
        foreach (var w in data.Map.WallSegments()) behind.m_walls.Add((w.Center - w.Size * 0.5f, w.Center + w.Size * 0.5f));
        foreach (var d in station.Doors)
        {
            // The pockets either side of a door stand still; its leaves slide.
            for (int i = 0; i < d.Root.Transform.ChildCount; i++)
            {
                var part = d.Root.Transform.GetChild(i).SceneObject;
                if (part.Tag == "wall" && part.GetComponent<MeshRenderer>() is { } pocket) behind.m_walls.Add(BehindWalls.WorldBox(pocket));
            }
            behind.m_leaves.Add(d.LeftLeaf.GetComponent<MeshRenderer>()!);
            behind.m_leaves.Add(d.RightLeaf.GetComponent<MeshRenderer>()!);
        }

        var cameraObj = station.Camera.SceneObject;
        var follower = cameraObj.AddComponent<CameraFollower>();
        follower.m_objectFollow = impostor.Transform;
        cameraObj.AddComponent<CameraKick>();
        var scaler = cameraObj.AddComponent<CameraScaler>();
        scaler.m_Canvas = hud.Scaler;

        return new GameSceneObjects
        {
            Station = station, Game = game, Impostor = impostor, Ui = hud.Ui, Canvas = hud.Canvas, CameraFollower = follower, Popups = popups, Keys = keys,
        };
    }

    const int CrewmateCopies = 16;

    static IEnumerable<InfoObjectSpawn> PoolList(GameData data)
    {
        // Made up front, so that play never builds a copy: a ghost for each crewmate of the largest
        // level, and a task bar for every crewmate copy (each keeps the one it was given) and the impostor.
        int largestCrew = 0;
        foreach (var level in data.Levels.Levels) largestCrew = Math.Max(largestCrew, level.Crewmates.Count);
        yield return new InfoObjectSpawn(CrewmateTemplate.Make(data.Looks), "Crewmate", CrewmateCopies);
        yield return new InfoObjectSpawn(BossTemplate.Make(data.Looks, data.Tuning.Timings.BossWindUp), "Boss", 1);
        yield return new InfoObjectSpawn(GhostTemplate.Make(data.Looks), "Ghost", Math.Max(4, largestCrew));
        yield return new InfoObjectSpawn(EffectTemplates.TaskProcess(), "TaskProcess", CrewmateCopies + 1);
        yield return new InfoObjectSpawn(EffectTemplates.EffectAttack(), "EffectAttack", 4);
        yield return new InfoObjectSpawn(EffectTemplates.Confetti(), "Confetti", 1);
        yield return new InfoObjectSpawn(EffectTemplates.PointLight(), "PointLight", 8);
        yield return new InfoObjectSpawn(EffectTemplates.IconCrewmate(), "IconCrewmate", 16);
        yield return new InfoObjectSpawn(EffectTemplates.Coin(), "Coin", 20);
        foreach (var (prefab, name) in EffectTemplates.Emotes()) yield return new InfoObjectSpawn(prefab, name, 3);
    }

    /// <summary>The catalogue's levels as the game's records; every step points at its station.</summary>
    static List<Level> BuildLevels(GameData data, StationObjects station)
    {
        var levels = new List<Level>(data.Levels.Levels.Count);
        foreach (var level in data.Levels.Levels)
        {
            var crew = new List<Core.Crewmate>(level.Crewmates.Count);
            foreach (var c in level.Crewmates)
                crew.Add(new Core.Crewmate(c.Work.Select(w => new Work(w.Time, station.Stations[w.Station], w.Point)).ToList()));
            levels.Add(new Level(crew));
        }
        return levels;
    }
}
