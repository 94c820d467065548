using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// The skeletal animations of screen elements (the gift box, the chest): a restart back to the
/// setup pose, then the animation from the next end of frame. A step routine a screen keeps and
/// starts again for each animation it plays.
/// </summary>
public sealed class SkeletonAnim : ReusableRoutine
{
    SkeletonGraphic? _anim;
    string _name = "";
    bool _loop;
    bool _posed;

    /// <summary>Restarts a screen element's skeletal animation: back to the setup pose, then the animation from the next end of frame.</summary>
    public static SkeletonAnim Restart(SkeletonGraphic? anim, string nameAnim, bool isloop) => new SkeletonAnim().Play(anim, nameAnim, isloop);

    /// <summary>This restart made ready again for another animation, as <see cref="Restart"/> describes.</summary>
    public SkeletonAnim Play(SkeletonGraphic? anim, string nameAnim, bool isloop)
    {
        _anim = anim;
        _name = nameAnim;
        _loop = isloop;
        _posed = false;
        return this;
    }

    public override bool MoveNext()
    {
        if (_anim == null) return false;
        if (!_posed)
        {
            _posed = true;
            _anim.ClearTrack(0);
            _anim.SetToSetupPose();
            Current = Wait.EndOfFrame;
            return true;
        }
        _anim.SetAnimation(0, _name, _loop);
        _anim.Enabled = true;
        return false;
    }
}
