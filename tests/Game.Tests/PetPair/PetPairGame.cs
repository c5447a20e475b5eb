using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game.Tests.PetPair;

/// <summary>The "BallConnectGame" scene loaded headless at a chosen screen size, with a chosen difficulty and level.</summary>
internal sealed class PetPairGame : IDisposable
{
    public GameTestHost Host { get; }

    public PetPairGame(int difficulty = 0, int screenWidth = 540, int screenHeight = 960, int seed = 7, Action<GameTestHost>? beforeLoad = null)
    {
        Host = new GameTestHost(seed);
        beforeLoad?.Invoke(Host);
        Screen.width = screenWidth;
        Screen.height = screenHeight;
        if (difficulty == 0) Data.SetLevelEasy(); else if (difficulty == 1) Data.SetLevelNormal(); else Data.SetLevelHard();
        Host.Load(PetPairScene.SceneName);
        Host.Step();
    }

    public GamePlay Board => GamePlay.Instance;
    public UIPanel Ui => Board.gameUI!;
    public int[,] M => Board.petMatrix;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Plays level <paramref name="index"/> of the current difficulty from its start.</summary>
    public void PlayLevel(int index)
    {
        Data.curentLevel = index - 1;
        Board.NextLevel();
        Step();
    }

    /// <summary>Puts a board in place (12 lines of 16, as <see cref="PetBoards"/> reads them) and redraws the tiles.</summary>
    public void SetBoard(int[,] m)
    {
        Array.Copy(m, Board.petMatrix, m.Length);
        Board.ReDrawItem();
    }

    public PetItem Tile(int r, int c) => Board.TileAt(r, c)!;

    public Vector2 TileCentre(int r, int c) => UILayout.BoxOf(Tile(r, c).gameObject)!.Value.Center;

    /// <summary>Presses and releases the pointer on a tile's centre on the screen.</summary>
    public void Tap(int r, int c) => Tap(TileCentre(r, c));

    public void Tap(Vector2 at)
    {
        Host.Input.Press(at); Step();
        Host.Input.Release(at); Step();
    }

    /// <summary>Waits out a removal and the tiles' puffs.</summary>
    public void Settle() => Step(30);

    public int Sounds(string prefix) => Host.Audio.Events.Count(e => e.Kind == "oneshot" && e.Clip.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
        Screen.width = 540;
        Screen.height = 960;
    }
}
