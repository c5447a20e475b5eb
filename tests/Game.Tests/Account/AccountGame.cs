using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Online;
using DinoHatchery.Services;

namespace DinoHatchery.Game.Tests.Account;

/// <summary>
/// The main menu on a cloud.db of its own, its services up and fetched, with the account panel and
/// the sign-in form; the sign-in's profile merge on unless the test turns it off.
/// </summary>
public sealed class AccountGame : IDisposable
{
    public AccountGame(bool profileMerge = true, bool open = true, Action<string>? prepareData = null)
    {
        Cloud = new CloudGame(prepareData, profileMerge);
        OperatorSets(("SHOW_CONSENT_DIALOG", "false"));
        if (!open) return;
        Game.Load(MainMenuScene.OriginMenu);
        StepUntil(() => FirebaseHelper.Instance.firebaseFetched, "the first fetch");
        Game.Step();
    }

    public CloudGame Cloud { get; }
    public GameTestHost Game => Cloud.Game;
    public LogCapture Log => Cloud.Log;
    public FirebaseHelper Helper => FirebaseHelper.Instance;
    public MainMenu Menu => EngineObject.FindObjectOfType<MainMenu>()!;
    public AccountPanel Panel => EngineHost.Current!.FindComponents<AccountPanel>(true).Single();
    public LoginFirebase Form => EngineHost.Current!.FindComponents<LoginFirebase>(true).Single();
    public PopupOkScript Ok => Menu.popupOk!.GetComponent<PopupOkScript>()!;
    public PopupYesNo YesNo => Menu.popupYesNo!.GetComponent<PopupYesNo>()!;
    public GameObject Overlay => SingletonObjectCaller.GET_TEMP_SINGLETON(FirebaseHelper.LoadingObjectName)!;

    public void StepUntil(Func<bool> done, string what) => Cloud.StepUntil(done, what);

    public void OperatorSets(params (string Key, string Value)[] values)
    {
        Assert.True(CloudDatabase.TryOpen(Cloud.CloudFile, out var db, out var error), error);
        using (db)
            foreach (var (k, v) in values) Assert.True(new RemoteConfigConsole(db!).Set(k, v, out var e), e);
    }

    public Button ButtonNamed(string name) => SceneButtons.Named(name);

    /// <summary>Clicks a button as the pointer would (it must be on the screen), then runs a frame.</summary>
    public void Click(string name)
    {
        SceneButtons.Click(name);
        Game.Step();
    }

    /// <summary>
    /// Clicks a button without running a frame: whatever the click asked of a worker thread cannot
    /// have reached the game yet, as its answer is handed over in a frame.
    /// </summary>
    public void Press(string name) => SceneButtons.Click(name);

    /// <summary>Gives the field the keyboard (as a click on it does) and types the text.</summary>
    public void Type(InputField? field, string text)
    {
        Assert.NotNull(field);
        Assert.True(field!.isActiveAndEnabled, field.gameObject.name + " is not shown");
        field.ActivateInputField();
        Game.Input.Type(text);
        Game.Step();
    }

    /// <summary>Presses OK on the dialog and lets it hide.</summary>
    public void PressOk()
    {
        Ok.onClickBtnOK();
        Game.Step(30);
    }

    /// <summary>
    /// Steps until the sign-in state has reached the game, every merge and name request has ended and
    /// every write started so far is stored (a read waits for the writes started before it).
    /// </summary>
    public void Settle()
    {
        StepUntil(() => Helper.user?.Uid == Helper.getCurrentUser()?.Uid && !SignInMerge.IsBusy, "the sign-in state and its merge");
        if (Helper.getCurrentUser() is null) return;
        bool read = false;
        Helper.UserGetData(_ => read = true, () => read = true, () => read = true);
        StepUntil(() => read, "a read after the writes");
        StepUntil(() => !SignInMerge.IsBusy, "the merge's name request");
    }

    /// <summary>Signs up through the facade (not the form) and lets the merge end.</summary>
    public CloudUser SignUp(string email = "kim@example.com", string password = "secret-1")
    {
        var me = Cloud.SignUp(Helper, email, password);
        Settle();
        return me;
    }

    public void SignOut()
    {
        Helper.DoSignOutUser();
        StepUntil(() => Helper.user is null, "the sign-out");
        Game.Step();
    }

    public void SignIn(string email = "kim@example.com", string password = "secret-1")
    {
        bool? ok = null;
        Helper.DoSignInUser(email, password, () => ok = true, _ => ok = false);
        StepUntil(() => ok is not null, "the sign-in");
        Assert.True(ok);
        Settle();
    }

    /// <summary>The screen views stored so far, as "name=value".</summary>
    public List<string> ScreenViews()
    {
        Helper.App?.Analytics.Flush(TimeSpan.FromSeconds(10));
        Assert.True(CloudDatabase.TryOpen(Cloud.CloudFile, out var db, out _));
        using (db)
            return AnalyticsTable.Tail(db!, 10_000).Where(e => e.Name == "screen_view")
                .Select(e => string.Join("=", e.Parameters.Select(p => p.Value))).ToList();
    }

    /// <summary>A document as the operator sees it.</summary>
    public OrderedDictionary<string, object?>? Stored(string collection, string id) => Cloud.Stored(collection, id);

    /// <summary>The enciphered profile text of a cloud copy with these bests and avatar.</summary>
    public static string CloudProfile(int classic, int stomped, int fossil, int timer, string avatar)
    {
        var o = new JSONObject();
        o["userName"] = "noName";
        o["clasicScore"].AsInt = classic;
        o["stompedScore"].AsInt = stomped;
        o["fossilScore"].AsInt = fossil;
        o["timerScore"].AsInt = timer;
        o["avatar"] = avatar;
        return KvStorageLocal.EncodeRecord(new JSONArray { o })!;
    }

    /// <summary>Writes the player's own document through the facade (merging) and waits until it is stored.</summary>
    public void WritePlayerDocument(Dictionary<string, object> fields)
    {
        bool? done = null;
        Helper.UserAddOrReplaceNewData(fields, (ok, _) => done = ok);
        StepUntil(() => done is not null, "the player document");
        Assert.True(done);
    }

    public void Dispose() => Cloud.Dispose();
}
