using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// A title card with a button per mode, standing in for the main menu until it is built:
/// each button starts an easy game through the between-scenes loading scene, as the menu does.
/// </summary>
public static class PlaceholderScene
{
    public static void Build()
    {
        GAMEPLAY.ResetMe();
        Time.timeScale = 1f;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.backgroundColor = Color.FromBytes(36, 122, 92);
        cam.transform.position = new Vector3(0, 0, -10);

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.gameObject.AddComponent<TitleCardStart>();
        var back = Resources.Load<Sprite>("Field/background");
        if (back is not null) UIFactory.Picture(canvas.transform, "Background", back, CartoonLook.CoverSize(back, new Vector2(1080, 1920))).raycastTarget = false;

        var card = CartoonLook.CardPanel(canvas.transform, "Card", new Vector2(900, 1180), new Vector2(0, -40));
        CartoonLook.TitleRibbon(card, "Dino Hatchery");
        var dino = Resources.Load<Sprite>("Characters/dino");
        if (dino is not null) UIFactory.Picture(card.transform, "Dino", dino, new Vector2(300, 245), new Vector2(0, 360)).raycastTarget = false;

        (string caption, int mode, string scene, Color face)[] modes =
        [
            ("Classic", GAMEPLAY.MODE_CLASIC, "HDOriginGamePlay1", CartoonLook.Go),
            ("Timer", GAMEPLAY.MODE_TIMER, "HDOriginGamePlay2", CartoonLook.Plain),
            ("Stomped", GAMEPLAY.MODE_STOMBED, "HDOriginGamePlay3", CartoonLook.Ribbon),
            ("Fossil", GAMEPLAY.MODE_FOSSILL, "HDOriginGamePlay4", CartoonLook.Stop),
        ];
        for (int i = 0; i < modes.Length; i++)
        {
            var m = modes[i];
            CartoonLook.ChunkyButton(card.transform, "Btn" + m.caption, m.caption, new Vector2(640, 150), new Vector2(0, 150 - i * 190), m.face,
                () => StartGame(m.mode, m.scene));
        }
    }

    private static void StartGame(int mode, string scene)
    {
        KVSound.Instance.Play_click();
        GAMEPLAY.gameMode = mode;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMESTARTING;
        GAMEPLAY.skill_mode = GAMEPLAY.SKILL_MODE_EASY;
        GAMEPLAY.isHDGame = false;
        GAMEPLAY.sceneToLoad = scene;
        SceneManager.LoadScene("LoadingSceneOriginMidGame");
    }
}

/// <summary>
/// What the menu does for the player record when it starts: the once-a-day retention step (once
/// the online services have answered, so the step is not spent while they are still starting)
/// and the country lookup while the record holds no code.
/// </summary>
public sealed class TitleCardStart : Behaviour
{
    protected override void Start()
    {
        FirebaseHelper.RegisterActionAfterFirebaseInit(() => UserData.Instance.TrackUserRetention(), this);
        FirebaseHelper.LookUpCountryWhenMissing(this);
    }
}
