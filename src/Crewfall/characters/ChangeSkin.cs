using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Characters;

/// <summary>A material set: one material per sub-mesh of a variant.</summary>
public sealed record Mat(List<Material> m_materials)
{
    Material[]? _shared;

    /// <summary>The set as the array a renderer wears, made once: putting a variant on again allocates nothing.</summary>
    public Material[] Shared => _shared ??= m_materials.ToArray();
}

/// <summary>An exchangeable part: its renderer and the variants it can wear.</summary>
public sealed record MeshChange(MeshRenderer m_skinMeshChange, List<Mesh> m_meshs, List<Mat> m_materials);

/// <summary>Dresses a character: swaps hats and weapons for their variants and tints the body.</summary>
public sealed class ChangeSkin : Behaviour
{
    /// <summary>On the impostor: 0 the hat, 1 the knife, 2 the gun. On crewmates and ghosts every entry follows the hat.</summary>
    public List<MeshChange> m_meshChanges = new();
    public List<MeshRenderer> m_SkinMeshChangeColor = new();

    /// <summary>Tints the body with a skin colour; an unknown colour leaves the looks as they are.</summary>
    public void ChangeColorSkin(int idColor)
    {
        var game = GameControl.Instance;
        if (game == null || idColor < 0 || idColor >= game.m_listColorSkin.Count) return;
        var color = game.m_listColorSkin[idColor];
        foreach (var renderer in m_SkinMeshChangeColor)
            renderer.Material?.SetColor("_Color", color);
    }

    /// <summary>Puts variant <paramref name="id"/> on the part named "Hat", "Knife" or "Gun" (anything else: the hat).</summary>
    public void ImposterOnChangeSkin(string nameSkin, int id)
    {
        int part = PartOf(nameSkin);
        if (part < m_meshChanges.Count) Apply(m_meshChanges[part], id);
    }

    /// <summary>How many variants the part named "Hat", "Knife" or "Gun" has (anything else: the hat).</summary>
    public int VariantCount(string nameSkin)
    {
        int part = PartOf(nameSkin);
        return part < m_meshChanges.Count ? Math.Min(m_meshChanges[part].m_meshs.Count, m_meshChanges[part].m_materials.Count) : 0;
    }

    static int PartOf(string nameSkin) => nameSkin switch { "Knife" => 1, "Gun" => 2, _ => 0 };

    /// <summary>Puts hat variant <paramref name="idHat"/> on every part.</summary>
    public void CrewmateOnChangeHat(int idHat)
    {
        foreach (var change in m_meshChanges) Apply(change, idHat);
    }

    static void Apply(MeshChange change, int id)
    {
        // An id outside the authored variants leaves the part as it was.
        if (id < 0 || id >= change.m_meshs.Count || id >= change.m_materials.Count) return;
        change.m_skinMeshChange.SharedMesh = change.m_meshs[id];
        change.m_skinMeshChange.Materials = change.m_materials[id].Shared;
    }
}
