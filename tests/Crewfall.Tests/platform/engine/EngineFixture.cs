using System.Numerics;
using Crewfall.Platform;
using Xunit;

namespace Crewfall.Tests.Platform.Engine;

/// <summary>Scenes and checks shared by the engine tests.</summary>
internal static class EngineFixture
{
    public const float Tolerance = 1e-4f;

    /// <summary>A fresh current scene on a fixed clock that rethrows game-code errors.</summary>
    public static Scene NewScene(ulong seed = 1) =>
        new(seed, new ManualClock(new DateTime(2024, 1, 1, 12, 0, 0))) { RethrowErrors = true };

    public static void Steps(this Scene scene, int frames, float dt = 0.25f)
    {
        for (int i = 0; i < frames; i++) scene.Step(dt);
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = Tolerance)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void Near(float expected, float actual, float tolerance = Tolerance)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>The same rotation (q and -q both count).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(1f - dot <= tolerance, $"expected {expected}, got {actual} (|dot| {dot})");
    }
}

/// <summary>A behaviour that writes each life-cycle call into a shared log as "name.Call".</summary>
internal sealed class Probe : Behaviour
{
    public List<string> Log = new();
    public string Label = "p";
    public Action? OnAwake, OnUpdate;
    public int Updates;

    protected internal override void Awake()
    {
        Log.Add(Label + ".Awake");
        OnAwake?.Invoke();
    }

    protected internal override void OnEnable() => Log.Add(Label + ".OnEnable");
    protected internal override void OnDisable() => Log.Add(Label + ".OnDisable");

    protected internal override void Start() => Log.Add(Label + ".Start");

    protected internal override void Update()
    {
        Updates++;
        Log.Add(Label + ".Update");
        OnUpdate?.Invoke();
    }
}

/// <summary>A behaviour with no life-cycle code, to own step routines.</summary>
internal sealed class Host : Behaviour { }
