using Engine.Scene;

/// <summary>Base of the in-level tutorials.</summary>
public abstract class BaseTutorial : Component
{
    private TutorialType tutorialType;

    /// <summary>The kind of tutorial, which also names its saved completion bit.</summary>
    public TutorialType Type { get => tutorialType; set => tutorialType = value; }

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
