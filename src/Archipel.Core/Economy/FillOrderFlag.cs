namespace Archipel.Economy;

/// <summary>
/// Raised by any storage it watches when a fill state there may have changed, and cleared by its
/// owner once it has looked at the fills again: a carrier sorts its neighbours only after one of
/// their fills moved.
/// </summary>
internal sealed class FillOrderFlag
{
    public bool Changed { get; set; } = true;
}
