/*
 * Covers the arithmetic, grid and array helpers, called directly without a scene. The rows favour
 * edge inputs: exact halves, negative numbers, progress outside its range and cells outside the
 * grid. Halves go to the even neighbour in Round, and Lerp shows the same rule.
 */
using Archipel.Foundation;

namespace Archipel.Tests.Foundation;

public sealed class HelperTests
{
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4999f, 2)]
    public void RoundSendsHalvesToEven(float value, int expected)
    {
        Assert.Equal(expected, Helper.Round(value));
        Assert.Equal(expected, Helper.Round((double)value));
    }

    /// <summary>
    /// The C# remainder keeps the sign of the dividend, so -11 % 5 is -1 and must be lifted by 5 to
    /// give 4.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, 4)]
    [InlineData(7, 5, 2)]
    [InlineData(-10, 5, 0)]
    [InlineData(-11, 5, 4)]
    [InlineData(3, 5, 3)]
    public void WrapIndexWrapsNegativeAndLargeIndexes(int index, int range, int expected) =>
        Assert.Equal(expected, Helper.WrapIndex(index, range));

    /// <summary>
    /// A quarter of the way from 0 to 10 is 2.5, which goes to the even 2, while 3.5 goes to 4.
    /// Progress outside 0 to 1 stops at the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0.25f, 2)]
    [InlineData(0, 10, 0.35f, 4)]
    [InlineData(0, 10, 1.5f, 10)]
    [InlineData(0, 10, -0.5f, 0)]
    [InlineData(4, 4, 0.7f, 4)]
    public void LerpRoundsAndClamps(int start, int end, float progress, int expected) =>
        Assert.Equal(expected, Helper.Lerp(start, end, progress));

    [Fact]
    public void LerpUnclampedGoesBeyondTheEnds() => Assert.Equal(15, Helper.LerpUnclamped(0, 10, 1.5f));

    /// <summary>
    /// Progress 1.25 lies a quarter of the way from 20 to 60, hence 30. Outside the stops the first
    /// or last value holds.
    /// </summary>
    [Theory]
    [InlineData(-1f, 10)]
    [InlineData(0f, 10)]
    [InlineData(0.5f, 15)]
    [InlineData(1f, 20)]
    [InlineData(1.25f, 30)]
    [InlineData(2f, 60)]
    [InlineData(5f, 60)]
    public void LerpArrayIsPiecewiseLinear(float progress, int expected) =>
        Assert.Equal(expected, Helper.LerpArray([0f, 1f, 2f], [10, 20, 60], progress));

    /// <summary>
    /// The result is two to the power of |x| with the sign of x, so -3 gives -8, and 0 gives 0
    /// rather than 1.
    /// </summary>
    [Theory]
    [InlineData(-3, -8)]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(4, 16)]
    public void IntPow2KeepSignCarriesTheSign(int x, int expected) => Assert.Equal(expected, Helper.IntPow2KeepSign(x));

    [Theory]
    [InlineData(2, 10, 1024)]
    [InlineData(2, -1, 0)]
    [InlineData(3, 0.5, 2)]
    public void IntPowRoundsTheDoublePower(double x, double y, int expected) => Assert.Equal(expected, Helper.IntPow(x, y));

    [Theory]
    [InlineData(5, 0f, 1f, 1f)]
    [InlineData(-5, 0f, 1f, 0f)]
    [InlineData(3, 2.5f, 7.5f, 3f)]
    public void ClampOfAnIntToFloatBounds(int value, float min, float max, float expected) =>
        Assert.Equal(expected, Helper.Clamp(value, min, max));

    [Fact]
    public void TryGetIsTrueOnlyForAnExistingFilledCell()
    {
        var grid = new string?[2, 3];
        grid[1, 2] = "x";
        Assert.True(Helper.TryGet(grid, 1, 2, out var item));
        Assert.Equal("x", item);
        // A null cell gets the same answer as an index outside the grid.
        Assert.False(Helper.TryGet(grid, 0, 0, out _));
        Assert.False(Helper.TryGet(grid, 2, 0, out _));
        Assert.False(Helper.TryGet(grid, -1, 0, out _));
    }

    [Fact]
    public void ConcatOfOneArrayReturnsItAndOfTwoMakesANewOne()
    {
        string[] x = ["a"];
        Assert.Same(x, Helper.Concat(x));
        Assert.Equal(["a", "b", "c"], Helper.Concat(x, ["b", "c"]));
    }
}
