using Curbside.Game.Core;

namespace Curbside.Tests.Core;

public class GameRandomTests
{
    /// <summary>A generator that always draws the lowest or the highest whole number it is allowed to (and refuses what Random refuses).</summary>
    private sealed class Extreme(bool high) : Random
    {
        public override int Next(int minValue, int maxValue)
        {
            base.Next(minValue, maxValue);
            return high ? Math.Max(minValue, maxValue - 1) : minValue;
        }
    }

    [Theory]
    // high draw, count, index
    [InlineData(true, 5, 3)]
    [InlineData(false, 5, 0)]
    [InlineData(true, 2, 0)]
    [InlineData(true, 1, 0)]
    [InlineData(true, 0, 0)]
    public void List_picks_never_draw_the_last_element_and_a_list_of_one_or_none_gives_index_zero(bool high, int count, int index) =>
        Assert.Equal(index, GameRandom.IndexUpToLast(new Extreme(high), count));

    [Theory]
    // high draw, min, max, drawn
    [InlineData(true, 2, 5, 4)]
    [InlineData(false, 2, 5, 2)]
    [InlineData(true, 5, 5, 5)]
    [InlineData(true, 5, 2, 5)]
    public void Whole_number_ranges_exclude_the_top_and_an_empty_range_gives_its_minimum(bool high, int min, int max, int drawn) =>
        Assert.Equal(drawn, GameRandom.Range(new Extreme(high), min, max));

    [Fact]
    public void Float_ranges_include_both_ends()
    {
        Assert.Equal(2f, GameRandom.Range(new Extreme(false), 2f, 6f));
        Assert.Equal(6f, GameRandom.Range(new Extreme(true), 2f, 6f));
    }
}
