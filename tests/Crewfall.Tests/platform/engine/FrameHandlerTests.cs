/*
 * Checks which behaviours a scene calls each frame and in what order. The nested types have no
 * Update, an override, an inherited override or a method that merely hides it. One test asks
 * Scene.HasFrameHandler about the types, and the other steps a scene and reads the shared log that
 * the Talkers write to.
 */
using Crewfall.Platform;
using Xunit;
using static Crewfall.Tests.Platform.Engine.EngineFixture;

namespace Crewfall.Tests.Platform.Engine;

/// <summary>Only behaviours with a frame handler of their own are called each frame, in the order they were added.</summary>
public sealed class FrameHandlerTests
{
    readonly Scene _scene = NewScene();
    readonly List<string> _log = new();

    sealed class Quiet : Behaviour { }

    class Talker : Behaviour
    {
        public List<string> Log = null!;
        public string Said = "";
        protected internal override void Update() => Log.Add(Said);
    }

    sealed class QuietTalker : Talker { }

    sealed class LoudTalker : Talker
    {
        protected internal override void Update() => Log.Add(Said + "!");
    }

    class Hider : Behaviour
    {
        /// <summary>
        /// The new keyword hides the base method instead of overriding it, so a call through
        /// Behaviour never lands here; a check by method name alone would wrongly count this type.
        /// </summary>
        public new void Update() { }
    }

    sealed class HiderChild : Hider { }

    [Theory]
    [InlineData(typeof(Quiet), false)]
    [InlineData(typeof(Hider), false)]
    [InlineData(typeof(HiderChild), false)]
    [InlineData(typeof(Animator), false)]
    [InlineData(typeof(Talker), true)]
    [InlineData(typeof(QuietTalker), true)]
    [InlineData(typeof(LoudTalker), true)]
    public void A_behaviour_has_a_frame_handler_only_when_it_or_a_base_overrides_the_empty_one(Type type, bool has) =>
        Assert.Equal(has, Scene.HasFrameHandler(type));

    T Add<T>(T behaviour, string said) where T : Talker
    {
        // Log starts as null, so both fields are set before the component joins the scene and can
        // be called.
        behaviour.Log = _log;
        behaviour.Said = said;
        return new SceneObject(said).AddComponent(behaviour);
    }

    [Fact]
    public void Handlers_run_in_the_order_added_with_quiet_ones_in_between_and_destroyed_ones_left_out()
    {
        Add(new Talker(), "a");
        new SceneObject("quiet").AddComponent<Quiet>();
        var b = Add(new QuietTalker(), "b");
        new SceneObject("animated").AddComponent<Animator>();
        Add(new LoudTalker(), "c");
        _scene.Step(0.1f);
        Assert.Equal(["a", "b", "c!"], _log);

        _log.Clear();
        b.SceneObject.Destroy();
        _scene.Step(0.1f);
        Assert.Equal(["a", "c!"], _log);
    }
}
