/*
 * Assembles the hourglass scene entirely in code, with one private builder serving both public
 * entry points. It makes the camera and canvas first, then adds the pictures back to front,
 * because later siblings draw over earlier ones. Last, it attaches the loader and hands it the
 * clips and sand transforms made here.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>The between-scenes loading scenes: an hourglass over the field's colours while the next scene loads.</summary>
public static class LoadingScenes
{
    public static void BuildOrigin() => Build(origin: true);
    public static void BuildHD() => Build(origin: false);

    private static void Build(bool origin)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Color.FromBytes(46, 128, 96);
        cam.transform.position = new Vector3(0, 0, -10);

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var back = Resources.Load<Sprite>("Field/background");
        // Without the sprite the scene still works: the camera's green background shows instead.
        if (back is not null)
        {
            var bg = UIFactory.Picture(canvas.transform, "Background", back, CartoonLook.CoverSize(back, new Vector2(1080, 1920)));
            bg.raycastTarget = false;
        }
        var glass = UIFactory.Element(canvas.transform, "Hourglass", new Vector2(390, 510), new Vector2(0, 80));
        // Both sand layers go in before the house so that its frame covers them; the equal sizes
        // keep the three aligned.
        var top = UIFactory.Picture(glass.transform, "SandTop", Resources.Load<Sprite>("ClockHouse/sandTop"), new Vector2(390, 510));
        var bottom = UIFactory.Picture(glass.transform, "SandBottom", Resources.Load<Sprite>("ClockHouse/sandBottom"), new Vector2(390, 510));
        UIFactory.Picture(glass.transform, "House", Resources.Load<Sprite>("ClockHouse/house"), new Vector2(390, 510));
        // The hourglass reaches down to 80 - 255 = -175 and the label starts at -300 + 70 = -230,
        // leaving a 55-unit gap.
        var label = CartoonLook.InkLabel(canvas.transform, "Loading", "Loading...", 84, new Vector2(900, 140), new Vector2(0, -300));
        label.color = Color.white;
        label.outlineColor = CartoonLook.Outline;

        // The hourglass character and the loader share one object, so the clip's event reaches the loader.
        var loader = glass.AddComponent<LoadingGameplay>();
        loader.kronkey = FieldCharacterClips.AddLoadingClips(glass);
        loader.isOriginKroney = origin;
        // Only the pair matching isOriginKroney is filled.
        if (origin)
        {
            loader.topSandPivotOrigin = top.transform;
            loader.botSandPivotOrigin = bottom.transform;
        }
        else
        {
            loader.topSandPivot = top.transform;
            loader.botSandPivot = bottom.transform;
        }
    }
}
