using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Launch;

namespace DinoHatchery.Game.Tests.Menu;

/// <summary>A headless game at the main menu, its online start-up answering when the test says.</summary>
public sealed class MenuGame : IDisposable
{
    public MenuGame() { }

    public LaunchGame Launch { get; } = new();
    public GameTestHost Game => Launch.Game;
    public LogCapture Log => Launch.Log;
    public MainMenu Menu => EngineObject.FindObjectOfType<MainMenu>()!;
    public string Scene => Launch.Scene;

    /// <summary>Opens a menu scene and runs its start.</summary>
    public MainMenu Open(string scene = "HDOriginStartGame")
    {
        Game.Load(scene);
        Game.Step();
        return Menu;
    }

    /// <summary>The services come up (with these remote values) and their first fetch completes.</summary>
    public void ServicesUp(params (string Key, string Value)[] remote)
    {
        Launch.Check.Available(Game.DataDirectory, remote);
        Game.Step(3);
    }

    /// <summary>The services are up and fetched before the menu opens, as after the launch scene.</summary>
    public void ServicesUpFirst(params (string Key, string Value)[] remote)
    {
        _ = FirebaseHelper.Instance;
        ServicesUp(remote);
        Assert.True(FirebaseHelper.Instance.firebaseFetched);
    }

    public Button ButtonNamed(string name) => SceneButtons.Named(name);

    /// <summary>Clicks a button of the menu as the pointer would (it must be active).</summary>
    public void Click(string name) => SceneButtons.Click(name);

    public PopupOkScript Ok => Menu.popupOk!.GetComponent<PopupOkScript>()!;
    public PopupYesNo YesNo => Menu.popupYesNo!.GetComponent<PopupYesNo>()!;

    public void Dispose() => Launch.Dispose();
}
