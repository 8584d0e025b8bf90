namespace Engine;

/// <summary>A triple of 32-bit integers, for grid coordinates and sizes.</summary>
public readonly record struct Vector3Int(int X, int Y, int Z);
