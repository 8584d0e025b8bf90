using Engine.Persistence;

namespace Game.Tests.Levels;

/// <summary>Saved values of a fresh player: a data folder of its own, so no file left by a run of the game is read.</summary>
internal static class ScratchData
{
    public static void Use() => DataFolder.Override(Path.Combine(Path.GetTempPath(), "gunship-levels-" + Guid.NewGuid().ToString("N")));
}
