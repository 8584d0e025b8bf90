using Engine.Scene;

/// <summary>Base of the in-level tutorials.</summary>
public abstract class BaseTutorial : Component
{
    /// <summary>Kinds of tutorial; the value is the bit number of its saved completion.</summary>
    public enum TutorialType
    {
        KillEnemy = 0,
        Explosion = 1,
        Hostage = 2,
        Armored = 3,
        EnergySphere = 4,
        GearsTutorial = 5,
    }
}
