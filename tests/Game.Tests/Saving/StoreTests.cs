/*
 * Checks how saved records travel from memory to disk and back. Tests write through SaveData,
 * which changes the slots in memory, then call RealSaveData to put them on disk. They then restart
 * the game, so that what LoadData returns has come from the stored text and not from leftover
 * memory. The damaged-store cases write that text directly, bypassing the store. xUnit builds a
 * new instance for each test, so each starts with its own SavingGame and disposes it at the end.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Saving;

/// <summary>The saved-game store: slots, record order, what reaches the disk, and a store that cannot be read.</summary>
public sealed class StoreTests : IDisposable
{
    private readonly SavingGame _game = new();

    public void Dispose() => _game.Dispose();

    private static GameSaveInfo Store => GameSaveInfo.Instance;

    [Fact]
    public void First_save_into_slot_3_makes_four_slots_with_the_first_three_empty_and_survives_a_restart()
    {
        Store.SaveData(3, "GAMEPLAY", "{\"gameMode\":\"100\"}");
        Assert.True(Store.RealSaveData());

        _game.Restart();
        var slots = Store.jsonArray!;
        Assert.Equal(4, slots.Count);
        // Saving to slot 3 of an empty store has to fill slots 0 to 2 with empty records, because
        // a slot's number is its index in the array.
        for (int i = 0; i < 3; i++) Assert.Equal(0, slots[i].AsObject!.Count);
        Assert.Equal("", Store.LoadData(1, "GAMEPLAY"));
        Assert.Equal("{\"gameMode\":\"100\"}", Store.LoadData(3, "GAMEPLAY"));
    }

    [Fact]
    public void A_replaced_record_keeps_its_place_and_records_not_written_again_stay()
    {
        Store.SaveData(0, "CameraControl", "a");
        Store.SaveData(0, "Manameter", "meter");
        Store.SaveData(0, "GAMEPLAY", "b");
        Store.SaveData(0, "CameraControl", "c");
        Store.RealSaveData();

        _game.Restart();
        var slot = Store.jsonArray![0].AsObject!;
        Assert.Equal(["CameraControl", "Manameter", "GAMEPLAY"], slot.Keys.ToArray());
        Assert.Equal("c", Store.LoadData(0, "CameraControl"));
        Assert.Equal("meter", Store.LoadData(0, "Manameter"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(-7)]
    public void A_negative_slot_is_neither_written_nor_read(int slot)
    {
        Store.SaveData(slot, "GAMEPLAY", "x");
        // The array is still null, so the refused save did not even create an empty list.
        Assert.Null(Store.jsonArray);
        Assert.Equal("", Store.LoadData(slot, "GAMEPLAY"));
        Assert.True(_game.Log.Contains("no save slot", LogLevel.Error));
    }

    /// <summary>
    /// The cases fail at successively later stages: deciphering, decoding the record, and finding
    /// an array at its root. They are functions so that the text is built inside the running test.
    /// </summary>
    public static TheoryData<string, Func<string>> UnreadableStores => new()
    {
        { "not enciphered", () => "this is not a saved game" },
        { "enciphered but not a record", () => KvCypher.Encrypt("no base64 here!")! },
        { "a record that is no list of slots", () => KvStorageLocal.EncodeRecord(new JSONObject { ["GAMEPLAY"] = "x" })! },
    };

    [Theory]
    [MemberData(nameof(UnreadableStores))]
    public void An_unreadable_store_is_kept_under_its_backup_key_and_the_next_save_does_not_overwrite_it(string what, Func<string> stored)
    {
        string damaged = stored();
        Prefs.SetString(GameSaveInfo.keyStorage, damaged);
        Prefs.Save();
        _game.Restart();

        Assert.Null(Store.jsonArray);
        Assert.Equal("", Store.LoadData(0, "GAMEPLAY"));
        string backup = GameSaveInfo.keyStorage + KvStorageLocal.DamagedSuffix;
        Assert.Equal(damaged, Prefs.GetString(backup));

        Store.SaveData(0, "GAMEPLAY", "fresh");
        Assert.True(Store.RealSaveData(), what);
        _game.Restart();
        // A save and a second restart have passed since the backup was made, and it still holds
        // the damaged text.
        Assert.Equal(damaged, Prefs.GetString(backup));
        Assert.Equal("fresh", Store.LoadData(0, "GAMEPLAY"));
    }

    [Fact]
    public void A_slot_that_is_not_a_record_reads_empty_while_the_other_slots_stay()
    {
        var slots = new JSONArray { new JSONObject { ["GAMEPLAY"] = "zero" }, "broken slot", new JSONObject { ["GAMEPLAY"] = "two" } };
        KvStorageLocal.WriteRecord(GameSaveInfo.keyStorage, slots);
        _game.Restart();

        Assert.Equal("zero", Store.LoadData(0, "GAMEPLAY"));
        Assert.Equal("", Store.LoadData(1, "GAMEPLAY"));
        Assert.Equal("two", Store.LoadData(2, "GAMEPLAY"));

        // Saving replaces the plain string in slot 1 with a record and leaves its neighbours
        // alone.
        Store.SaveData(1, "GAMEPLAY", "one");
        Store.RealSaveData();
        _game.Restart();
        Assert.Equal(["zero", "one", "two"], Enumerable.Range(0, 3).Select(i => Store.LoadData(i, "GAMEPLAY")).ToArray());
    }
}
