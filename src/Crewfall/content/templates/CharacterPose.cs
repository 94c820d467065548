using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Content.Templates;

/// <summary>
/// Poses a character's rig from its animation controller: walking bob with its legs stepping,
/// falling down dead, trembling with fear, leaning into work, jumping for joy, lunging with a strike.
/// </summary>
internal sealed class CharacterPose : Component, IEngineTick
{
    public Animator? Animator { get; set; }
    public Transform? Rig { get; set; }
    /// <summary>The whole body, and what is left of it, shown in its place while the character lies dead.</summary>
    public MeshRenderer? Body { get; set; }
    public MeshRenderer? Corpse { get; set; }
    /// <summary>The left and the right leg, swung from the hips; hidden while the corpse (legs and all) shows.</summary>
    public MeshRenderer[]? Legs { get; set; }

    /// <summary>How far a leg swings forward and back in a walk, in degrees.</summary>
    public const float StepSwing = 32f;
    /// <summary>The walk's pace: the bob and the sway go at this rate (radians a second), one step per bob.</summary>
    public const float StepRate = 11f;
    /// <summary>How far a lunging strike spreads the legs, in degrees.</summary>
    const float LungeSpread = 28f;

    enum Pose { Other, Death, DeathIdle, Scare, Work, Cheer, Lose, Clean, Strike, Shoot }

    // The pose of the state last seen, kept with that state's name: states are mostly the same string objects frame after frame.
    string? _poseOf;
    Pose _pose;

    // The angles last posed and the rig's rotation they gave: the same angles on an untouched rig give the same rotation again.
    Vector3 _lastEuler;
    Quaternion _lastRotation;
    bool _posed;

    // The crew share one clock, so that within a frame most of them ask for the same few sines and
    // turns: each is worked out once and handed to the rest. One set per thread, as scenes are.
    [ThreadStatic] static Memo? t_memo;

    sealed class Memo
    {
        const int Sines = 16, Turns = 8;
        readonly int[] _sineOf = new int[Sines];
        readonly float[] _sine = new float[Sines];
        readonly bool[] _sineKnown = new bool[Sines];
        readonly Vector3[] _turnOf = new Vector3[Turns];
        readonly Quaternion[] _turn = new Quaternion[Turns];
        readonly bool[] _turnKnown = new bool[Turns];

        static int Slot(int bits, int size) => (int)((uint)(bits * -1640531535) >> 16) & (size - 1);

        public float Sin(float x)
        {
            int bits = BitConverter.SingleToInt32Bits(x);
            int i = Slot(bits, Sines);
            if (_sineKnown[i] && _sineOf[i] == bits) return _sine[i];
            float sine = MathF.Sin(x);
            _sineOf[i] = bits;
            _sine[i] = sine;
            _sineKnown[i] = true;
            return sine;
        }

        public Quaternion Euler(Vector3 degrees)
        {
            int i = Slot(BitConverter.SingleToInt32Bits(degrees.X) ^ BitConverter.SingleToInt32Bits(degrees.Z) * 31 ^ BitConverter.SingleToInt32Bits(degrees.Y) * 17, Turns);
            if (_turnKnown[i] && Bits.Same(_turnOf[i], degrees)) return _turn[i];
            var turn = Rotations.Euler(degrees);
            _turnOf[i] = degrees;
            _turn[i] = turn;
            _turnKnown[i] = true;
            return turn;
        }
    }

    static Pose PoseOf(string state) => state switch
    {
        "Death" => Pose.Death,
        "DeathIdle" => Pose.DeathIdle,
        "Scare" => Pose.Scare,
        "Work" => Pose.Work,
        "Win" or "UpGradeKnife" or "UpGradeGun" => Pose.Cheer,
        "Lose" => Pose.Lose,
        "Clean" => Pose.Clean,
        "Attack_Knife" or "Attack_NoWeapon_1" or "Attack_NoWeapon_2" => Pose.Strike,
        "Attack_Gun" => Pose.Shoot,
        _ => Pose.Other,
    };

    void IEngineTick.EngineTick(float deltaTime)
    {
        if (Animator == null || Rig == null) return;
        string state = Animator.State;
        if (!ReferenceEquals(state, _poseOf))
        {
            _pose = PoseOf(state);
            _poseOf = state;
        }
        bool dead = _pose is Pose.Death or Pose.DeathIdle;
        if (Corpse != null && Body != null && Corpse.Enabled != dead)
        {
            Corpse.Enabled = dead;
            Body.Enabled = !dead;
            if (Legs != null)
                for (int i = 0; i < Legs.Length; i++) Legs[i].Enabled = !dead;
        }
        float t = Animator.StateTime;
        float clock = SceneObject.Scene.Time.LooksClock;
        var memo = t_memo ??= new Memo();
        Vector3 offset = Vector3.Zero;
        Vector3 euler = Vector3.Zero;
        // The left leg's swing (degrees about the hips, forward positive); the right leg swings the other way.
        float stride = 0f;
        bool moving = Animator.GetBool("IsMove");
        switch (_pose)
        {
            case Pose.Death:
            {
                float k = MathF.Min(t / 0.35f, 1f);
                euler = new Vector3(-90f * k, 0f, 0f);
                offset = new Vector3(0f, 0.55f * k, -0.2f * k);
                break;
            }
            case Pose.DeathIdle:
                euler = new Vector3(-90f, 0f, 0f);
                offset = new Vector3(0f, 0.55f, -0.2f);
                break;
            case Pose.Scare:
                euler = new Vector3(0f, 0f, 8f * memo.Sin(clock * 40f));
                offset = new Vector3(0f, 0.08f * MathF.Abs(memo.Sin(clock * 20f)), 0f);
                break;
            case Pose.Work:
                euler = new Vector3(12f + 6f * memo.Sin(clock * 6f), 0f, 0f);
                break;
            case Pose.Cheer:
                offset = new Vector3(0f, 0.6f * MathF.Abs(memo.Sin(t * 6f)), 0f);
                euler = new Vector3(0f, 0f, 6f * memo.Sin(t * 12f));
                break;
            case Pose.Lose:
                euler = new Vector3(-8f, 0f, 5f * memo.Sin(clock * 3f));
                offset = new Vector3(0f, -0.05f, 0f);
                break;
            case Pose.Clean:
                euler = new Vector3(18f, 20f * memo.Sin(clock * 9f), 0f);
                break;
            case Pose.Strike:
            {
                float k = memo.Sin(MathF.Min(t / 0.4f, 1f) * MathF.PI);
                euler = new Vector3(25f * k, 0f, 0f);
                offset = new Vector3(0f, 0f, 0.5f * k);
                stride = LungeSpread * k;
                break;
            }
            case Pose.Shoot:
            {
                float k = memo.Sin(MathF.Min(t / 0.4f, 1f) * MathF.PI);
                euler = new Vector3(-10f * k, 0f, 0f);
                offset = new Vector3(0f, 0f, -0.2f * k);
                break;
            }
            default:
                if (moving)
                {
                    float step = memo.Sin(clock * StepRate);
                    offset = new Vector3(0f, 0.14f * MathF.Abs(step), 0f);
                    euler = new Vector3(6f, 0f, 7f * step);
                    stride = StepSwing * step;
                }
                else
                {
                    offset = new Vector3(0f, 0.03f * memo.Sin(clock * 2.5f), 0f);
                }
                break;
        }
        Rig.LocalPosition = offset;
        PoseLegs(stride, memo);
        if (_posed && Bits.Same(euler, _lastEuler) && Bits.Same(Rig.LocalRotation, _lastRotation)) return;
        Rig.LocalRotation = memo.Euler(euler);
        _lastEuler = euler;
        _lastRotation = Rig.LocalRotation;
        _posed = true;
    }

    // The stride last posed: legs standing still are not turned again every frame.
    float _lastStride = float.NaN;

    /// <summary>Swings the legs from the hips, the left one forward by <paramref name="stride"/> degrees and the right one back.</summary>
    void PoseLegs(float stride, Memo memo)
    {
        if (Legs == null || Legs.Length < 2 || Bits.Same(stride, _lastStride)) return;
        _lastStride = stride;
        // A positive turn about x tips a leg's foot back: forward is the negative turn.
        Legs[0].Transform.LocalRotation = memo.Euler(new Vector3(-stride, 0f, 0f));
        Legs[1].Transform.LocalRotation = memo.Euler(new Vector3(stride, 0f, 0f));
    }
}
