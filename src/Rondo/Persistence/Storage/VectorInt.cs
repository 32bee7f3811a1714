namespace Rondo.Persistence;

/// <summary>A two-component integer vector (grid cells, sizes) as the save files know it.</summary>
public readonly record struct Vector2Int(int X, int Y);

/// <summary>A three-component integer vector as the save files know it.</summary>
public readonly record struct Vector3Int(int X, int Y, int Z);
