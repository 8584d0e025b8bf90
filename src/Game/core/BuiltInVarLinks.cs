namespace Game.Core;

/// <summary>The remote values' built-in defaults, standing in until remote configuration is wired; world changes go to analytics.</summary>
internal sealed class BuiltInVarLinks : IVarLinks
{
    public string WorldDefault => "default";

    public float MovementSpeedDefault => 40f;

    public int BloodDefaultSettings => 1;

    public int BoosterSequenceStartLevel => 6;

    public void LogWorldChange(string newWorld, string prevWorld) => Analytics.LogAnalytics.LogWorldChange(newWorld, prevWorld);
}
