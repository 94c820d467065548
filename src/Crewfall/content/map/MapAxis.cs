namespace Crewfall.Content.Map;

/// <summary>A horizontal world axis.</summary>
public enum MapAxis
{
    X = 0,
    Z = 1,
}
