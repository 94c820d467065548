using System.Numerics;

namespace Crewfall.Content.Map;

/// <summary>
/// A task station where crewmates work, drawn as a console. <see cref="Facing"/> is the heading in
/// degrees about up that a crewmate has while working there (towards the console): 0 faces +z,
/// 90 faces +x.
/// </summary>
public sealed record MapStation(string Name, Vector3 Position, float Facing)
{
    /// <summary>The unit direction a working crewmate faces.</summary>
    public Vector3 Forward
    {
        get
        {
            float radians = Facing * (MathF.PI / 180f);
            return new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians));
        }
    }
}
