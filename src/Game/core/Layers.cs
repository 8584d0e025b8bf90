/// <summary>The physics layer numbers that the game's templates and queries use.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Ui = 5;
    public const int UIAlwaysOn = 11;
    public const int Enemy = 12;
    public const int Hostage = 14;
    public const int Player = 15;
    public const int Explosive = 16;
    public const int Hard = 18;
    public const int Soft = 19;
    public const int HardCustomInteraction = 20;
    public const int SoftCustomInteraction = 21;
    public const int Shield = 22;
}
