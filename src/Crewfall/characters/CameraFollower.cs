using Crewfall.Core;
using System.Collections;
using System.Numerics;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Characters;

/// <summary>Keeps the camera over the impostor, shakes it, and swings it over a crewmate that found a body.</summary>
public sealed class CameraFollower : Behaviour
{
    public static CameraFollower? Instance
    {
        get => InstanceSlots.CurrentOrNull?.CameraFollower;
        set => InstanceSlots.Current.CameraFollower = value;
    }

    public Vector3 _offset;
    public float desiredPositionZ;
    public Vector3 smoothPosition;
    public float smoothSpeed = 10f;
    public bool followMain;
    /// <summary>Authored: the followed object (the impostor).</summary>
    public Transform? m_objectFollow;
    public Vector3 m_startPos;

    Camera? _camera;

    protected internal override void Awake()
    {
        Instance = this;
        m_startPos = Transform.Position;
        _camera = SceneObject.GetComponent<Camera>();
    }

    /// <summary>Jumps over the followed object and starts following it.</summary>
    public void StartFollowMain()
    {
        if (m_objectFollow == null) return;
        Vector3 f = m_objectFollow.Position;
        Transform.Position = new Vector3(f.X, m_startPos.Y, f.Z + m_startPos.Z);
        desiredPositionZ = f.Z - Transform.Position.Z;
        followMain = true;
        _lean = Vector3.Zero;
        // In a boss fight the frame is taken at once, so the camera does not swing into it.
        _fight = FrameFight(Transform.Position, Boss.FightFraming.Frame.None, 0f);
        Transform.Position += _fight.Offset(Transform.Forward);
    }

    public void StopFollowMain() => followMain = false;

    /// <summary>How much of the way from the followed object to a framed one the camera leans.</summary>
    public const float FrameShare = 0.45f;
    /// <summary>The most it leans, in metres.</summary>
    public const float FrameReach = 5f;
    /// <summary>How quickly it leans over and back (per second).</summary>
    const float FrameRate = 9f;

    Transform? _framed;
    Vector3 _lean;

    /// <summary>
    /// Keeps a second object in the picture beside the followed one (the target of a dash or a
    /// shot): the camera leans part of the way over to it, and eases back when given null.
    /// </summary>
    public void FrameAlso(Transform? target) => _framed = target;

    protected internal override void Update()
    {
        if (!followMain || m_objectFollow == null) return;
        Vector3 f = m_objectFollow.Position;
        Vector3 here = Transform.Position;
        Vector3 want = Vector3.Zero;
        if (_framed != null && _framed.SceneObject.ActiveInHierarchy)
        {
            Vector3 d = _framed.Position - f;
            want = new Vector3(d.X, 0f, d.Z) * FrameShare;
            if (want.Length() > FrameReach) want = Vector3.Normalize(want) * FrameReach;
        }
        _lean = Vector3.Lerp(_lean, want, 1f - MathF.Exp(-FrameRate * GameTime.DeltaTime));
        if (_lean.LengthSquared() < 1e-8f) _lean = Vector3.Zero;
        f += _lean;
        // The height the camera follows at, without last frame's boss-fight frame.
        Vector3 forward = Transform.Forward;
        float height = here.Y - _fight.Offset(forward).Y;
        _offset = new Vector3(f.X, height, f.Z - desiredPositionZ);
        _fight = FrameFight(_offset, _fight, GameTime.DeltaTime);
        _offset += _fight.Offset(forward);
        smoothPosition = Vector3.Lerp(here, _offset, Math.Clamp(smoothSpeed, 0f, 1f));
        Transform.Position = smoothPosition;
    }

    /// <summary>How quickly the boss-fight frame eases back when less of it is needed (per second).</summary>
    const float FightEase = 4f;

    Boss.FightFraming.Frame _fight;

    /// <summary>
    /// The boss-fight frame for a camera following from <paramref name="at"/>: at once as much
    /// as the boss needs, easing back from <paramref name="last"/> when it needs less.
    /// </summary>
    Boss.FightFraming.Frame FrameFight(Vector3 at, Boss.FightFraming.Frame last, float deltaTime)
    {
        var needed = _camera == null ? Boss.FightFraming.Frame.None : Boss.FightFraming.Needed(_camera, at);
        float k = 1f - MathF.Exp(-FightEase * deltaTime);
        float forward = needed.Forward >= last.Forward ? needed.Forward : last.Forward + (needed.Forward - last.Forward) * k;
        float back = needed.Back >= last.Back ? needed.Back : last.Back + (needed.Back - last.Back) * k;
        if (forward < 1e-3f) forward = 0f;
        if (back < 1e-3f) back = 0f;
        return new Boss.FightFraming.Frame(forward, back);
    }

    public void ShakeCamera(float duration, float magnitude) => StartRoutine(Shake(duration, magnitude));

    public IEnumerator Shake(float duration, float magnitude)
    {
        var kept = _shake ??= new ShakeRoutine(this);
        return (kept.IsRunning ? new ShakeRoutine(this) : kept).For(duration, magnitude);
    }

    ShakeRoutine? _shake;

    /// <summary>
    /// The camera's shake as a step routine kept and started again for every shake: the boss shakes
    /// it at every swing, all through a fight's play, whose frames allocate nothing.
    /// </summary>
    sealed class ShakeRoutine(CameraFollower camera) : ReusableRoutine
    {
        float _duration, _magnitude, _elapsed;
        Vector3 _rest;
        bool _started;

        public ShakeRoutine For(float duration, float magnitude)
        {
            _duration = duration;
            _magnitude = magnitude;
            _started = false;
            return this;
        }

        public override bool MoveNext()
        {
            var t = camera.Transform;
            if (!_started)
            {
                _started = true;
                camera.followMain = false;
                _rest = t.Position;
                _elapsed = 0f;
            }
            if (_elapsed < _duration)
            {
                float r1 = Rand.Range(-1f, 1f), r2 = Rand.Range(-1f, 1f);
                t.Position = _rest + new Vector3(r1 * _magnitude, r2 * _magnitude, 0f);
                _elapsed += GameTime.DeltaTime;
                Current = null;
                return true;
            }
            t.Position = _rest;
            camera.followMain = true;
            return false;
        }
    }

    public void FailZoom(Vector3 _target) => StartRoutine(FailProcess(_target));

    /// <summary>Swings over the crewmate that found a body, then opens the found-failure screen.</summary>
    public IEnumerator FailProcess(Vector3 _target)
    {
        followMain = false;
        Vector3 destination = new(_target.X, Transform.Position.Y, _target.Z + m_startPos.Z);
        Tweens.Move(Transform, destination, 0.5f).SetEase(Ease.OutBack);
        yield return Wait.Seconds(1.5f);
        UiManager.Instance?.m_showFailByFind?.SetActive(true);
    }
}
