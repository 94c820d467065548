using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crewfall.Platform;

namespace Crewfall.Bench;

/// <summary>
/// One frame of a busy scene: 50 objects whose behaviours walk and turn every frame, each running
/// step routines (a frame loop, a loop on a cached seconds wait and an end-of-frame loop) and a tween
/// that is re-armed from a cached callback when it ends, plus an animator on every fifth object.
/// Goal: nothing allocated per frame once the scene is warm.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SceneStepBench
{
    private const int ObjectCount = 50;
    private const float FrameSeconds = 1f / 60f;

    private Scene m_scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_scene = new Scene(7, new ManualClock(new DateTime(2024, 1, 1)));
        using (m_scene.Building())
        {
            var definition = new AnimationControllerDefinition("Walk")
                .State("Walk", length: 0.8f)
                .State("Wave", length: 1.5f, loop: false, next: "Walk")
                .Trigger("Wave", "Wave");
            for (int i = 0; i < ObjectCount; i++)
            {
                var obj = new SceneObject("crewmate" + i);
                obj.Transform.Position = new Vector3(i % 10, 0f, i / 10);
                obj.AddComponent(new Walker { Index = i });
                if (i % 5 == 0) obj.AddComponent(new Animator { Definition = definition });
            }
        }
        // Warm up: every routine and tween has gone round several times and the pools are full.
        for (int i = 0; i < 600; i++) m_scene.Step(FrameSeconds);
        // Make sure the frame measured is the busy one described above.
        if (m_scene.Routines.Count != 3 * ObjectCount || m_scene.Tweens.RunningCount != 2 * ObjectCount)
            throw new InvalidOperationException($"scene not as built: {m_scene.Routines.Count} routines, {m_scene.Tweens.RunningCount} tweens");
    }

    [Benchmark]
    public void Step() => m_scene.Step(FrameSeconds);

    private sealed class Walker : Behaviour
    {
        public int Index;

        private readonly WaitSeconds m_pause = new(0.25f);
        private Action m_rearm = null!;
        private Animator? m_animator;
        private Vector3 m_heading;
        private int m_frames, m_pauses, m_ends, m_laps;

        protected internal override void Awake()
        {
            m_rearm = Rearm;
            m_heading = Vector3.Normalize(new Vector3(1f, 0f, 1f + Index));
        }

        protected internal override void Start()
        {
            m_animator = GetComponent<Animator>();
            StartRoutine(EveryFrame());
            StartRoutine(EveryPause());
            StartRoutine(EveryFrameEnd());
            Rearm();
            // A long tween that outlasts any run, on a second transform.
            var marker = Transform.ChildCount > 0 ? Transform.GetChild(0) : new SceneObject("marker", Transform).Transform;
            Tweens.Scale(marker, 2f, 1e6f).SetEase(Ease.OutSine);
        }

        protected internal override void Update()
        {
            float dt = GameTime.DeltaTime;
            var t = Transform;
            t.Position += m_heading * (0.5f * dt);
            t.Rotate(Vector3.UnitY, 45f * dt);
            if (t.Position.LengthSquared() > 400f) t.Position = Vector3.Zero;
        }

        private void Rearm()
        {
            m_laps++;
            // Bob up and down: one half-second tween at a time, re-armed from the cached callback.
            Tweens.MoveLocalY(Transform, (m_laps & 1) == 0 ? 0f : 0.5f, 0.5f).SetEase(Ease.InOutBack).OnComplete(m_rearm);
            if (m_animator != null && (m_laps & 7) == 0) m_animator.SetTrigger("Wave");
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                m_frames++;
                yield return null;
            }
        }

        private IEnumerator EveryPause()
        {
            while (true)
            {
                yield return m_pause;
                m_pauses++;
            }
        }

        private IEnumerator EveryFrameEnd()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                m_ends++;
            }
        }
    }
}
