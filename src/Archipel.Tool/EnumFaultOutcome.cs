namespace Archipel.Tool;

/// <summary>How one damaged save fared under check.</summary>
public enum EnumFaultOutcome
{
    /// <summary>Refused with a reason, the file untouched.</summary>
    ClearError,

    /// <summary>Loaded with repairs that check printed.</summary>
    Repaired,

    /// <summary>Loaded as it was; for an impossible game, a fault of the loader.</summary>
    Loaded,

    /// <summary>An exception escaped.</summary>
    Crash,

    /// <summary>No answer within the time given.</summary>
    Hang,

    /// <summary>The damaged file itself was changed.</summary>
    Modified,
}
