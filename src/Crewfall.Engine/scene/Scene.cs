using System.Numerics;

namespace Crewfall.Platform;

/// <summary>
/// The scene and its frame loop. One frame: sample the pointer, keys and gamepad (and let screen widgets react),
/// first-frame handlers, every-frame handlers in a stable order, step routines, engine parts
/// (navigation agents, animators, effects), tweens, the main-thread queue, end-of-frame waits.
/// The host draws after <see cref="Step"/>. Each game has its own scene, and the scene a thread
/// last built or stepped is that thread's <see cref="Current"/>: the game's behaviours reach the
/// time, pointer, screen and the rest through it, so two games on two threads never meet.
/// </summary>
public sealed class Scene
{
    // Per thread: a game's frames run on one thread, and another game may run on the next one.
    [ThreadStatic] static Scene? t_current;
    // For threads that run no frames (a game's disk writer, its ad network, a worker a test
    // starts): the scene made or made current by the code that started them.
    static readonly AsyncLocal<Scene?> s_startedUnder = new();


    readonly List<SceneObject> _objects = new(512);
    // Behaviours with a frame handler of their own, in the order they were added: the many that have
    // none (animation controllers, looks) are not called every frame for nothing.
    readonly List<Behaviour> _updaters = new(512);
    readonly List<Behaviour> _startQueue = new(64);
    readonly List<TickEntry> _ticks = new(128);
    readonly List<Component> _pendingWake = new(256);
    readonly List<Collider> _colliders = new(64);
    readonly List<Canvas> _canvases = new(4);
    int _buildDepth;
    int _nextOrder;
    // Destroyed behaviours and engine parts stay in their lists until the next safe point, so
    // that a loop over them never skips one when an object is destroyed from inside it.
    bool _hasRemoved;

    public Scene(ulong seed = 1, IClock? clock = null)
    {
        t_current = this;
        s_startedUnder.Value = this;
        Random = new GameRandom(seed);
        Clock = clock ?? new SystemClock();
        Routines = new RoutineScheduler(this);
        Tweens = new TweenRunner(this);
        Pool = new ObjectPool(this);
        Ui = new UiEvents(this);
        Focus = new UiFocus(this);
    }

    public static Scene Current => t_current ?? s_startedUnder.Value ?? throw new InvalidOperationException("no scene has been made or stepped on this thread");
    public static bool HasCurrent => CurrentOrNull != null;
    /// <summary>
    /// The scene whose frames this thread runs (the one it last built or stepped); on a thread
    /// that runs none, the scene of the code that started it; null when there is neither.
    /// </summary>
    public static Scene? CurrentOrNull => t_current ?? s_startedUnder.Value;

    /// <summary>
    /// The game's own state kept with this scene (the game keeps its controllers' instance
    /// slots here): set by the game on first use, gone with the scene.
    /// </summary>
    public object? GameState { get; set; }

    /// <summary>The log of the game this scene belongs to; null for a bare scene, whose lines go to the log it was made under.</summary>
    public GameLog? Log { get; set; }

    public FrameTime Time { get; } = new();
    public PointerInput Pointer { get; } = new();
    public KeyboardInput Keyboard { get; } = new();
    public GamepadInput Gamepad { get; } = new();
    /// <summary>What the player pressed last: the pointer, a key or the gamepad.</summary>
    public InputDevice LastDevice { get; private set; }
    /// <summary><see cref="LastDevice"/> as it was before this frame's input.</summary>
    public InputDevice DeviceBefore { get; private set; }
    public GameAudio Audio { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public IClock Clock { get; set; }
    public GameRandom Random { get; }
    public MainThreadDispatcher Dispatcher { get; } = new();
    public RoutineScheduler Routines { get; }
    public TweenRunner Tweens { get; }
    public ObjectPool Pool { get; }
    public UiEvents Ui { get; }
    public UiFocus Focus { get; }
    public Camera? MainCamera { get; set; }
    public Services.GameServices Services { get; } = new();
    public Navigation.NavMesh? NavMesh { get; set; }
    public FramePhase Phase
    {
        get => _phase;
        private set
        {
            _phase = value;
            PhaseClock?.Mark(value);
        }
    }

    FramePhase _phase;

    /// <summary>The waits of fixed lengths this game's routines yield again and again (see <see cref="Wait.Seconds"/>), made at full size with the scene.</summary>
    internal Dictionary<float, WaitSeconds> KeptWaits { get; } = new(Wait.KeptWaits);

    /// <summary>Counts the changes of the scene's transforms, so that a world value worked out from them can be kept (see Transform).</summary>
    internal long TransformChanges;

    /// <summary>Told when each phase of a frame begins (a developer's list of slow frames); null otherwise.</summary>
    public Diagnostics.SlowFrames? PhaseClock { get; set; }

    /// <summary>Told once the input of each frame has been sampled and once the frame is over (a recording or a playback); null otherwise.</summary>
    public IFrameTap? FrameTap { get; set; }

    /// <summary>Told of every error in game code that the frame loop catches, with where it happened (a recording keeps the level then).</summary>
    public Action<Exception, string>? ErrorReported { get; set; }

    /// <summary>Errors thrown by game code are logged and the frame goes on; tests can ask to rethrow.</summary>
    public bool RethrowErrors { get; set; }

    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>
    /// The same objects as the list itself, for a look over all of them every frame: a loop over the
    /// interface calls through it for every object, and code compiled at its best from the start
    /// (without the runtime's profile of the calls) cannot call the list directly instead. Read only.
    /// </summary>
    internal List<SceneObject> ObjectList => _objects;
    public IReadOnlyList<Collider> Colliders => _colliders;
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Makes this scene this thread's current one (a game handed to another thread, tests that keep two).</summary>
    public void MakeCurrent()
    {
        t_current = this;
        s_startedUnder.Value = this;
    }

    /// <summary>This thread lets go of the scene if it is its current one (a game that has ended).</summary>
    public void LeaveCurrent()
    {
        if (ReferenceEquals(t_current, this)) t_current = null;
        if (ReferenceEquals(s_startedUnder.Value, this)) s_startedUnder.Value = null;
    }

    // ----- building -----

    /// <summary>
    /// While a build scope is open, behaviours added to objects are not woken; when the outermost
    /// scope closes, every behaviour on an active object wakes (all wake calls first, then the
    /// enable calls), so the authored references are in place before any behaviour runs.
    /// </summary>
    public BuildScope Building()
    {
        t_current = this;
        _buildDepth++;
        return new BuildScope(this);
    }

    public readonly struct BuildScope : IDisposable
    {
        readonly Scene _scene;
        internal BuildScope(Scene scene) => _scene = scene;
        public void Dispose() => _scene.EndBuild();
    }

    void EndBuild()
    {
        if (--_buildDepth > 0) return;
        WakePending();
    }

    void WakePending()
    {
        if (_pendingWake.Count == 0) return;
        var batch = _pendingWake.ToArray();
        _pendingWake.Clear();
        foreach (var c in batch)
        {
            if (c is Behaviour b && !b.Awoken && b.SceneObject.ActiveInHierarchy && !b.SceneObject.IsDestroyed)
            {
                b.Awoken = true;
                Call(LifeStep.Wake, b);
            }
        }
        foreach (var c in batch)
        {
            if (c is Behaviour b && b.Awoken) TryEnable(b);
            else if (c is not Behaviour && c.SceneObject.ActiveInHierarchy) c.OnHierarchyActiveChanged(true);
        }
    }

    internal void Register(SceneObject obj) => _objects.Add(obj);

    internal void Unregister(SceneObject obj)
    {
        _objects.Remove(obj);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour or IEngineTick) _hasRemoved = true;
            if (c is Collider col) _colliders.Remove(col);
            if (c is Canvas canvas) _canvases.Remove(canvas);
        }
    }

    internal void ComponentAdded(Component c)
    {
        if (c is IEngineTick t) _ticks.Add(new TickEntry(t, c.SceneObject));
        if (c is Collider col) _colliders.Add(col);
        if (c is Canvas canvas) _canvases.Add(canvas);
        if (c is Camera cam && MainCamera == null) MainCamera = cam;
        if (c is Behaviour b)
        {
            b.Order = _nextOrder++;
            if (HasFrameHandler(b.GetType())) _updaters.Add(b);
        }
        if (_buildDepth > 0 || !c.SceneObject.ActiveInHierarchy)
        {
            _pendingWake.Add(c);
            return;
        }
        if (c is Behaviour beh)
        {
            beh.Awoken = true;
            Call(LifeStep.Wake, beh);
            TryEnable(beh);
        }
        else
        {
            c.OnHierarchyActiveChanged(true);
        }
    }

    internal void ObjectBecameActive(SceneObject obj)
    {
        if (_buildDepth > 0)
        {
            var pending = obj.Components;
            for (int i = 0; i < pending.Count; i++)
                if (!_pendingWake.Contains(pending[i])) _pendingWake.Add(pending[i]);
            return;
        }
        var comps = obj.Components;
        // Woken here, so a later build scope must not wake or enable them a second time.
        if (_pendingWake.Count > 0)
            for (int i = 0; i < comps.Count; i++) _pendingWake.Remove(comps[i]);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b)
            {
                if (!b.Awoken)
                {
                    b.Awoken = true;
                    Call(LifeStep.Wake, b);
                    if (!obj.ActiveInHierarchy) return;
                }
                else
                {
                    b.OnHierarchyActiveChanged(true);
                }
                TryEnable(b);
                if (!obj.ActiveInHierarchy) return;
            }
            else
            {
                c.OnHierarchyActiveChanged(true);
            }
        }
    }

    internal void ObjectBecameInactive(SceneObject obj)
    {
        Routines.StopAllOf(obj);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b)
            {
                if (b.EnabledCalled)
                {
                    b.EnabledCalled = false;
                    Call(LifeStep.Disable, b);
                }
            }
            else
            {
                c.OnHierarchyActiveChanged(false);
            }
        }
    }

    internal void BehaviourEnabledChanged(Behaviour b)
    {
        if (!b.Awoken || !b.SceneObject.ActiveInHierarchy) return;
        if (b.Enabled) TryEnable(b);
        else if (b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Call(LifeStep.Disable, b);
        }
    }

    void TryEnable(Behaviour b)
    {
        if (!b.Enabled || b.EnabledCalled || !b.SceneObject.ActiveInHierarchy) return;
        b.EnabledCalled = true;
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
        Call(LifeStep.Enable, b);
    }

    // ----- the frame -----

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> seconds.</summary>
    public void Step(float realDeltaTime)
    {
        t_current = this;
        Time.Advance(realDeltaTime);

        Phase = FramePhase.Pointer;
        Pointer.Sample();
        Keyboard.Sample();
        Gamepad.Sample();
        // What the frame's input is for a recording (or, when a replay plays, what it was): before anything reads it.
        FrameTap?.AfterInput(this);
        DeviceBefore = LastDevice;
        if (Pointer.Pressed) LastDevice = InputDevice.Pointer;
        else if (Gamepad.Touched) LastDevice = InputDevice.Gamepad;
        else if (Keyboard.AnyPressed) LastDevice = InputDevice.Keyboard;
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].Layout(Screen.Width, Screen.Height, Screen.InterfaceScale);
        Ui.Process();

        Phase = FramePhase.FirstFrame;
        RunStarts();

        Phase = FramePhase.Update;
        RemoveDestroyed();
        int count = _updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _updaters[i];
            if (!b.Started || !b.EnabledCalled) continue;
            // Called directly, as in Call: a method group would allocate a delegate each call.
            try { b.Update(); }
            catch (Exception e) when (!RethrowErrors)
            {
                ReportError(e, $"frame of {b.GetType().Name} on '{b.SceneObject.Name}'");
            }
        }

        Phase = FramePhase.Routines;
        Routines.ResumeFrameWaits();

        Phase = FramePhase.Engine;
        float dt = Time.DeltaTime;
        int ticks = _ticks.Count;
        for (int i = 0; i < ticks; i++)
        {
            var t = _ticks[i];
            if (t.Owner.ActiveInHierarchy) t.Tick.EngineTick(dt);
        }

        Phase = FramePhase.Tweens;
        Tweens.Advance(dt);

        Phase = FramePhase.Dispatcher;
        Dispatcher.Run(this);

        Phase = FramePhase.EndOfFrame;
        Routines.ResumeEndOfFrame();
        Phase = FramePhase.Idle;
        FrameTap?.AfterFrame(this);
    }

    /// <summary>What the player gave this frame: the sampled pointer, keys and pad, the window's size and focus.</summary>
    public FrameInput ReadInput()
    {
        var input = new FrameInput
        {
            Pointer = Pointer.Buttons,
            Position = Pointer.Position,
            KeysHeld = Keyboard.HeldSet,
            Pad = Gamepad.State,
            ScreenWidth = Screen.Width,
            ScreenHeight = Screen.Height,
            HasFocus = Screen.HasFocus,
        };
        Keyboard.CopyPresses(ref input.KeysPressed);
        return input;
    }

    /// <summary>Puts a frame's input in place of what the devices gave (a playback, from <see cref="IFrameTap.AfterInput"/>).</summary>
    public void ReplaceInput(in FrameInput input)
    {
        Pointer.Replace(input.Pointer, input.Position);
        Keyboard.Replace(input.KeysHeld, input.KeysPressed);
        Gamepad.Replace(input.Pad);
        Screen.Width = input.ScreenWidth;
        Screen.Height = input.ScreenHeight;
        Screen.HasFocus = input.HasFocus;
    }

    void RemoveDestroyed()
    {
        if (!_hasRemoved) return;
        _hasRemoved = false;
        _updaters.RemoveAll(static b => b.SceneObject.IsDestroyed);
        _ticks.RemoveAll(static t => t.Owner.IsDestroyed);
    }

    // An engine part with its object, which a component keeps from the moment it is attached.
    readonly record struct TickEntry(IEngineTick Tick, SceneObject Owner);

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> FrameHandlers = new();

    /// <summary>Whether a kind of behaviour has its own every-frame handler rather than the empty one it inherits.</summary>
    internal static bool HasFrameHandler(Type type)
    {
        if (FrameHandlers.TryGetValue(type, out bool has)) return has;
        const System.Reflection.BindingFlags Declared = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        var root = typeof(Behaviour).GetMethod(nameof(Behaviour.Update), Declared, Type.EmptyTypes)!;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(nameof(Behaviour.Update), Declared, Type.EmptyTypes);
            if (m != null && m.GetBaseDefinition() == root)
            {
                has = true;
                break;
            }
        }
        FrameHandlers.TryAdd(type, has);
        return has;
    }

    void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Starts queued by a start run next frame, as their objects were enabled after this point.
        int count = _startQueue.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _startQueue[i];
            b.StartQueued = false;
            // One disabled before its first frame is queued again when it is enabled.
            if (b.Started || !b.EnabledCalled) continue;
            b.Started = true;
            Call(LifeStep.FirstFrame, b);
        }
        _startQueue.RemoveRange(0, count);
    }

    enum LifeStep { Wake, Enable, Disable, FirstFrame }

    // The handlers are called directly rather than through a delegate, which would be made anew each call.
    void Call(LifeStep step, Behaviour b)
    {
        try
        {
            switch (step)
            {
                case LifeStep.Wake: b.Awake(); break;
                case LifeStep.Enable: b.OnEnable(); break;
                case LifeStep.Disable: b.OnDisable(); break;
                default: b.Start(); break;
            }
        }
        catch (Exception e) when (!RethrowErrors)
        {
            string what = step switch { LifeStep.Wake => "wake", LifeStep.Enable => "enable", LifeStep.Disable => "disable", _ => "first frame" };
            ReportError(e, $"{what} of {b.GetType().Name} on '{b.SceneObject.Name}'");
        }
    }

    internal void ReportError(Exception e, string where)
    {
        if (RethrowErrors) throw new InvalidOperationException($"error in {where}: {e.Message}", e);
        PlatformLog.Error($"{where}: {e.GetType().Name}: {e.Message}");
        ErrorReported?.Invoke(e, where);
    }

    // ----- queries -----

    /// <summary>Nearest collider on the named layer hit by the ray, on an active object.</summary>
    public bool Raycast(Ray ray, string layer, out RaycastHit hit, float maxDistance = 1000f)
    {
        hit = default;
        // Distances are in metres, so the shapes are tested along a unit direction.
        float length = ray.Direction.Length();
        if (length < 1e-12f) return false;
        ray = new Ray(ray.Origin, ray.Direction / length);
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.Enabled || !c.SceneObject.ActiveInHierarchy || c.SceneObject.Layer != layer) continue;
            if (c.Intersect(ray, out float d) && d <= best)
            {
                best = d;
                hit = new RaycastHit(c, d, ray.Origin + ray.Direction * d);
                found = true;
            }
        }
        return found;
    }

    public SceneObject? Find(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
            if (_objects[i].Name == name) return _objects[i];
        return null;
    }
}
