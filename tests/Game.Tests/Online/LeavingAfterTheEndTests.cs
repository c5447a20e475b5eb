/*
 * Checks that leaving a classic game leaves exactly one level_end in the store: NewGameReal adds
 * it while play is still going, and adds none once the end panel has been shown.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Online;

public class LeavingAfterTheEndTests : IDisposable
{
    private readonly OnlineGame _o = new();
    public void Dispose() => _o.Dispose();

    private SideBar StartClassic()
    {
        _o.StartAndFetch();
        GAMEPLAY.gameMode = GAMEPLAY.MODE_CLASIC;
        SceneManager.Register("LeaveTestScene", () => PlayScenes.Build(GAMEPLAY.MODE_CLASIC));
        _o.Game.Load("LeaveTestScene");
        _o.Game.Step();
        return EggMatrix.Instance.sideBar!;
    }

    /// <summary>
    /// StoredEvents flushes the analytics before it reads the file, so an event logged just before
    /// this call is counted too.
    /// </summary>
    private int LevelEnds() => _o.StoredEvents().Count(e => e.Name == "level_end");

    [Fact]
    public void Leaving_early_records_one_level_end()
    {
        var bar = StartClassic();
        bar.NewGameReal();
        Assert.Equal(1, LevelEnds());
    }

    [Fact]
    public void Leaving_from_the_end_panel_records_no_second_level_end()
    {
        var bar = StartClassic();
        EndPanel.Instance.ShowEndGame(false);
        _o.Game.Step();
        int afterEnd = LevelEnds();
        Assert.Equal(1, afterEnd);
        bar.NewGameReal(); // the back key's question answered Yes
        Assert.Equal(afterEnd, LevelEnds());
    }
}
