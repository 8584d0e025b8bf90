namespace Game.Core;

/// <summary>The remote values' built-in defaults, standing in until remote configuration and analytics are wired.</summary>
internal sealed class BuiltInVarLinks : IVarLinks
{
    public string WorldDefault => "default";

    public float MovementSpeedDefault => 40f;

    public int BloodDefaultSettings => 1;

    public int BoosterSequenceStartLevel => 6;

    public void LogWorldChange(string newWorld, string prevWorld) { }
}
