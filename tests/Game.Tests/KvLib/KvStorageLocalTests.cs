/*
 * Exercises the store that enciphers text before it goes into Prefs. put, get and exist handle
 * plain text, while WriteRecord and ReadRecord handle whole trees, with EncodeRecord and
 * DecodeRecord doing the same conversion without a key. Tests call Restart between writing and
 * reading, so that a value has to come from what was persisted. The builders at the end supply
 * trees in the shapes used by the record tests.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.KvLib;

/// <summary>The enciphered record store on the engine's settings store, across restarts.</summary>
public class KvStorageLocalTests : StoreFixture
{
    [Fact]
    public void Put_enciphers_and_reaches_the_disk_at_once()
    {
        // No save is called between put and Restart, so put itself has to flush. Reading Prefs
        // directly shows the raw stored text.
        Assert.True(KvStorageLocal.put("k", "AgEAAAABYQQBAAAA"));
        Assert.NotEqual("AgEAAAABYQQBAAAA", Prefs.GetString("k"));
        Restart();
        Assert.True(KvStorageLocal.exist("k"));
        Assert.Equal("AgEAAAABYQQBAAAA", KvStorageLocal.get("k"));
    }

    [Fact]
    public void Get_answers_empty_for_a_missing_or_empty_key_and_null_for_a_plain_setting()
    {
        // The two failures stay distinct: an empty answer means nothing is stored, null means that
        // a text is there but cannot be deciphered. Callers must not treat them alike.
        Assert.False(KvStorageLocal.exist("missing"));
        Assert.Equal("", KvStorageLocal.get("missing"));
        Prefs.SetString("empty", "");
        Assert.Equal("", KvStorageLocal.get("empty"));
        Prefs.SetString("plain", "1");
        using var log = Log.Capture();
        Assert.Null(KvStorageLocal.get("plain"));
        Assert.True(log.Contains("could not decipher"));
    }

    [Fact]
    public void A_text_that_cannot_be_enciphered_writes_nothing_over_the_stored_record()
    {
        // Enciphering null yields null, so put has nothing to write and answers false. The read
        // after Restart shows that the earlier record also survived on disk.
        KvStorageLocal.put("k", "good");
        using var log = Log.Capture();
        Assert.False(KvStorageLocal.put("k", null));
        Assert.True(log.Contains("record \"k\" was not stored", LogLevel.Error));
        Restart();
        Assert.Equal("good", KvStorageLocal.get("k"));
    }

    /// <summary>
    /// Holds builders instead of trees, so each case works on a tree of its own.
    /// </summary>
    public static TheoryData<string, Func<JSONNode>> RecordKinds => new()
    {
        { "pes.bxizllyf1647", Profile },
        { "pes.bxizllyf1647GameSaved", SavedGames },
        { "velu.game.2022", PlayerRecord },
        { "userinfo", LegacyUserRecord },
    };

    [Theory]
    [MemberData(nameof(RecordKinds))]
    public void Each_record_kind_survives_a_restart_byte_for_byte(string key, Func<JSONNode> build)
    {
        var tree = build();
        // The tree is compared in binary and in text form, since these are separate
        // serializations. Comparing the stored text with a fresh encoding of the reloaded tree
        // also shows that encoding is repeatable.
        Assert.True(KvStorageLocal.WriteRecord(key, tree));
        Restart();
        var back = KvStorageLocal.ReadRecord(key);
        Assert.NotNull(back);
        Assert.Equal(tree.SaveToBinary(), back.SaveToBinary());
        Assert.Equal(tree.ToString(), back.ToString());
        // the same enciphered text travels to the cloud and back
        Assert.Equal(Prefs.GetString(key), KvStorageLocal.EncodeRecord(back));
        Assert.Equal(tree.ToString(), KvStorageLocal.DecodeRecord(Prefs.GetString(key))!.ToString());
    }

    /// <summary>
    /// Each case gets one layer further before it fails: deciphering, then Base64 decoding, then
    /// loading the tree.
    /// </summary>
    public static TheoryData<string, string> DamagedTexts => new()
    {
        { "not enciphered", "1" },
        { "enciphered, not Base64", KvCypher.Encrypt("not Base64!")! },
        { "enciphered Base64 of a broken tree", KvCypher.Encrypt(Convert.ToBase64String(new byte[] { 2, 5, 0, 0, 0, 1 }))! },
    };

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void A_damaged_record_is_kept_under_the_bad_key_before_defaults_are_written(string name, string stored)
    {
        // The name only labels the case in the test results.
        _ = name;
        Prefs.SetString("pes.bxizllyf1647", stored);
        using var log = Log.Capture();
        // Null is also the answer for a missing record, so the owner goes on to write defaults
        // over the same key. The damaged text must therefore be set aside under key plus ".bad" by
        // the time that write lands, or it would be lost.
        Assert.Null(KvStorageLocal.ReadRecord("pes.bxizllyf1647"));
        Assert.True(log.Contains("record \"pes.bxizllyf1647\" is damaged", LogLevel.Error));
        KvStorageLocal.WriteRecord("pes.bxizllyf1647", Profile()); // the owner's defaults
        Restart();
        Assert.Equal(stored, Prefs.GetString("pes.bxizllyf1647.bad"));
        Assert.NotNull(KvStorageLocal.ReadRecord("pes.bxizllyf1647"));
        Assert.Null(KvStorageLocal.DecodeRecord(stored));
    }

    [Fact]
    public void A_missing_record_is_no_record_and_keeps_nothing_aside()
    {
        // ReadRecord answers null here as it does for damage, but without a ".bad" copy; that copy
        // is what tells the two apart afterwards.
        Assert.Null(KvStorageLocal.ReadRecord("velu.game.2022"));
        Assert.False(Prefs.HasKey("velu.game.2022.bad"));
        Assert.Null(KvStorageLocal.DecodeRecord(""));
    }

    // ---- trees shaped like the game's records ----------------------------------------------

    private static JSONNode Profile()
    {
        // Assigning AsInt to a missing key stores a text node, so the scores are kept as text in
        // the tree.
        var p = new JSONObject();
        p["userName"] = "Rex";
        p["clasicScore"].AsInt = 125400;
        p["stompedScore"].AsInt = 98;
        p["timerScore"].AsInt = 0;
        // Only slot 0 is filled; the other five carry empty texts, which must survive the round
        // trip as present keys.
        for (int i = 0; i < 6; i++)
        {
            p["slotName" + i] = i == 0 ? "My game" : "";
            p["slotDescript" + i] = i == 0 ? "12/26/2026 10:04:00" : "";
        }
        p["avatar"] = "3";
        p["language"].AsInt = 2;
        return new JSONArray { p };
    }

    private static JSONNode SavedGames()
    {
        var slot = new JSONObject();
        var camera = new JSONObject();
        camera["shakingUp"].AsBool = false;
        camera["maxScale"].AsFloat = 6.4f;
        camera["nextYPos"].AsFloat = -1.25f;
        // The inner objects go in as their JSON text, not as child nodes, so the round trip has to
        // carry quotes, and in the grid a line break, inside a single string.
        slot["CameraControl"] = camera.ToString();
        var matrix = new JSONObject();
        matrix["grid"] = "1,2,3,-1\n4,5,6,-1";
        matrix["score"].AsInt = 4500;
        slot["EggMatrix"] = matrix.ToString();
        slot["GAMEPLAY"] = "{\"gameMode\":\"100\", \"GameStatus\":\"9\"}";
        // The same slot node appears twice around an empty object, which covers a repeated subtree
        // and an empty container.
        return new JSONArray { slot, new JSONObject(), slot };
    }

    private static JSONNode PlayerRecord()
    {
        var u = new JSONObject();
        // Characters beyond ASCII take two or three bytes in UTF-8, so byte and character counts
        // differ here.
        u["displayName"] = "Rex é 恐竜";
        u["diamond"].AsInt = 40;
        u["isFirstOpen"].AsBool = true;
        u["country"] = "";
        u["classic"] = "{\"timeSaved\":\"2026-12-26 10:00:00\", \"scoreData\":[ ]}";
        return new JSONArray { u };
    }

    /// <summary>
    /// The root is an object here, whereas the other three builders wrap theirs in an array.
    /// </summary>
    private static JSONNode LegacyUserRecord()
    {
        var r = new JSONObject();
        r["revision"].AsInt = 0;
        r["isShowRateGame"].AsBool = false;
        r["username"] = "noname";
        r["numHeart"].AsInt = 5;
        r["bestScoreClassic"].AsInt = 120;
        return r;
    }
}
