namespace Game.Core;

/// <summary>Saved values' links to the live remote configuration; analytics joins in with its layer.</summary>
internal sealed class BuiltInVarLinks : IVarLinks
{
    public string WorldDefault => RemoteConfigWrapper.WorldDefault;

    public float MovementSpeedDefault => RemoteConfigWrapper.MovementSpeedDefault;

    public int BloodDefaultSettings => RemoteConfigWrapper.BloodDefaultSettings;

    public int BoosterSequenceStartLevel => RemoteConfigWrapper.BoosterSequenceStartLevel;

    public void LogWorldChange(string newWorld, string prevWorld) { }
}
