using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>Spins its object about its own back axis at a constant rate.</summary>
public sealed class SelfRotate : Behaviour
{
    public float speed = 180f;

    protected internal override void Update() => Transform.Rotate(-Vector3.UnitZ, speed * GameTime.DeltaTime);
}
