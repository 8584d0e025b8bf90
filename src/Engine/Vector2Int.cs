namespace Engine;

/// <summary>A pair of 32-bit integers, for grid coordinates.</summary>
public readonly record struct Vector2Int(int X, int Y);
