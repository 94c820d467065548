/*
 * Checks how the pool hands out and takes back copies of a prefab, and that a prefab instance
 * wakes as a whole. Preload builds copies that stay asleep, Spawn places and activates one, and
 * Despawn deactivates it for reuse. The tests follow this through the probes' call list, through
 * object identity, which tells a reused copy from a new one, and through CountOf, which counts
 * spawned and sleeping copies together.
 */
using System.Numerics;
using Crewfall.Platform;
using Xunit;
using static Crewfall.Tests.Platform.Engine.EngineFixture;

namespace Crewfall.Tests.Platform.Engine;

public sealed class PoolTests
{
    readonly Scene _scene = NewScene();
    readonly List<string> _log = new();
    int _built;

    /// <summary>
    /// Each build takes the next number from _built, so copies are labelled b0, b1 and so on, and
    /// the log tells them apart. The effect on the child shows that a spawn reaches below the root.
    /// </summary>
    Prefab Body() => new("Body", () =>
    {
        var obj = new SceneObject("body");
        var label = "b" + _built++;
        obj.AddComponent(new Probe { Log = _log, Label = label });
        new SceneObject("blood", obj.Transform).AddComponent(new ParticleEffect());
        return obj;
    });

    [Fact]
    public void Preloaded_copies_sleep_until_their_first_spawn_and_enable_on_every_spawn()
    {
        _scene.Pool.Preload(Body(), "Body", 2);
        Assert.Equal(2, _scene.Pool.CountOf("Body"));
        Assert.Empty(_log);
        _scene.Steps(2);
        Assert.Empty(_log);

        var rotation = Rotations.Euler(0f, 90f, 0f);
        var body = Pool.Spawn("Body", new Vector3(1f, 0f, 2f), rotation)!;
        Assert.True(body.ActiveInHierarchy);
        Assert.True(_scene.Pool.IsSpawned(body));
        Assert.Equal(new Vector3(1f, 0f, 2f), body.Transform.Position);
        SameRotation(rotation, body.Transform.Rotation);
        Assert.True(body.Transform.Find("blood")!.SceneObject.GetComponent<ParticleEffect>()!.IsPlaying);
        // The label is read from the log because the test does not depend on which of the two
        // preloaded copies is handed out first.
        string label = _log[0].Split('.')[0];
        Assert.Equal(new[] { label + ".Awake", label + ".OnEnable" }, _log);

        _scene.Step(0.1f);
        Pool.Despawn(body);
        Assert.False(body.ActiveInHierarchy);
        Assert.False(_scene.Pool.IsSpawned(body));
        Pool.Despawn(body); // twice: nothing more happens
        // Two copies are asleep here, the one just despawned and one never spawned. The pool
        // returns the former, so the log gains an OnEnable but no second Awake.
        var again = Pool.Spawn("Body", new Vector3(5f, 0f, 5f), Quaternion.Identity)!;
        Assert.Same(body, again);
        Assert.Equal(new Vector3(5f, 0f, 5f), again.Transform.Position);
        Assert.Equal(new[] { label + ".Awake", label + ".OnEnable", label + ".Start", label + ".Update", label + ".OnDisable", label + ".OnEnable" }, _log);
    }

    [Fact]
    public void Spawning_more_than_were_preloaded_makes_more_copies()
    {
        _scene.Pool.Preload(Body(), "Body", 1);
        var parent = new SceneObject("room");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var first = _scene.Pool.Spawn("Body", Vector3.Zero, Quaternion.Identity)!;
        // The position given to Spawn is in world space even with a parent: 12 under a parent at
        // 10 leaves a local x of 2.
        var second = _scene.Pool.Spawn("Body", new Vector3(12f, 0f, 0f), Quaternion.Identity, parent.Transform)!;
        Assert.NotSame(first, second);
        Assert.Equal(2, _scene.Pool.CountOf("Body"));
        Assert.Same(parent.Transform, second.Transform.Parent);
        Near(new Vector3(2f, 0f, 0f), second.Transform.LocalPosition);
        Assert.Equal(2, _log.Count(l => l.EndsWith(".Awake", StringComparison.Ordinal)));

        _scene.Pool.Despawn(second);
        Assert.Empty(parent.Transform.Children);
        // The first copy is still out, so the despawned one is the only one free. It comes back
        // and the count stays at 2.
        Assert.Same(second, _scene.Pool.Spawn("Body", Vector3.Zero, Quaternion.Identity));
        Assert.Equal(2, _scene.Pool.CountOf("Body"));
    }

    [Fact]
    public void An_unknown_name_spawns_nothing_and_a_loose_object_is_only_hidden()
    {
        var sink = new MemoryLogSink();
        PlatformLog.AddSink(sink);
        try
        {
            Assert.Null(_scene.Pool.Spawn("Nobody", Vector3.Zero, Quaternion.Identity));
            Assert.Contains(sink.Lines, l => l.Message.Contains("Nobody"));
        }
        finally
        {
            PlatformLog.RemoveSink(sink);
        }
        Assert.False(_scene.Pool.HasTemplate("Nobody"));
        Assert.Equal(0, _scene.Pool.CountOf("Nobody"));

        var loose = new SceneObject("loose");
        _scene.Pool.Despawn(loose);
        Assert.False(loose.ActiveSelf);
    }

    [Fact]
    public void A_prefab_instance_wakes_after_it_is_built()
    {
        SceneObject? seen = null;
        var prefab = new Prefab("Door", () =>
        {
            var door = new SceneObject("door");
            // The panel is made after this probe is added, so Awake can find it only if waking
            // waits for the build function to return.
            door.AddComponent(new Probe { Log = _log, Label = "door", OnAwake = () => seen = _scene.Find("panel") });
            _ = new SceneObject("panel", door.Transform);
            return door;
        });
        var obj = prefab.Instantiate(_scene);
        Assert.True(obj.ActiveInHierarchy);
        Assert.NotNull(seen);
        Assert.Equal(new[] { "door.Awake", "door.OnEnable" }, _log);
    }
}
