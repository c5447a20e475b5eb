/*
 * Drives a running game frame by frame and judges Zoved by the names of the sprites on his Body
 * image. Each test starts a classic game on its own SavingGame; Watch then steps the game and
 * records one sprite name per frame. Successive Watch calls continue the same timeline, so their
 * order and lengths decide which part of his behaviour an assertion sees.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Saving;

namespace DinoHatchery.Game.Tests.Art;

/// <summary>Zoved is drawn from his pictures: resting, blinking, talking through a combo call and waving goodbye.</summary>
public sealed class ZovedPicturesTests : IDisposable
{
    private readonly SavingGame _game = new();
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The image is looked up anew at each read, so a game must be running first; both tests call
    /// NewGame before it.
    /// </summary>
    private Image Body => _game.Bar.zovedControl!.transform.Find("Body")!.GetComponent<Image>()!;

    private static string? Picture(Image image) => image.sprite?.name;

    /// <summary>The pictures he shows over a number of frames.</summary>
    private List<string?> Watch(int frames)
    {
        var seen = new List<string?>();
        for (int i = 0; i < frames; i++)
        {
            // Stepping comes before reading, so the first entry is the picture one frame after the
            // call.
            _game.Step();
            seen.Add(Picture(Body));
        }
        return seen;
    }

    [Fact]
    public void He_rests_and_blinks_talks_through_a_combo_call_then_rests_again()
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        Assert.NotNull(Body.sprite?.TexturePath);
        var resting = Watch(150);
        Assert.Contains("idle", resting);
        Assert.Contains("blink", resting);
        Assert.True(resting.Count(p => p == "blink") < 20, "a blink is short");
        Assert.DoesNotContain("talk0", resting);

        _game.Bar.ZovedTalkCombo(2);
        var talking = Watch(84); // the call's 1.4 s
        Assert.Contains("talk0", talking);
        Assert.Contains("talk1", talking);
        // This starts on the frame after the 84 of the call, so even one late talking frame fails.
        var settled = Watch(60);
        Assert.All(settled, p => Assert.True(p is "idle" or "blink", $"after the call he shows {p}"));
    }

    [Fact]
    public void The_speech_box_is_his_balloon_and_he_leaves_waving()
    {
        _game.NewGame(GAMEPLAY.MODE_CLASIC);
        var balloon = _game.Bar.textBoxContent!.transform.parent!.GetComponent<Image>()!;
        Assert.Equal("SpeechBox", balloon.gameObject.name);
        Assert.NotNull(balloon.sprite?.TexturePath);

        _game.Bar.ChangeZoved();
        Assert.All(Watch(40), p => Assert.Equal("talk1", p));
    }
}
