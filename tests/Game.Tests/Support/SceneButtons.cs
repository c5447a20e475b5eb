using DinoHatchery.Engine;

namespace DinoHatchery.Game.Tests;

/// <summary>The buttons of the running scene, found by their object's name and clicked as the pointer would.</summary>
public static class SceneButtons
{
    public static Button Named(string name) =>
        EngineHost.Current!.FindComponents<Button>(true).First(b => b.gameObject.name == name);

    /// <summary>Clicks a button; it must be on the screen.</summary>
    public static void Click(string name)
    {
        var b = Named(name);
        Assert.True(b.isActiveAndEnabled, name + " is not shown");
        b.Click();
    }
}
