namespace Archipel.Economy;

/// <summary>
/// Raised by any storage it watches when a fill state there may have changed, and cleared by its
/// owner once it has looked at the fills again: a carrier sorts its neighbours only after one of
/// their fills moved, and then looks again only at the few that did. A storage marks the place
/// its owner gave it when it began watching.
/// </summary>
internal sealed class FillOrderFlag
{
    // Beyond this many changed places the owner looks at every fill again.
    private const int TRACKED = 16;

    private readonly int[] changed = new int[TRACKED];
    private int changedCount;

    /// <summary>Some fill may have moved whose place is not in <see cref="Changed"/>; true until the first look.</summary>
    public bool AllChanged { get; private set; } = true;

    /// <summary>No fill moved since the owner last looked.</summary>
    public bool IsClear => !AllChanged && changedCount == 0;

    /// <summary>The places whose fills moved, each once; complete unless <see cref="AllChanged"/>.</summary>
    public ReadOnlySpan<int> Changed => changed.AsSpan(0, changedCount);

    public void Mark(int place)
    {
        if (AllChanged)
        {
            return;
        }

        for (var i = 0; i < changedCount; i++)
        {
            if (changed[i] == place)
            {
                return;
            }
        }

        if (changedCount == TRACKED)
        {
            MarkAll();
            return;
        }

        changed[changedCount++] = place;
    }

    public void MarkAll()
    {
        AllChanged = true;
        changedCount = 0;
    }

    public void Clear()
    {
        AllChanged = false;
        changedCount = 0;
    }
}
