using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Dialogs;

/// <summary>A headless game with the online services off and a canvas that holds the screen's dialogs.</summary>
public sealed class DialogFixture : IDisposable
{
    public DialogFixture()
    {
        FirebaseHelper.ResetForTests();
        GameBoot.Offline = true;
        Game = new GameTestHost();
        Log = DinoHatchery.Engine.Log.Capture();
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public GameTestHost Game { get; }
    public LogCapture Log { get; }
    public Canvas Canvas { get; }

    public PopupOkScript Ok() => DialogTemplates.Create<PopupOkScript>(DialogTemplates.PopUpOk, Canvas.transform)!;
    public PopupYesNo YesNo() => DialogTemplates.Create<PopupYesNo>(DialogTemplates.PopUpYesNo, Canvas.transform)!;

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Taps the centre of a named element under <paramref name="root"/> with the pointer.</summary>
    public void Tap(Component root, string path) => Tap(UILayout.BoxOf(root.transform.Find(path)!.gameObject)!.Value.Center);

    /// <summary>Taps the centre of an element with the pointer.</summary>
    public void Tap(Component element) => Tap(UILayout.BoxOf(element.gameObject)!.Value.Center);

    public void Tap(Vector2 screen)
    {
        Game.Input.Press(screen); Game.Step();
        Game.Input.Release(screen); Game.Step();
    }

    public void Dispose()
    {
        Log.Dispose();
        Game.Dispose();
    }
}
