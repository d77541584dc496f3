namespace Archipel.Desktop.Tests;

/// <summary>
/// Window tests whose scripts play for minutes. They run alone, after the others, so that the
/// other windows' one-minute limits are not spent sharing the processor with them.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class LongScriptCollection
{
    public const string NAME = "Long scripts";
}
