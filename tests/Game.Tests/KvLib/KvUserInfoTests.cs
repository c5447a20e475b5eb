/*
 * Checks the user record behind KvUserInfo.Instance, from defaults through loading to saving.
 * Setters of the five stored fields write the whole record at once; other fields, such as Coin,
 * are loaded when present but change only in memory. Tests that need an existing record write it
 * before they first touch Instance, because loading has to find it there. Restart then drops the
 * state in memory, so that later reads come from the store.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Services;

namespace DinoHatchery.Game.Tests.KvLib;

/// <summary>The small user record in which the pet-pair puzzle keeps its best score.</summary>
public class KvUserInfoTests : StoreFixture
{
    /// <summary>
    /// Reads the record from the store, past Instance, so tests see what was saved and not what is
    /// in memory. It expects a readable record to exist.
    /// </summary>
    private static JSONNode StoredTree() => KvStorageLocal.ReadRecord(KvUserInfo.keyStorage)!;

    [Fact]
    public void A_fresh_install_has_defaults_and_no_record_until_the_first_write()
    {
        // The getters run before the exist check, which shows that loading and reading defaults
        // store nothing.
        Assert.Equal(0, KvUserInfo.Instance.BestScoreClassic);
        Assert.Equal("noname", KvUserInfo.Instance.Username);
        Assert.False(KvUserInfo.Instance.isSetUsername);
        Assert.False(KvStorageLocal.exist("userinfo"));

        KvUserInfo.Instance.BestScoreClassic = 120;
        Restart();
        var tree = StoredTree();
        // A single setter saves all five fields, in this fixed order and with numbers and truth
        // values as text.
        Assert.Equal(new[] { "revision", "isShowRateGame", "username", "numHeart", "bestScoreClassic" }, tree.Keys);
        Assert.Equal("{\"revision\":\"0\", \"isShowRateGame\":\"false\", \"username\":\"noname\", \"numHeart\":\"0\", \"bestScoreClassic\":\"120\"}", tree.ToString());
        Assert.Equal(120, KvUserInfo.Instance.BestScoreClassic);
    }

    [Fact]
    public void Stored_fields_are_saved_by_their_setters()
    {
        using var log = Log.Capture();
        KvUserInfo.Instance.Username = "Trixie";
        KvUserInfo.Instance.Heart = 4;
        KvUserInfo.Instance.IsShowRateGame = true;
        Assert.True(log.Contains("Trixie"));
        Assert.True(log.Contains("save Trixie"));
        Restart();
        var info = KvUserInfo.Instance;
        Assert.Equal(("Trixie", 4, true), (info.Username, info.Heart, info.IsShowRateGame));
        Assert.True(info.isSetUsername);
    }

    [Fact]
    public void An_older_record_with_more_fields_keeps_them_in_memory_until_the_next_save_drops_them()
    {
        // Mixes a stored field with fields that a save no longer writes, to follow both through
        // load and save.
        var old = new JSONObject();
        old["username"] = "Old";
        old["bestScoreTurbo"].AsInt = 777;
        old["numCoin"].AsInt = 12;
        old["numGold"].AsInt = 3;
        old["exp"] = "";                                  // empty: keeps the default
        KvStorageLocal.WriteRecord("userinfo", old);

        var info = KvUserInfo.Instance;
        Assert.Equal((777, 12, 3, 0), (info.BestScoreTurbo, info.Coin, info.Gold, info.EXP));
        info.Coin = 50;                                    // memory only: nothing is written
        Assert.Equal(old.ToString(), StoredTree().ToString());

        // This save rebuilds the record from the five stored fields. The turbo score and coins
        // vanish from it, while the username, which was loaded and is a stored field, stays.
        info.BestScoreClassic = 5;
        Restart();
        var tree = StoredTree();
        // A missing key gives a placeholder node that equals null only through the node's own ==
        // operator, so the comparison is written out instead of using Assert.Null.
        Assert.True(tree["bestScoreTurbo"] == null);
        Assert.True(tree["numCoin"] == null);
        Assert.Equal(0, KvUserInfo.Instance.BestScoreTurbo);
        Assert.Equal("Old", KvUserInfo.Instance.Username);
    }

    [Fact]
    public void Loading_adds_no_keys_and_logs_a_missing_name()
    {
        // Reading a missing key as a number would add it to the tree, so loading has to avoid
        // that. With no username in the record, the loader logs the gap.
        var record = new JSONObject();
        record["bestScoreClassic"].AsInt = 9;
        KvStorageLocal.WriteRecord("userinfo", record);
        // Taken before Instance is touched. The enciphered text is repeatable, so equality
        // afterwards shows that the stored record did not change.
        var before = Prefs.GetString("userinfo");
        using var log = Log.Capture();
        Assert.Equal(9, KvUserInfo.Instance.BestScoreClassic);
        Assert.True(log.Contains("name null"));
        Assert.Equal(before, Prefs.GetString("userinfo"));
    }

    [Fact]
    public void A_damaged_record_leaves_the_defaults_and_is_kept_aside_before_the_next_save()
    {
        // This text was not made by the cipher, so loading fails and the score falls back to 0.
        // The next setter then overwrites the key, and the ".bad" copy keeps the unreadable text.
        Prefs.SetString("userinfo", "garbage");
        using var log = Log.Capture();
        Assert.Equal(0, KvUserInfo.Instance.BestScoreClassic);
        Assert.True(log.Contains("record \"userinfo\" is damaged"));
        KvUserInfo.Instance.BestScoreClassic = 30;
        Restart();
        Assert.Equal("garbage", Prefs.GetString("userinfo.bad"));
        Assert.Equal(30, KvUserInfo.Instance.BestScoreClassic);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("no brackets here", false)]
    [InlineData("{\"username\":\"Bad}", false)]          // unbalanced quotes: an error, answered as false
    [InlineData("{\"username\":\"Ann\", \"bestScoreClassic\":\"88\"}", true)]
    public void Update_takes_a_record_text(string? data, bool expected)
    {
        // An accepted text is saved by update itself, as no setter runs before Restart. A rejected
        // one answers false without throwing and leaves no record behind.
        Assert.Equal(expected, KvUserInfo.Instance.update(data));
        Restart();
        if (expected)
        {
            // The score arrives as the text "88" and is read as a number.
            Assert.Equal(("Ann", 88), (KvUserInfo.Instance.Username, KvUserInfo.Instance.BestScoreClassic));
        }
        else
        {
            Assert.False(KvStorageLocal.exist("userinfo"));
            Assert.Equal("noname", KvUserInfo.Instance.Username);
        }
    }

    [Fact]
    public void The_device_identifier_is_the_install_id_kept_in_the_data_folder()
    {
        FirebaseHelper.ResetForTests();   // no cloud: the id comes from the data folder itself
        var id = KvUserInfo.deviceId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // Asking again with the same folder must give the stored identifier, not a new one.
        Assert.Equal(InstallIdentity.LoadOrCreate(DataDirectory), id);
        // Forces a save after the identifier was read, so the check below would notice it if it
        // leaked into the record.
        KvUserInfo.Instance.BestScoreClassic = 7;
        Restart();
        Assert.Equal(id, KvUserInfo.deviceId);
        Assert.DoesNotContain(id, StoredTree().ToString());   // not part of the record
        Assert.Equal(7, KvUserInfo.Instance.BestScoreClassic);
    }
}
