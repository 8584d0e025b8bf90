/*
 * Gives each derived test its own saved data, clock and random sequence by replacing static
 * services in the constructor and restoring them in Dispose. Restart drops the values held in
 * memory but keeps the folder, so a test can check what was really saved. ManualClock moves only
 * when a test sets Now, and FakeLinks supplies settable values and records world changes.
 */
using Engine;
using Engine.Persistence;
using Engine.Timing;
using Game.Core;

namespace Game.Tests.Core;

/// <summary>Saved values over a fresh temporary data folder, with a settable clock and remote defaults.</summary>
public abstract class SavedDataFixture : IDisposable
{
    protected readonly string Dir = Path.Combine(Path.GetTempPath(), "saved-" + Guid.NewGuid().ToString("N"));
    protected readonly ManualClock Time = new(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero));

    protected SavedDataFixture()
    {
        Log.Sink = null;
        // Comes before the resets, so values loaded afterwards come from the temporary folder.
        DataFolder.Override(Dir);
        Clock.Provider = Time;
        GameRandom.SetSeed(1234);
        PreferencesStore.Reset();
        Var.Reset();
    }

    public void Dispose()
    {
        PreferencesStore.Reset();
        Var.Reset();
        Clock.Provider = TimeProvider.System;
        DataFolder.Override(null);
        // A test that saved nothing may have no folder, and Delete throws on a missing one.
        if (Directory.Exists(Dir)) Directory.Delete(Dir, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>What a new start of the game over the same data folder sees.</summary>
    protected static void Restart()
    {
        PreferencesStore.Reset();
        Var.Reset();
    }

    public sealed class ManualClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    public sealed class FakeLinks : IVarLinks
    {
        public string WorldDefault { get; set; } = "default";
        public float MovementSpeedDefault { get; set; } = 40f;
        public int BloodDefaultSettings { get; set; } = 1;
        public int BoosterSequenceStartLevel { get; set; } = 6;
        public List<(string New, string Prev)> WorldChanges { get; } = new();
        public void LogWorldChange(string newWorld, string prevWorld) => WorldChanges.Add((newWorld, prevWorld));
    }
}
