using Crewfall.Platform;

namespace Crewfall.Characters;

/// <summary>
/// The door button shows how its door stands, open or shut (the way it is going, once tapped),
/// so a tap's effect can be read before it is made.
/// </summary>
public sealed class DoorButtonLook : Behaviour
{
    public const string OpenPicture = "ui/door_open";
    public const string ShutPicture = "ui/door_shut";

    static readonly Sprite Open = new(OpenPicture);
    static readonly Sprite Shut = new(ShutPicture);

    /// <summary>Authored: the door, and the button's picture.</summary>
    public DoorControl? m_door;
    public SpriteRenderer? m_picture;

    protected internal override void OnEnable() => Show();

    protected internal override void Update() => Show();

    void Show()
    {
        if (m_door == null || m_picture == null) return;
        var want = m_door.m_isOpen ? Open : Shut;
        if (!ReferenceEquals(m_picture.Sprite, want)) m_picture.Sprite = want;
    }
}
