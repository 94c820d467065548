namespace Crewfall.Platform;

/// <summary>Where the frame loop is; each frame runs the phases in this order.</summary>
public enum FramePhase
{
    Idle = 0,
    Pointer = 1,
    FirstFrame = 2,
    Update = 3,
    Routines = 4,
    Engine = 5,
    Tweens = 6,
    Dispatcher = 7,
    EndOfFrame = 8,
}

/// <summary>Engine parts (agents, animators, effects) advanced once a frame after the routines.</summary>
internal interface IEngineTick
{
    void EngineTick(float deltaTime);
}
