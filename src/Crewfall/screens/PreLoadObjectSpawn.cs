using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>A template, the name the pool serves it under, and how many copies to make at start.</summary>
public sealed record InfoObjectSpawn(Prefab m_objectSpawn, string _strnName, int _numSpawn);

/// <summary>Fills the object pool when the scene starts.</summary>
public sealed class PreLoadObjectSpawn : Behaviour
{
    public List<InfoObjectSpawn> m_listObjectSpawn = new();

    protected internal override void Awake()
    {
        foreach (var info in m_listObjectSpawn) Pool.Preload(info.m_objectSpawn, info._strnName, info._numSpawn);
    }
}
