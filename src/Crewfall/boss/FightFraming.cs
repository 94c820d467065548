using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Boss;

/// <summary>
/// Frames a boss fight: the camera, following the impostor, is carried forward (and, when the
/// boss is far off, drawn back along its line of sight) just enough that the boss, its health bar
/// and its marker stay below the level title and the goal text at the top of the screen, while
/// the impostor stays clear of the bottom of it. Only positions change; the camera never turns.
/// </summary>
public static class FightFraming
{
    /// <summary>The impostor's feet stay at least this share of the screen's height above its bottom edge (clear of the banner and the thumb).</summary>
    public const float ImpostorLowest = 0.3f;
    /// <summary>Room kept between the boss's top and the lowest of the texts, as a share of the screen's height.</summary>
    public const float Margin = 0.025f;
    /// <summary>The furthest the camera is drawn back, in metres.</summary>
    public const float MostPullBack = 30f;
    /// <summary>How high over its feet the boss's model starts its drop onto the map.</summary>
    public const float DropHeight = 3f;
    /// <summary>Half the height of the health bar's picture.</summary>
    public const float BarHalfHeight = 0.3f;

    /// <summary>The camera's shift forward along the floor and its pull back along its line of sight, in metres.</summary>
    public readonly record struct Frame(float Forward, float Back)
    {
        public static readonly Frame None = new(0f, 0f);

        /// <summary>How the frame moves a camera looking along <paramref name="forward"/>.</summary>
        public Vector3 Offset(Vector3 forward) => Ahead(forward) * Forward - forward * Back;
    }

    /// <summary>The way along the floor the camera looks.</summary>
    static Vector3 Ahead(Vector3 forward)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }

    /// <summary>The boss of a boss level being fought, or null.</summary>
    public static BossControl? Fought()
    {
        var game = GameControl.Instance;
        if (game == null || game.m_levelMode != LevelMode.BONUS_3) return null;
        var boss = game.m_bossControl;
        return boss != null && boss.SceneObject.ActiveInHierarchy ? boss : null;
    }

    /// <summary>
    /// The frame that keeps the boss clear of the texts, for a camera that would stand at
    /// <paramref name="cameraAt"/> over the impostor; none when nothing is fought or no text is up.
    /// </summary>
    public static Frame Needed(Camera camera, Vector3 cameraAt)
    {
        var boss = Fought();
        var impostor = Characters.ImposterControl.Instance;
        var ui = UiManager.Instance;
        var screen = camera.SceneObject.Scene.Screen;
        if (boss == null || impostor == null || ui == null || screen.Height <= 0) return Frame.None;
        float clear = LowestTextEdge(ui, screen.Height);
        if (clear >= screen.Height) return Frame.None;
        var t = camera.Transform;
        var lines = new Lines(t.Forward, t.Up, MathF.Tan(camera.FieldOfView * 0.5f * Rotations.Deg2Rad),
            top: 2f * clear / screen.Height - 1f - 2f * Margin, bottom: -1f + 2f * ImpostorLowest);
        if (!lines.Valid) return Frame.None;

        // What the boss shows, as the camera would see it: its bar, its marker and every part of its model.
        float need = float.NegativeInfinity;
        Vector3 up = t.Up;
        // The bar floats here once the boss has landed (hidden until then, so the camera is ready for it).
        Vector3 barAt = boss.Transform.Position + BossControl.BarFollow;
        Vector3 barHalf = up * BarHalfHeight;
        need = MathF.Max(need, lines.Need(barAt + barHalf - cameraAt));
        var marker = boss.m_objectShowKill;
        if (marker != null && marker.GetComponent<SpriteRenderer>() is { } picture)
            need = MathF.Max(need, lines.Need(marker.Transform.Position + up * (0.5f * picture.Size.Y) - cameraAt));
        var model = boss.m_animator?.SceneObject;
        if (model != null)
        {
            // Waiting for the fight, the model is hidden where it will drop from.
            Vector3 drop = model.ActiveSelf || boss.m_checkActive || boss.m_isDeath ? Vector3.Zero : new Vector3(0f, DropHeight, 0f);
            var renderers = t_renderers ??= new List<MeshRenderer>();
            renderers.Clear();
            model.GetComponentsInChildren(renderers);
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r.Enabled || r.SharedMesh == null || !ShownWith(r.SceneObject, model)) continue;
                Matrix4x4 world = r.Transform.LocalToWorld * Matrix4x4.CreateTranslation(drop);
                var parts = r.SharedMesh.Parts;
                for (int p = 0; p < parts.Count; p++)
                {
                    var part = parts[p];
                    Matrix4x4 m = Matrix4x4.CreateScale(part.Size) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(part.Euler)) * Matrix4x4.CreateTranslation(part.Offset) * world;
                    for (int c = 0; c < 8; c++)
                    {
                        var corner = Vector3.Transform(new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f), m);
                        need = MathF.Max(need, lines.Need(corner - cameraAt));
                    }
                }
            }
        }
        return lines.Solve(need, impostor.Transform.Position - cameraAt);
    }

    /// <summary>Whether a part shows whenever the model it belongs to does (no hidden hat of the boss's others).</summary>
    static bool ShownWith(SceneObject part, SceneObject model)
    {
        for (var o = part; o != null && o != model; o = o.Transform.Parent?.SceneObject)
            if (!o.ActiveSelf) return false;
        return true;
    }

    // The boss's renderers, gathered afresh each frame into a list kept for the purpose (one per thread, as scenes are).
    [ThreadStatic] static List<MeshRenderer>? t_renderers;

    /// <summary>
    /// The two lines of the view a frame keeps to, as heights of -1..1: every part of the boss
    /// below <c>top</c>, the impostor's feet above <c>bottom</c>. A point's height y and depth z
    /// in the view change linearly with the shift s forward and the pull back b: the point stays
    /// below a line of slope k while y - s·uz ≤ k·(z - s·fz + b).
    /// </summary>
    readonly struct Lines
    {
        readonly Vector3 _forward, _up;
        readonly float _kTop, _kBottom, _dTop, _dBottom;

        public Lines(Vector3 forward, Vector3 up, float tanHalf, float top, float bottom)
        {
            _forward = forward;
            _up = up;
            _kTop = top * tanHalf;
            _kBottom = bottom * tanHalf;
            Vector3 ahead = Ahead(forward);
            float uz = Vector3.Dot(ahead, up), fz = Vector3.Dot(ahead, forward);
            _dTop = uz - _kTop * fz;
            _dBottom = uz - _kBottom * fz;
            Valid = top > bottom && _dTop > 1e-4f && _dBottom > 1e-4f;
        }

        public bool Valid { get; }

        /// <summary>The shift forward that brings a point (from the camera) down to the top line.</summary>
        public float Need(Vector3 d) => (Vector3.Dot(d, _up) - _kTop * Vector3.Dot(d, _forward)) / _dTop;

        /// <summary>
        /// The smallest frame that meets the boss's <paramref name="need"/> while the impostor's
        /// feet (from the camera) stay above the bottom line: a shift forward first, and a pull back
        /// only when no shift can hold both (it eases every point of the boss alike).
        /// </summary>
        public Frame Solve(float need, Vector3 feet)
        {
            if (need <= 0f) return Frame.None;
            float allowed = (Vector3.Dot(feet, _up) - _kBottom * Vector3.Dot(feet, _forward)) / _dBottom;
            if (need <= allowed) return new Frame(need, 0f);
            float back = Math.Clamp((need - allowed) / (_kTop / _dTop - _kBottom / _dBottom), 0f, MostPullBack);
            return new Frame(MathF.Max(0f, allowed - _kBottom * back / _dBottom), back);
        }
    }

    /// <summary>The lowest bottom edge of the title and the goal text, in pixels from the screen's bottom.</summary>
    static float LowestTextEdge(UiManager ui, int height)
    {
        float lowest = height;
        Lower(ui.m_txtShowLevelPlay, ref lowest);
        Lower(ui.m_txtShowTut, ref lowest);
        return lowest;
    }

    static void Lower(Text? text, ref float lowest)
    {
        if (text == null) return;
        var (min, _) = text.Rect.WorldRect();
        lowest = MathF.Min(lowest, min.Y);
    }
}
