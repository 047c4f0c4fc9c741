using Spotless.Desktop.Ui;

namespace Spotless.Desktop.Tests;

/// <summary>Which glyph sheet a text is drawn from while the sheet of its own size is still to be made.</summary>
public class FontSheetTests
{
    [Theory]
    // sheets made (sizes), size asked for, sheet drawn from (-1: none made, so the painter makes it at once)
    [InlineData("", 20, -1)]
    [InlineData("20", 20, 20)]          // its own sheet when made
    [InlineData("10,20", 14, 10)]       // the nearer one
    [InlineData("10,20", 15, 20)]       // a tie goes to the larger sheet, scaled down
    [InlineData("10,20", 40, 20)]       // above every made size
    [InlineData("10,20", 6, 10)]        // below every made size
    [InlineData("6", 160, 6)]           // from the top end of the table to its bottom
    [InlineData("160", 6, 160)]
    public void A_size_not_yet_made_is_drawn_from_the_nearest_made_sheet(string made, int size, int expected)
    {
        var table = new int?[161];
        foreach (var s in made.Split(',', StringSplitOptions.RemoveEmptyEntries)) table[int.Parse(s)] = int.Parse(s);
        Assert.Equal(expected, UiFonts.Nearest(table, size));
    }
}
