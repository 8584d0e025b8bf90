/// <summary>Object tags that the game's templates carry and its queries test.</summary>
public static class Tags
{
    public const string Floor = "Floor";
    public const string KillableRagdoll = "KillableRagdoll";
    public const string ITargetExplosion = "ITargetExplosion";
}
