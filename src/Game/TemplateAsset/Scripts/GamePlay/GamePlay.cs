namespace DinoHatchery.Game;

/// <summary>The pet-pair board controller of the "BallConnectGame" scene.</summary>
public partial class GamePlay : Singleton<GamePlay>
{
}
