namespace Crewfall.Platform;

/// <summary>
/// Stand-in for a 2D skeletal animation on a screen element (the gift box, the chest):
/// one animation per track with a loop flag; the drawing animates the element from the
/// animation's name and time.
/// </summary>
public sealed class SkeletonGraphic : Behaviour, IEngineTick
{
    readonly string?[] _tracks = new string?[4];
    readonly bool[] _loops = new bool[4];
    readonly float[] _times = new float[4];

    /// <summary>Bumped each time the skeleton goes back to its setup pose.</summary>
    public int SetupPoseCount { get; private set; }

    public string? CurrentAnimation => _tracks[0];
    public bool Loop => _loops[0];
    public float Time => _times[0];

    public void ClearTrack(int track)
    {
        if ((uint)track >= _tracks.Length) return;
        _tracks[track] = null;
        _times[track] = 0f;
    }

    public void SetToSetupPose() => SetupPoseCount++;

    public void SetAnimation(int track, string name, bool loop)
    {
        if ((uint)track >= _tracks.Length) return;
        _tracks[track] = name;
        _loops[track] = loop;
        _times[track] = 0f;
    }

    public string? AnimationOn(int track) => (uint)track < _tracks.Length ? _tracks[track] : null;

    void IEngineTick.EngineTick(float deltaTime)
    {
        if (!Enabled) return;
        for (int i = 0; i < _tracks.Length; i++)
            if (_tracks[i] != null) _times[i] += deltaTime;
    }
}
