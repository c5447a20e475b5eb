/*
 * Presses the end panel's share button in a headless game and inspects the picture file it leaves,
 * then makes the write fail and checks that only the log tells of it. Both tests read the outcome
 * from lastCapturePath, and both must step the host after the click, because the capture waits for
 * the frame to end.
 */
using System.Buffers.Binary;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Launch;

namespace DinoHatchery.Game.Tests.Widgets;

public class ShareTests : IDisposable
{
    private readonly LaunchGame _g = new();
    public void Dispose() => _g.Dispose();

    [Fact]
    public void The_end_panels_share_button_keeps_a_picture_of_the_screen_under_captures()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var end = PlayScenePanels.BuildEndPanel(canvas.transform);
        end.gameObject.SetActive(true);
        _g.Game.Step();
        var share = end.GetComponent<ShareScript>()!;
        end.GetComponentsInChildren<Button>(true).Single(b => b.gameObject.name == "btn_share").onClick.Invoke();
        Assert.Null(share.lastCapturePath); // the picture is taken at the end of the frame
        _g.Game.Step();

        var path = share.lastCapturePath!;
        Assert.Equal(Path.Combine(_g.Game.DataDirectory, ShareScript.CaptureFolder), Path.GetDirectoryName(path));
        var png = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 137, 80, 78, 71 }, png[..4]);
        // In a PNG the signature, chunk length and chunk type take 16 bytes, so the big-endian
        // width sits at byte 16 and the height at byte 20.
        Assert.Equal(540, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(960, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.True(_g.Log.Contains("picture saved to " + path));

        share.OnClickShare();
        _g.Game.Step();
        // A capture made one frame later needs its own name, or it would overwrite the first and
        // leave one file.
        Assert.NotEqual(path, share.lastCapturePath);
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(path)!, "*.png").Length);
    }

    [Fact]
    public void A_picture_that_cannot_be_written_is_logged_and_the_game_goes_on()
    {
        Directory.CreateDirectory(_g.Game.DataDirectory);
        // With a plain file holding the folder's name, no picture can be created beneath it.
        File.WriteAllText(Path.Combine(_g.Game.DataDirectory, ShareScript.CaptureFolder), "a file in the folder's place");
        var share = new GameObject("Share").AddComponent<ShareScript>();
        share.OnClickShare();
        _g.Game.Step(3);
        Assert.Null(share.lastCapturePath);
        Assert.True(_g.Log.Contains("could not be written", LogLevel.Error));
    }
}
