using System.Numerics;
using Crewfall.Content;
using Crewfall.Platform;
using Crewfall.Services;

namespace Crewfall.Replay;

/// <summary>
/// A 64-bit hash of what play has made of a game: the random numbers drawn, game time, the
/// level and its figures, where every character stands and what it is doing, the camera, the
/// screens shown and the adverts. A recording keeps one byte of it after every frame and the
/// whole of it at its end; a playback that comes to the same values played the same game.
/// Floats count by their bits: a playback must match exactly, not nearly.
/// </summary>
public static class GameStateHash
{
    public static ulong Of(Scene scene, GameSceneObjects objects)
    {
        var h = new Mix();
        Walk(scene, objects, ref h);
        return h.Finish();
    }

    /// <summary>The same values as text, one a line (to find what differs between a game and its playback).</summary>
    public static string Describe(Scene scene, GameSceneObjects objects)
    {
        var h = new Mix { Text = new System.Text.StringBuilder() };
        Walk(scene, objects, ref h);
        return h.Text!.ToString();
    }

    static void Walk(Scene scene, GameSceneObjects objects, ref Mix h)
    {
        h.Label("random, time");
        var random = scene.Random.State;
        h.Add(random.S0); h.Add(random.S1); h.Add(random.S2); h.Add(random.S3);
        h.Add(scene.Time.Time); h.Add(scene.Time.FrameCount); h.Add(scene.Time.TimeScale);

        h.Label("game control");
        var game = objects.Game;
        h.Add(game.m_checkPlay); h.Add(game.m_numCrewmate); h.Add((int)game.m_levelMode); h.Add(game.m_currentLevel);
        h.Add(game.m_totalCoin); h.Add(game.m_maxPoint); h.Add(game.m_ShowRewind); h.Add(game.m_fighBoss); h.Add(game.m_bossLevel);
        h.Add(game.m_timeRewind); h.Add(game.m_idSkin); h.Add(game.m_idHat);

        h.Label("impostor");
        var impostor = objects.Impostor;
        h.Add(impostor.Transform.Position); h.Add((int)impostor.m_state); h.Add((int)impostor.m_weapon); h.Add(impostor.m_timeClean);

        var crew = game.m_listCrewmate;
        h.Add(crew.Count);
        for (int i = 0; i < crew.Count; i++)
        {
            var c = crew[i];
            if (h.Text != null) h.Label("crewmate " + i);
            h.Add(c.Transform.Position); h.Add((int)c.m_state); h.Add(c.m_checkDeath); h.Add(c.m_idTask); h.Add(c.m_timeTask);
            h.Add(c.m_animator.SceneObject.ActiveSelf);
        }
        var ghosts = game.m_listGhost;
        h.Add(ghosts.Count);
        for (int i = 0; i < ghosts.Count; i++)
        {
            var g = ghosts[i];
            if (h.Text != null) h.Label("ghost " + i);
            h.Add(g.Transform.Position); h.Add(g.m_idTask); h.Add(g.SceneObject.ActiveSelf);
        }
        if (game.m_bossControl is { } boss)
        {
            h.Add(boss.Transform.Position); h.Add(boss.m_Health); h.Add(boss.m_isDeath); h.Add(boss.m_Attack);
        }

        h.Label("camera");
        h.Add(objects.CameraFollower.Transform.Position);

        h.Label("screens");
        var ui = objects.Ui;
        h.Add(ui.m_taskComp);
        h.Add(Shown(ui.m_panelStart)); h.Add(Shown(ui.m_panelPlay)); h.Add(Shown(ui.m_panelComplete)); h.Add(Shown(ui.m_panelFail));
        h.Add(Shown(ui.m_panelSkin)); h.Add(Shown(ui.m_panelWeapon)); h.Add(Shown(ui.m_panelOpenChest));
        h.Add(Shown(ui.m_showFailByFind)); h.Add(Shown(ui.m_showFailByTask));

        h.Label("adverts");
        if (AdController.Instance is { } ads)
        {
            h.Add(ads.m_RewardVideoLoaded); h.Add((int)ads.currentRewardType); h.Add(ads.IsShowingRewardVideo);
            h.Add(ads.lastTimeShow.Ticks);
        }
    }

    static bool Shown(SceneObject? o) => o != null && o.ActiveSelf;

    /// <summary>The byte of a state hash kept after every frame.</summary>
    public static byte Check(ulong hash) => (byte)(hash ^ (hash >> 32));

    struct Mix
    {
        ulong _h;
        public System.Text.StringBuilder? Text;
        int _n;

        public Mix() => _h = 0xCBF29CE484222325UL;

        public void Add(ulong v)
        {
            _h = (_h ^ v) * 0x100000001B3UL + 0x9E3779B97F4A7C15UL;
            Text?.Append(_n++).Append(": ").Append(v).Append('\n');
        }
        public void Add(long v) => Add((ulong)v);
        public void Add(uint v) => Add((ulong)v);
        public void Add(int v) => Add((ulong)(uint)v);
        public void Add(bool v) => Add(v ? 1UL : 0UL);
        public void Add(float v) => Add((ulong)(uint)BitConverter.SingleToInt32Bits(v));
        public void Add(double v) => Add((ulong)BitConverter.DoubleToInt64Bits(v));
        public void Add(Vector3 v)
        {
            Add(v.X); Add(v.Y); Add(v.Z);
        }

        /// <summary>Names the values that follow, in a description.</summary>
        public readonly void Label(string what) => Text?.Append("-- ").Append(what).Append('\n');

        public readonly ulong Finish()
        {
            ulong z = _h;
            z = (z ^ (z >> 33)) * 0xFF51AFD7ED558CCDUL;
            z = (z ^ (z >> 33)) * 0xC4CEB9FE1A85EC53UL;
            return z ^ (z >> 33);
        }
    }
}
