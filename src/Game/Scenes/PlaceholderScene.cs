using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>A title card shown until the launch scene exists.</summary>
public static class PlaceholderScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.backgroundColor = Color.FromBytes(36, 122, 92);
        cam.transform.position = new Vector3(0, 0, -10);

        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();

        var band = new GameObject("Band", canvasObject.transform);
        band.AddComponent<RectTransform>().Centered(new Vector2(1080, 520), new Vector2(0, 80));
        band.AddComponent<Image>().color = Color.FromBytes(255, 214, 90);

        var title = new GameObject("Title", band.transform);
        title.AddComponent<RectTransform>().Centered(new Vector2(1000, 200), new Vector2(0, 60));
        var t = title.AddComponent<Text>();
        t.text = "Dino Hatchery";
        t.fontSize = 140;
        t.color = Color.FromBytes(90, 46, 20);

        var sub = new GameObject("Subtitle", band.transform);
        sub.AddComponent<RectTransform>().Centered(new Vector2(1000, 100), new Vector2(0, -120));
        var s = sub.AddComponent<Text>();
        s.text = "Eggs are on their way";
        s.fontSize = 64;
        s.color = Color.FromBytes(120, 70, 30);
    }
}
