/*
 * Checks that the end card reads "WELL DONE!" only for a timer game with no rows left, and "GAME
 * OVER" for a classic game even at zero rows.
 */
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Panels;

public class EndPanelTitleTests
{
    [Theory]
    [InlineData(GAMEPLAY.MODE_TIMER, 0, "WELL DONE!")]
    [InlineData(GAMEPLAY.MODE_TIMER, 3, "GAME OVER")]
    [InlineData(GAMEPLAY.MODE_CLASIC, 0, "GAME OVER")]
    public void The_card_title_says_whether_the_rows_were_cleared(int mode, int rowsToGo, string title)
    {
        using var t = new PlayFixture(mode);
        t.Field.numRow = rowsToGo;
        t.End.ShowEndGame(false);
        Assert.Equal(title, t.End.lb_title!.text);
    }
}
