namespace Archipel.Tool;

/// <summary>The outcome of one damaged save.</summary>
public sealed record FaultResult(DamagedSave Save, EnumFaultOutcome Outcome, string Detail);
