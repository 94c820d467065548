using System.Numerics;
using System.Runtime.CompilerServices;
using Crewfall.Platform;
using Raylib_cs;
using Camera = Crewfall.Platform.Camera;
using Material = Crewfall.Platform.Material;
using RColor = Raylib_cs.Color;

namespace Crewfall.Desktop.Render;

/// <summary>
/// Draws the scene from its main camera: opaque meshes, then see-through meshes (ghosts) far to
/// near with blending, then pictures in the world and particle bursts. Everything is mirrored in
/// x on the way out (see <see cref="Conv"/>), so the mirrored winding is culled as the back.
/// Draw lists are kept between frames; a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    struct MeshItem
    {
        public Matrix4x4 World;      // game space, row vectors
        public Vector3 Centre;       // game space
        public MeshPart Part;
        public RColor Color;
        public bool Unlit;
        public float Depth;
        public RColor Silhouette;    // outlined items only
        public bool ShowThrough;
    }

    struct StaticItem
    {
        public Matrix4x4 World;
        public StaticMeshes.Baked Baked;
    }

    struct SpriteItem
    {
        public SpriteRenderer Renderer;
        public float Depth;
    }

    readonly MeshLibrary _meshes = new();
    readonly StaticMeshes _baked;
    // Baked and outlined meshes go one by one, each with the program its light needs; the plain
    // pieces go as instances (see InstancedPieces).
    readonly LitShader _sunLit = new(Lighting.Sun);
    // A program for each number of lamps a single mesh may take (none: the sun's), made when a
    // frame first has that many lamps.
    readonly LitShader?[] _lampLit = new LitShader?[LitShader.MaxPointLights + 1];
    // The same for hanging lamps only (as in the dark): they need not work out an open lamp's light.
    readonly LitShader?[] _poolLit = new LitShader?[LitShader.MaxPointLights + 1];
    LitShader? _poolPieces;
    // The lamps of this frame that hang (a bit each).
    int _hanging;
    readonly LitShader _unlit = new(Lighting.Unlit);
    readonly LitShader _sunPieces = new(Lighting.Sun, instanced: true);
    readonly LitShader _lampPieces = new(Lighting.Lamps, instanced: true);
    readonly InstancedPieces _pieces;
    readonly SpriteAtlas _atlas;
    readonly List<MeshItem> _opaque = new(1024);
    readonly List<MeshItem> _clear = new(64);
    readonly List<MeshItem> _outlined = new(16);
    readonly List<StaticItem> _static = new(64);
    readonly List<SpriteItem> _sprites = new(64);
    readonly List<ParticleEffect> _effects = new(16);
    readonly List<Light> _points = new(16);
    readonly Vector3[] _lampPos = new Vector3[LitShader.MaxPointLights];
    readonly Vector3[] _lampColor = new Vector3[LitShader.MaxPointLights];
    readonly float[] _lampRange = new float[LitShader.MaxPointLights];
    readonly Vector3[] _lampAim = new Vector3[LitShader.MaxPointLights];
    readonly LampPlace[] _lampPlaces = new LampPlace[LitShader.MaxPointLights];
    readonly ScreenSplit _split = new();
    // Where the scene is shown: the window but for the rows the interface covers at the bottom.
    int _width, _shownRows, _coveredRows;
    Matrix4x4 _viewProjection;
    static readonly Comparison<MeshItem> FarFirst = (a, b) => b.Depth.CompareTo(a.Depth);
    static readonly Comparison<SpriteItem> FarFirstSprite = (a, b) => b.Depth.CompareTo(a.Depth);
    Vector3 _cameraPos;
    // The camera's place as drawn from (mirrored back into game space), shake and all.
    Vector3 _eye;
    // Room for rounding in the test of a picture against the view, in metres.
    const float SpriteMargin = 0.05f;
    Vector3 _cameraForward;
    int _lampCount;
    // The program the pieces are drawn with this frame: none for the sun alone.
    LitShader? _piecesLit;

    public SceneRenderer(SpriteAtlas atlas)
    {
        _atlas = atlas;
        _baked = new StaticMeshes();
        _pieces = new InstancedPieces(_sunPieces, _lampPieces, _meshes.All);
    }

    /// <summary>The dark rim round an outlined character, in metres.</summary>
    const float OutlineWidth = 0.11f;
    static readonly RColor OutlineInk = new(18, 16, 26, 255);

    /// <summary>Ambient light with the sun up, and in the dark.</summary>
    public static readonly Vector3 DayAmbient = new(0.42f, 0.44f, 0.5f);
    public static readonly Vector3 DarkAmbient = new(0.035f, 0.04f, 0.06f);

    public int LastDrawCount { get; private set; }

    /// <summary>raylib's camera for the game camera (mirrored), for the current window size.</summary>
    public static Camera3D ToRaylibCamera(Camera camera)
    {
        var t = camera.Transform;
        Vector3 pos = t.Position;
        Vector3 shift = camera.ViewOffset;
        if (shift != Vector3.Zero) pos += t.Right * shift.X + t.Up * shift.Y + t.Forward * shift.Z;
        return new Camera3D
        {
            Position = Conv.ToRaylib(pos),
            Target = Conv.ToRaylib(pos + t.Forward),
            Up = Conv.ToRaylib(t.Up),
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    /// <summary>Draws the scene; the bottom <paramref name="coveredRows"/> rows are held out already (by a scissor the caller set), and stay so.</summary>
    public void Draw(Scene scene, Camera camera, float time, int coveredRows = 0)
    {
        var rcam = Aim(camera, coveredRows);
        Collect(scene);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(Math.Max(0.01, camera.NearClip), Math.Max(camera.NearClip + 1.0, camera.FarClip));
        Raylib.BeginMode3D(rcam);
        // The mirror turns front faces clockwise: cull the other side.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);

        SetLights();
        // raylib's view and projection, as points go through them (row vectors).
        _viewProjection = Matrix4x4.Transpose(Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        DrawStatic();
        DrawInstanced(_opaque, keepOrder: false);
        DrawOutlined();

        if (_clear.Count > 0)
        {
            _clear.Sort(FarFirst);
            Raylib.BeginBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            DrawInstanced(_clear, keepOrder: true);
            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
        }
        Rlgl.DisableBackfaceCulling();

        DrawSprites(rcam);
        DrawEffects(time);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        LastDrawCount = _opaque.Count + _clear.Count + _sprites.Count + _outlined.Count * 3 + _static.Count + _extraStaticDraws;
    }

    /// <summary>Takes the view the scene is drawn and its pieces tested against: the camera's, at the window's size.</summary>
    Camera3D Aim(Camera camera, int coveredRows)
    {
        var rcam = ToRaylibCamera(camera);
        _cameraPos = camera.Transform.Position;
        // Where the view really starts (the camera's view offset moves it).
        _eye = Conv.ToRaylib(rcam.Position);
        _cameraForward = camera.Transform.Forward;
        _cameraRight = camera.Transform.Right;
        _cameraUp = camera.Transform.Up;
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        _width = sw;
        _coveredRows = Math.Clamp(coveredRows, 0, sh);
        _shownRows = sh - _coveredRows;
        _tanHalfY = camera.Orthographic ? 1e3f : MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        _tanHalfX = _tanHalfY * sw / sh;
        return rcam;
    }

    /// <summary>Takes the camera's view ahead of drawing, for <see cref="MayShow"/>.</summary>
    public void LookFrom(Camera camera) => Aim(camera, 0);

    /// <summary>
    /// Whether a picture in the world may colour a pixel from the view taken last (the test the
    /// drawing makes before it draws one): a picture not painted yet is painted before the
    /// first frame that may show it.
    /// </summary>
    public bool MayShow(SpriteRenderer sprite) => InView(sprite);

    bool InView(SpriteRenderer sr)
    {
        float reach = 0.5f * sr.Size.Length() * (sr.Billboard ? 1f : MaxScale(sr.Transform.LocalToWorld)) + SpriteMargin;
        return InView(sr.Transform.Position, reach);
    }

    void Collect(Scene scene)
    {
        _opaque.Clear();
        _clear.Clear();
        _outlined.Clear();
        _static.Clear();
        _anyShowThrough = false;
        _sprites.Clear();
        _effects.Clear();
        _points.Clear();
        _sun = null;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.ActiveInHierarchy) continue;
            var comps = obj.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                switch (comps[c])
                {
                    case MeshRenderer mr when mr.Enabled && mr.SharedMesh is not null:
                        AddMesh(mr);
                        break;
                    case SpriteRenderer sr when sr.Enabled && sr.Sprite is not null:
                        _sprites.Add(new SpriteItem { Renderer = sr, Depth = DepthOf(sr.Transform.Position) });
                        break;
                    case Light light when light.Enabled:
                        if (light.Kind == LightKind.Directional) _sun ??= light;
                        else _points.Add(light);
                        break;
                    case ParticleEffect fx when fx.IsPlaying:
                        _effects.Add(fx);
                        break;
                }
            }
        }
    }

    Light? _sun;
    Vector3 _focus;
    Comparison<Light>? _nearFocus;

    float DepthOf(Vector3 p) => Vector3.Dot(p - _cameraPos, _cameraForward);

    Vector3 _cameraRight, _cameraUp;
    float _tanHalfY, _tanHalfX;

    /// <summary>Whether any of a sphere (game space) may be in the view from where the camera draws (its view offset and shake included).</summary>
    bool InView(Vector3 centre, float radius)
    {
        Vector3 d = centre - _eye;
        float z = Vector3.Dot(d, _cameraForward);
        if (z < -radius) return false;
        float x = MathF.Abs(Vector3.Dot(d, _cameraRight)), y = MathF.Abs(Vector3.Dot(d, _cameraUp));
        // The sphere's reach across the view, measured square to each side plane.
        return x <= z * _tanHalfX + radius * MathF.Sqrt(1f + _tanHalfX * _tanHalfX)
            && y <= z * _tanHalfY + radius * MathF.Sqrt(1f + _tanHalfY * _tanHalfY);
    }

    static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
        m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));

    void AddMesh(MeshRenderer mr)
    {
        Matrix4x4 world = mr.Transform.LocalToWorld;
        if (mr.SharedMesh!.Static)
        {
            var baked = _baked.Get(mr);
            // A room out of the view is not drawn at all.
            if (InView(Vector3.Transform(baked.Centre, world), baked.Radius * MaxScale(world)))
                _static.Add(new StaticItem { World = world, Baked = baked });
            return;
        }
        var parts = mr.SharedMesh!.Parts;
        var materials = mr.Materials;
        float flash = Math.Clamp(mr.Flash, 0f, 1f);
        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            Material? m = materials.Length == 0 ? null : materials[Math.Clamp(part.MaterialSlot, 0, materials.Length - 1)];
            var color = m?.Color ?? Platform.Color.White;
            if (color.A <= 0.001f) continue;
            // A hit's flash glows: washed towards white and not shaded.
            if (flash > 0f) color = new Platform.Color(color.R + (1f - color.R) * flash, color.G + (1f - color.G) * flash, color.B + (1f - color.B) * flash, color.A);
            var item = new MeshItem
            {
                World = world,
                Part = part,
                Color = Conv.ToRaylib(color),
                Unlit = (m?.Unlit ?? false) || flash > 0f,
            };
            if (mr.Outlined && color.A >= 0.999f)
            {
                item.Silhouette = Conv.ToRaylib(mr.SilhouetteColor);
                item.ShowThrough = mr.ShowThrough;
                _anyShowThrough |= mr.ShowThrough;
                _outlined.Add(item);
                continue;
            }
            if (color.A < 0.999f)
            {
                item.Centre = Vector3.Transform(part.Offset, world);
                item.Depth = DepthOf(item.Centre);
                _clear.Add(item);
            }
            else
            {
                _opaque.Add(item);
            }
        }
    }

    void SetLights()
    {
        Vector3 ambient = DarkAmbient, sunDir = new(0f, -1f, 0f), sunColor = Vector3.Zero;
        if (_sun is not null)
        {
            ambient = DayAmbient;
            sunDir = Vector3.Normalize(Conv.ToRaylib(_sun.Transform.Forward));
            var c = _sun.Color;
            sunColor = new Vector3(c.R, c.G, c.B) * _sun.Intensity * 0.75f;
        }
        // The lamps nearest the camera's view count when there are more than the shader takes.
        if (_points.Count > LitShader.MaxPointLights)
        {
            _focus = _cameraPos + _cameraForward * 20f;
            _points.Sort(_nearFocus ??= (a, b) => Vector3.DistanceSquared(a.Transform.Position, _focus).CompareTo(Vector3.DistanceSquared(b.Transform.Position, _focus)));
        }
        int n = Math.Min(_points.Count, LitShader.MaxPointLights);
        for (int i = 0; i < n; i++)
        {
            var l = _points[i];
            _lampPos[i] = Conv.ToRaylib(l.Transform.Position);
            _lampColor[i] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            _lampRange[i] = l.Range;
            _lampAim[i] = Conv.ToRaylib(l.Transform.Forward);
            _lampPlaces[i] = LampPlace.Of(_lampPos[i], _lampRange[i], _lampAim[i]);
        }
        _hanging = 0;
        for (int i = 0; i < n; i++)
            if (_lampPlaces[i].Hanging) _hanging |= 1 << i;
        bool allHanging = _hanging == (1 << n) - 1;
        for (int k = 1; k <= n; k++)
        {
            if (_hanging != 0) _poolLit[k] ??= new LitShader(Lighting.Lamps, lampCount: k, poolsOnly: true);
            if (!allHanging) _lampLit[k] ??= new LitShader(Lighting.Lamps, lampCount: k);
        }
        if (n > 0 && allHanging && _poolPieces is null)
        {
            _poolPieces = new LitShader(Lighting.Lamps, instanced: true, poolsOnly: true);
            _pieces.Check(_poolPieces);
        }
        var lampPos = _lampPos.AsSpan(0, n);
        var lampColor = _lampColor.AsSpan(0, n);
        var lampRange = _lampRange.AsSpan(0, n);
        var lampAim = _lampAim.AsSpan(0, n);
        foreach (var shader in (ReadOnlySpan<LitShader>)[_sunLit, _sunPieces, _lampPieces])
            shader.SetLights(ambient, sunDir, sunColor, lampPos, lampColor, lampRange, lampAim);
        for (int k = 1; k <= LitShader.MaxPointLights; k++)
        {
            _lampLit[k]?.SetLights(ambient, sunDir, sunColor, lampPos, lampColor, lampRange, lampAim);
            _poolLit[k]?.SetLights(ambient, sunDir, sunColor, lampPos, lampColor, lampRange, lampAim);
        }
        // The pieces' program for pools alone takes every lamp of the frame: only a frame of hanging lamps.
        if (allHanging) _poolPieces?.SetLights(ambient, sunDir, sunColor, lampPos, lampColor, lampRange, lampAim);
        _piecesLit = n == 0 ? null : allHanging ? _poolPieces : _lampPieces;
        _lampCount = n;
    }

    /// <summary>Draws the items as instanced pieces (see <see cref="InstancedPieces"/>).</summary>
    void DrawInstanced(List<MeshItem> items, bool keepOrder)
    {
        if (items.Count == 0) return;
        Matrix4x4 view = Rlgl.GetMatrixModelview(), projection = Rlgl.GetMatrixProjection();
        _pieces.Clear();
        for (int i = 0; i < items.Count; i++) AddPieces(items[i], view, projection);
        _pieces.Draw(keepOrder, _piecesLit);
    }

    /// <summary>An item's pieces with the very matrices a draw of each on its own would take.</summary>
    void AddPieces(in MeshItem item, in Matrix4x4 view, in Matrix4x4 projection)
    {
        var part = item.Part;
        if (part.Shape == MeshShape.Capsule)
        {
            Matrix4x4 turn = Matrix4x4.CreateFromQuaternion(Rotations.Euler(part.Euler)) * Matrix4x4.CreateTranslation(part.Offset) * item.World;
            MeshLibrary.CapsulePieces(part.Size, out var body, out var top, out var bottom);
            AddPiece((int)MeshShape.Cylinder, _meshes.FitOf(MeshShape.Cylinder) * body * turn, CubeCentre, item, view, projection);
            AddPiece(MeshLibrary.DomeIndex, _meshes.DomeFit * top * turn, DomeCentre, item, view, projection);
            AddPiece(MeshLibrary.DomeIndex, _meshes.DomeFit * bottom * turn, DomeCentre, item, view, projection);
            return;
        }
        AddPiece((int)part.Shape, _meshes.FitOf(part.Shape) * MeshLibrary.PartMatrix(part) * item.World, CubeCentre, item, view, projection);
    }

    // Every mesh of the library fills the unit cube about its centre (a dome, the upper half).
    static readonly Vector3 CubeCentre = Vector3.Zero;
    static readonly Vector3 DomeCentre = new(0f, 0.5f, 0f);

    void AddPiece(int shape, in Matrix4x4 gameMatrix, Vector3 localCentre, in MeshItem item, in Matrix4x4 view, in Matrix4x4 projection)
    {
        // A piece out of the view is left out: software OpenGL would work through all its
        // corners only to clip every triangle away. Its box lies within this ball, however it
        // is stretched or turned.
        float reach = 0.5f * (Length(gameMatrix.M11, gameMatrix.M12, gameMatrix.M13) + Length(gameMatrix.M21, gameMatrix.M22, gameMatrix.M23) + Length(gameMatrix.M31, gameMatrix.M32, gameMatrix.M33));
        if (!InView(Vector3.Transform(localCentre, gameMatrix), reach)) return;
        _pieces.Add(shape, Conv.ToRaylib(gameMatrix), item.Color, item.Unlit, LampsReaching(gameMatrix, localCentre), view, projection);
    }

    static float Length(float x, float y, float z) => MathF.Sqrt(x * x + y * y + z * z);

    /// <summary>
    /// The lamps (a bit each) that may light a piece: those whose light may fall in a ball round
    /// the piece's box (see <see cref="LampReach"/>), so that no lamp that could light any point
    /// of the piece is left out.
    /// </summary>
    int LampsReaching(in Matrix4x4 gameMatrix, Vector3 localCentre)
    {
        if (_lampCount == 0) return 0;
        var x = new Vector3(gameMatrix.M11, gameMatrix.M12, gameMatrix.M13);
        var y = new Vector3(gameMatrix.M21, gameMatrix.M22, gameMatrix.M23);
        var z = new Vector3(gameMatrix.M31, gameMatrix.M32, gameMatrix.M33);
        float radius = 0.5f * MathF.Sqrt(x.LengthSquared() + y.LengthSquared() + z.LengthSquared());
        return LampsReaching(Vector3.Transform(localCentre, gameMatrix), radius);
    }

    /// <summary>The lamps (a bit each) that may light anything in a ball (game space).</summary>
    int LampsReaching(Vector3 gameCentre, float radius)
    {
        if (_lampCount == 0) return 0;
        Vector3 centre = Conv.ToRaylib(gameCentre), half = new(radius);
        return LampReach.Reaching(_lampPlaces.AsSpan(0, _lampCount), centre - half, centre + half);
    }

    int _extraStaticDraws;

    void DrawStatic()
    {
        _extraStaticDraws = 0;
        for (int i = 0; i < _static.Count; i++)
        {
            var item = _static[i];
            var m = Conv.ToRaylib(item.World);
            if (item.Baked.HasLit) DrawLit(item.Baked, item.World, m);
            if (item.Baked.HasGlow) Raylib.DrawMesh(item.Baked.Glow, Single(White, unlit: true, 0), m);
        }
    }

    static readonly RColor White = new((byte)255, (byte)255, (byte)255, (byte)255);

    /// <summary>
    /// A mesh is drawn once per rectangle of the screen only while its triangles are few: each
    /// draw sends all of them through again, on the thread that feeds software OpenGL (a room's
    /// floor has under a hundred; its props over a thousand).
    /// </summary>
    const int MaxSplitTriangles = 256;

    /// <summary>
    /// A baked mesh's lit part, lit by the lamps that may reach it. Where some of them light
    /// only part of it on the screen, a mesh of few triangles is drawn once for each rectangle of
    /// the screen with lamps of its own (see <see cref="ScreenSplit"/>), held to it by a scissor.
    /// </summary>
    void DrawLit(in StaticMeshes.Baked baked, in Matrix4x4 world, in Matrix4x4 m)
    {
        WorldBox(baked.LitMin, baked.LitMax, world, out var min, out var max);
        bool split = baked.Lit.TriangleCount <= MaxSplitTriangles;
        int lamps = 0, height = _shownRows + _coveredRows;
        for (int i = 0; i < _lampCount; i++)
        {
            if (!LampReach.LitBox(_lampPlaces[i], min, max, out var litMin, out var litMax)) continue;
            if (split && lamps == 0) _split.Begin(ScreenSplit.OnScreen(_viewProjection, _width, height, min, max).Within(new PixelRect(0, 0, _width, _shownRows)));
            lamps |= 1 << i;
            if (split) _split.Add(1 << i, ScreenSplit.OnScreen(_viewProjection, _width, height, litMin, litMax));
        }
        var pieces = split && lamps != 0 ? _split.Split() : default;
        if (!split || lamps == 0 || pieces.Length == 1 && pieces[0].Lamps == lamps)
        {
            Raylib.DrawMesh(baked.Lit, Single(White, unlit: false, lamps), m);
            return;
        }
        // (No pieces: the mesh lies wholly out of the shown rows.)
        for (int p = 0; p < pieces.Length; p++)
        {
            var r = pieces[p].Area;
            Raylib.BeginScissorMode(r.X0, r.Y0, r.Width, r.Height);
            Raylib.DrawMesh(baked.Lit, Single(White, unlit: false, pieces[p].Lamps), m);
        }
        _extraStaticDraws += Math.Max(0, pieces.Length - 1);
        // Back to the scissor the scene is drawn with.
        if (_coveredRows > 0) Raylib.BeginScissorMode(0, 0, _width, _shownRows);
        else Raylib.EndScissorMode();
    }

    /// <summary>A box round a mesh's box (game space, the mesh's own) placed by its world matrix, in raylib's space.</summary>
    static void WorldBox(Vector3 localMin, Vector3 localMax, in Matrix4x4 world, out Vector3 min, out Vector3 max)
    {
        Vector3 centre = Vector3.Transform((localMin + localMax) * 0.5f, world), half = (localMax - localMin) * 0.5f;
        var reach = new Vector3(
            MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
            MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
            MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z);
        centre = Conv.ToRaylib(centre);
        min = centre - reach;
        max = centre + reach;
    }

    /// <summary>The material for a single mesh of this colour: unlit, lit by the sun alone, or with the lamps given.</summary>
    Raylib_cs.Material Single(RColor color, bool unlit, int lamps)
    {
        int count = BitOperations.PopCount((uint)lamps);
        var shader = unlit ? _unlit : lamps == 0 ? _sunLit : (lamps & ~_hanging) == 0 ? _poolLit[count]! : _lampLit[count]!;
        if (shader.Kind == Lighting.Lamps) shader.UseLamps(lamps);
        shader.SetColor(color);
        return shader.Material;
    }

    /// <summary>
    /// The player's character: first, while something hides it, a flat see-through shape of it
    /// over everything (it stays only where something stands in front of it), then the character
    /// itself over that where it is in plain view, then its dark rim.
    /// </summary>
    bool _anyShowThrough;

    void DrawOutlined()
    {
        if (_outlined.Count == 0) return;
        // Only while something hides the character: the pass costs state changes and draws.
        if (_anyShowThrough)
        {
            Rlgl.DisableDepthTest();
            Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(BlendMode.Alpha);
            DrawOutlinedPass(OutlinePass.ShowThrough);
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
            Rlgl.EnableDepthTest();
        }

        DrawOutlinedPass(OutlinePass.Body);

        // The rim: each part a little larger, seen from inside (its far faces only).
        Rlgl.SetCullFace(1);
        DrawOutlinedPass(OutlinePass.Rim);
        Rlgl.SetCullFace(0);
    }

    enum OutlinePass { ShowThrough, Body, Rim }

    /// <summary>
    /// One pass over the outlined characters as instanced pieces. The show-through shape blends
    /// and the character's own parts may meet, so both keep their order; the rim is one colour
    /// throughout, so its pieces may go by shape.
    /// </summary>
    void DrawOutlinedPass(OutlinePass pass)
    {
        Matrix4x4 view = Rlgl.GetMatrixModelview(), projection = Rlgl.GetMatrixProjection();
        _pieces.Clear();
        for (int i = 0; i < _outlined.Count; i++)
        {
            var item = _outlined[i];
            if (pass == OutlinePass.ShowThrough)
            {
                if (!item.ShowThrough) continue;
                item.Color = item.Silhouette;
                item.Unlit = true;
            }
            else if (pass == OutlinePass.Rim)
            {
                item.Color = OutlineInk;
                item.Unlit = true;
                item.Part = item.Part with { Size = item.Part.Size + new Vector3(2f * OutlineWidth) };
            }
            AddPieces(item, view, projection);
        }
        _pieces.Draw(keepOrder: pass != OutlinePass.Rim, _piecesLit);
    }

    void DrawSprites(Camera3D rcam)
    {
        if (_sprites.Count == 0) return;
        _sprites.Sort(FarFirstSprite);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _sprites.Count; i++)
        {
            var sr = _sprites[i].Renderer;
            var tint = Conv.ToRaylib(sr.Color);
            Vector2 size = sr.Size;
            Vector3 pos = sr.Transform.Position;
            // A picture wholly out of the view would colour no pixel: it is left out, and its
            // texture (a room's name far off, say) can wait to go up.
            if (!InView(sr)) continue;
            bool known = _atlas.TryGet(sr.Sprite!.Name, out var tex);
            if (!known && _atlas.IsUnpainted(sr.Sprite.Name)) continue;
            uint texId = known ? tex.Id : Rlgl.GetTextureIdDefault();
            // Glows add their light; switching the blending costs a flush, so only they pay it.
            if (sr.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
            if (sr.Billboard)
            {
                DrawFacingQuad(rcam, texId, pos, size, tint);
            }
            else
            {
                var w = sr.Transform.LocalToWorld;
                Vector3 a = Vector3.Transform(new Vector3(-size.X * 0.5f, -size.Y * 0.5f, 0f), w);
                Vector3 b = Vector3.Transform(new Vector3(size.X * 0.5f, -size.Y * 0.5f, 0f), w);
                Vector3 c = Vector3.Transform(new Vector3(size.X * 0.5f, size.Y * 0.5f, 0f), w);
                Vector3 d = Vector3.Transform(new Vector3(-size.X * 0.5f, size.Y * 0.5f, 0f), w);
                Quad(texId, a, b, c, d, tint);
            }
            if (sr.Additive) Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    static Vector3 CameraUp(Camera3D rcam)
    {
        // The picture stands upright on screen: the camera's up, square to its view.
        Vector3 f = Vector3.Normalize(rcam.Target - rcam.Position);
        Vector3 right = Vector3.Normalize(Vector3.Cross(f, rcam.Up));
        return Vector3.Cross(right, f);
    }

    /// <summary>A picture standing square to the view (an unknown picture is a plain square).</summary>
    static void DrawFacingQuad(Camera3D rcam, uint texture, Vector3 gamePos, Vector2 size, RColor tint)
    {
        Vector3 f = Vector3.Normalize(rcam.Target - rcam.Position);
        Vector3 up = CameraUp(rcam);
        Vector3 right = Vector3.Normalize(Vector3.Cross(f, up));
        Vector3 p = Conv.ToRaylib(gamePos);
        Vector3 hx = right * size.X * 0.5f, hy = up * size.Y * 0.5f;
        RawQuad(texture, p - hx - hy, p + hx - hy, p + hx + hy, p - hx + hy, tint);
    }

    /// <summary>A textured quad given by its corners in game space (bottom-left first, anticlockwise from the front).</summary>
    static void Quad(uint texture, Vector3 a, Vector3 b, Vector3 c, Vector3 d, RColor tint) =>
        RawQuad(texture, Conv.ToRaylib(a), Conv.ToRaylib(b), Conv.ToRaylib(c), Conv.ToRaylib(d), tint);

    static void RawQuad(uint texture, Vector3 a, Vector3 b, Vector3 c, Vector3 d, RColor tint)
    {
        // A new kind of primitive resets the batch's texture, so the texture is set after Begin.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawEffects(float time)
    {
        if (_effects.Count == 0) return;
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _effects.Count; i++) Particles.Draw(_effects[i]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        _baked.Dispose();
        _pieces.Dispose();
        foreach (var shader in (ReadOnlySpan<LitShader>)[_sunLit, _unlit, _sunPieces, _lampPieces]) shader.Dispose();
        foreach (var shader in _lampLit) shader?.Dispose();
        foreach (var shader in _poolLit) shader?.Dispose();
        _poolPieces?.Dispose();
        _meshes.Dispose();
    }
}
