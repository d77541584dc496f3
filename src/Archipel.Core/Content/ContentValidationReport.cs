namespace Archipel.Content;

/// <summary>
/// What the content validator found. When the loader rejected the content, <see cref="Faults"/>
/// holds only the loader's faults, since the other rules need the bound definitions.
/// </summary>
public sealed record ContentValidationReport(IReadOnlyList<ContentFault> Faults, bool Loaded);
