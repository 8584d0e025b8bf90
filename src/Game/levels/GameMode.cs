namespace Game;

/// <summary>How a world is flown: around a tower, along a street, or among cottages.</summary>
public enum GameMode
{
    AroundTower = 0,
    BetweenBuildings = 1,
    Cottages = 2,
}
