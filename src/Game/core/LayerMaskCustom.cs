/// <summary>Layer masks for physics queries: one bit per layer, and the combinations the game casts against.</summary>
public static class LayerMaskCustom
{
    public const int Default = 1 << Layers.Default;
    public const int IgnoreRaycast = 1 << Layers.IgnoreRaycast;
    public const int Ui = 1 << Layers.Ui;
    public const int UIAlwaysOn = 1 << Layers.UIAlwaysOn;
    public const int Enemy = 1 << Layers.Enemy;
    public const int Hostage = 1 << Layers.Hostage;
    public const int Player = 1 << Layers.Player;
    public const int Explosive = 1 << Layers.Explosive;
    public const int Hard = 1 << Layers.Hard;
    public const int Soft = 1 << Layers.Soft;
    public const int HardCustomInteraction = 1 << Layers.HardCustomInteraction;
    public const int SoftCustomInteraction = 1 << Layers.SoftCustomInteraction;
    public const int Shield = 1 << Layers.Shield;

    /// <summary>Everything that stops a bullet: the hard layers.</summary>
    public const int HardAll = Hard | HardCustomInteraction;

    /// <summary>What an enemy can stand on.</summary>
    public const int Support = Default | Hard | Soft | HardCustomInteraction | SoftCustomInteraction;

    /// <summary>What aim assist looks for: enemies and explosives.</summary>
    public const int EnemyAndExplosive = Enemy | Explosive;
}
