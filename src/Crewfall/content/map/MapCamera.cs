using System.Numerics;

namespace Crewfall.Content.Map;

/// <summary>Where the game camera starts: position, Euler rotation in degrees, vertical field of view in degrees.</summary>
public sealed record MapCamera(Vector3 Position, Vector3 Rotation, float FieldOfView);
