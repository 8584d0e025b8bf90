/// <summary>The kind of a level, as stored in the stage structure.</summary>
public enum LevelType
{
    Simple = 0,
    Hostage = 1,
    Boss = 2,
    Hard = 3,
}
