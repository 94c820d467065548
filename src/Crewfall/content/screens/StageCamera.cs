using System.Numerics;
using Crewfall.Characters;
using Crewfall.Platform;

namespace Crewfall.Content.Screens;

/// <summary>
/// While a fail scene is shown, holds the camera at the scene's own viewpoint (a child of the
/// scene object); when the scene is hidden, puts the camera back where it was and lets it follow
/// again if it followed before.
/// </summary>
internal sealed class StageCamera : Behaviour
{
    public Transform? m_viewpoint;

    Transform? _camera;
    Vector3 _savedPosition;
    Quaternion _savedRotation;
    bool _savedFollow;

    protected internal override void OnEnable()
    {
        var follower = CameraFollower.Instance;
        _camera = follower?.Transform ?? SceneObject.Scene.MainCamera?.Transform;
        if (_camera == null || m_viewpoint == null) return;
        _savedPosition = _camera.Position;
        _savedRotation = _camera.Rotation;
        _savedFollow = follower?.followMain ?? false;
        Hold();
    }

    protected internal override void Update() => Hold();

    void Hold()
    {
        if (_camera == null || m_viewpoint == null) return;
        // A shake that ends while the scene is up would hand the camera back to the impostor.
        var follower = CameraFollower.Instance;
        if (follower != null && follower.followMain) follower.StopFollowMain();
        _camera.Position = m_viewpoint.Position;
        _camera.Rotation = m_viewpoint.Rotation;
    }

    protected internal override void OnDisable()
    {
        if (_camera == null) return;
        _camera.Position = _savedPosition;
        _camera.Rotation = _savedRotation;
        var follower = CameraFollower.Instance;
        if (follower != null) follower.followMain = _savedFollow;
        _camera = null;
    }
}
