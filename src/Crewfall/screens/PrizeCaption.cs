using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// Names a hat won as it is shown: on the prize's picture, "YOU GOT" over it and the hat's name
/// under it ("Top Hat!"), both growing with the picture. Whatever the screen shows in their place
/// (its own heading) is hidden while the prize is up.
/// </summary>
public sealed class PrizeCaption : Behaviour
{
    /// <summary>Authored: the prize's picture, and each hat's picture name and shown name, by the hats' order.</summary>
    public Image? m_picture;
    public List<string> m_pictures = new();
    public List<string> m_names = new();
    /// <summary>Authored: the two lines, and what they stand in place of.</summary>
    public Text? m_youGot, m_name;
    public List<SceneObject> m_hideWhileShown = new();

    public const string YouGot = "YOU GOT";

    protected internal override void OnEnable()
    {
        if (m_youGot != null) m_youGot.Value = YouGot;
        if (m_name != null) m_name.Value = NameOf(m_picture?.Sprite?.Name);
        foreach (var other in m_hideWhileShown) other.SetActive(false);
    }

    protected internal override void OnDisable()
    {
        foreach (var other in m_hideWhileShown) other.SetActive(true);
    }

    /// <summary>The shown name of the hat with this picture, with its exclamation mark.</summary>
    public string NameOf(string? picture)
    {
        int i = picture == null ? -1 : m_pictures.IndexOf(picture);
        return i >= 0 && i < m_names.Count ? m_names[i] + "!" : "A new hat!";
    }
}
