/*
 * Pins down PlayerText.Clean, which turns typed text, including null, into a single trimmed line
 * of limited length.
 */
using Archipel.Presentation.Bindings;

namespace Archipel.Tests.Presentation.Bindings;

public sealed class PlayerTextTests
{
    /// <summary>
    /// The cap counts a palm as one although it takes two chars: five characters plus two palms
    /// make 7. Cutting "Long name here" at 5 leaves a trailing space, which goes too. A cap of 0
    /// means no limit.
    /// </summary>
    [Theory]
    [InlineData(null, 32, "")]
    [InlineData("   ", 32, "")]
    [InlineData("\u202EEvil\u202C Isle", 32, "Evil Isle")]
    [InlineData("Two\u2028Lines\r\nHere", 32, "Two Lines Here")]
    [InlineData("Café 🌴🌴🌴", 7, "Café 🌴🌴")]
    [InlineData("Long name here", 5, "Long")]
    [InlineData("No cap at all, however long it gets", 0, "No cap at all, however long it gets")]
    public void CleanStripsInvisibleCharactersFoldsSpaceAndCapsWhatIsSeen(string? typed, int maxLength, string expected) =>
        Assert.Equal(expected, PlayerText.Clean(typed, maxLength));

    // Built in code: a lone surrogate does not survive being stored as test data.
    [Fact]
    public void CleanDropsBrokenSurrogates()
    {
        Assert.Equal("BadSurrogate", PlayerText.Clean("Bad" + (char)0xD800 + "Surrogate"));
        // Only unpaired halves are dropped; the palm's own pair survives between them.
        Assert.Equal("Tail 🌴", PlayerText.Clean((char)0xDC00 + "Tail 🌴" + (char)0xD83C));
    }
}
