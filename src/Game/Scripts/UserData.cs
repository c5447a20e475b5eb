using System.Globalization;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The general player record on this device: counters, dates and country (<see cref="GeneralUserData"/>),
/// the names and descriptions of save slots 6 and up (ids 0 to 13 here), and a map of custom texts
/// (achievement marks, board caches). One enciphered record under <see cref="keyStorage"/>,
/// loaded on first use and written back whole after most changes.
///
/// Stored form: an array whose element 0 is an object holding the plain fields in their order
/// (texts, integers, the one boolean), then "slotName" + i and "slotDescript" + i for i = 0..13,
/// then every custom entry in the map's order. Only the registered custom keys are read back.
///
/// Every date is taken and compared in UTC: the stamps are written as UTC instants and "now" is
/// the UTC clock. Mixing a UTC stamp with the device's local time moved the day boundary by the
/// time-zone offset, which paid the daily reward twice or broke a streak around midnight, so the
/// record never reads local time. A date text that does not read counts as empty.
/// Main thread only.
/// </summary>
public sealed class UserData
{
    public const string keyStorage = "velu.game.2022";
    public const int SlotCount = 14;
    private const string FreshSlotName = UserInfo.FreshSlotName;
    private const string FreshSlotDescript = "...";

    /// <summary>The custom keys read back at every load: the achievement marks, then the board caches.</summary>
    public static readonly string[] RegisteredCustomKeys =
    [
        "birdKiller", "bomber", "eggBreaker", "escape", "serial10", "serial20", "serial5",
        "classic", "stomped", "fossil", "timer",
    ];

    private static UserData? instance;

    public GeneralUserData gUserData = new();
    public string[] slotName = FreshSlots(FreshSlotName);
    public string[] slotDescript = FreshSlots(FreshSlotDescript);
    /// <summary>Custom texts by key, in insertion order.</summary>
    public readonly OrderedDictionary<string, string> dicCustomData = new(StringComparer.Ordinal);

    private static Action<Dictionary<string, object>> _pushUserDocument = DefaultPushUserDocument;

    /// <summary>Where the record upload goes (the player document); tests listen here, null restores it.</summary>
    internal static Action<Dictionary<string, object>>? PushUserDocument
    {
        get => _pushUserDocument;
        set => _pushUserDocument = value ?? DefaultPushUserDocument;
    }

    private UserData() { }

    /// <summary>The record; the first access creates and loads it. It lives for the whole run.</summary>
    public static UserData Instance
    {
        get
        {
            if (instance is null)
            {
                instance = new UserData();
                instance.Load();
            }
            return instance;
        }
    }

    /// <summary>Forgets the record in memory, so the next access reads it again (tests).</summary>
    internal static void ResetForTests() => instance = null;

    // ---- stored form -------------------------------------------------------------------------

    private enum Kind { Text, Int, Bool }

    private sealed record StoredField(string Key, Kind Kind, Func<GeneralUserData, object> Get, Action<GeneralUserData, object> Set);

    /// <summary>The plain fields, in their stored order.</summary>
    private static readonly StoredField[] Fields =
    [
        new("name", Kind.Text, d => d.name, (d, v) => d.name = (string)v),
        new("avatar", Kind.Text, d => d.avatar, (d, v) => d.avatar = (string)v),
        new("diamond", Kind.Int, d => d.diamond, (d, v) => d.diamond = (int)v),
        new("coin", Kind.Int, d => d.coin, (d, v) => d.coin = (int)v),
        new("score", Kind.Int, d => d.score, (d, v) => d.score = (int)v),
        new("firstDay", Kind.Text, d => d.firstDay, (d, v) => d.firstDay = (string)v),
        new("dayLoged", Kind.Int, d => d.dayLoged, (d, v) => d.dayLoged = (int)v),
        new("continuosDaily", Kind.Int, d => d.continuosDaily, (d, v) => d.continuosDaily = (int)v),
        new("lastestDailyDate", Kind.Text, d => d.lastestDailyDate, (d, v) => d.lastestDailyDate = (string)v),
        new("firstDailyDate", Kind.Text, d => d.firstDailyDate, (d, v) => d.firstDailyDate = (string)v),
        new("countryCode", Kind.Text, d => d.countryCode, (d, v) => d.countryCode = (string)v),
        new("playCount", Kind.Int, d => d.playCount, (d, v) => d.playCount = (int)v),
        new("isFirstOpen", Kind.Bool, d => d.isFirstOpen, (d, v) => d.isFirstOpen = (bool)v),
    ];

    /// <summary>The keys of the plain fields and the slots, in stored order (custom entries follow them).</summary>
    public static IEnumerable<string> FixedKeys()
    {
        foreach (var f in Fields) yield return f.Key;
        for (int i = 0; i < SlotCount; i++)
        {
            yield return "slotName" + i;
            yield return "slotDescript" + i;
        }
    }

    /// <summary>
    /// Reads the record. No record gives the defaults, saved at once before the custom keys are
    /// registered. A record that cannot be read is first kept under the key followed by ".bad"
    /// (the record store does that for one it cannot decipher or decode; here also for one that
    /// decodes to something else than a list holding an object), then the defaults are saved.
    /// Keys missing from a readable record take their empty values; slots their fresh texts.
    /// </summary>
    private void Load()
    {
        JSONObject? stored = null;
        try
        {
            var record = KvStorageLocal.ReadRecord(keyStorage);
            if (record is not null)
            {
                stored = record[0]?.AsObject;
                if (stored is null) KvStorageLocal.KeepDamaged(keyStorage, "it holds no player record");
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "reading the player record");
            if (KvStorageLocal.exist(keyStorage)) KvStorageLocal.KeepDamaged(keyStorage, ex.Message);
            stored = null;
        }

        if (stored is null)
        {
            gUserData = new GeneralUserData();
            slotName = FreshSlots(FreshSlotName);
            slotDescript = FreshSlots(FreshSlotDescript);
            dicCustomData.Clear();
            Save();
        }
        else
        {
            ReadFields(stored);
        }

        foreach (var key in RegisteredCustomKeys) dicCustomData.TryAdd(key, "");
        if (stored is null) return;
        foreach (var key in RegisteredCustomKeys)
        {
            var text = stored[key].AsText;
            if (text is not null) dicCustomData[key] = text;
        }
    }

    private void ReadFields(JSONObject stored)
    {
        var data = new GeneralUserData();
        foreach (var f in Fields)
        {
            var text = stored[f.Key].AsText ?? "";
            switch (f.Kind)
            {
                case Kind.Text: f.Set(data, text); break;
                case Kind.Int: f.Set(data, int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0); break;
                // A record that has no first-open flag belongs to a player who has played already.
                case Kind.Bool: f.Set(data, string.Equals(text, "true", StringComparison.OrdinalIgnoreCase)); break;
            }
        }
        gUserData = data;
        for (int i = 0; i < SlotCount; i++)
        {
            slotName[i] = stored["slotName" + i].AsText ?? FreshSlotName;
            slotDescript[i] = stored["slotDescript" + i].AsText ?? FreshSlotDescript;
        }
    }

    /// <summary>Writes the whole record under "velu.game.2022"; the settings are saved at once.</summary>
    public void Save()
    {
        try
        {
            if (!KvStorageLocal.WriteRecord(keyStorage, new JSONArray { BuildRecordObject(withCustomData: true) }))
                Log.Error("the player record could not be stored; the stored one is kept");
        }
        catch (Exception ex) { Log.Exception(ex, "storing the player record"); }
    }

    private JSONObject BuildRecordObject(bool withCustomData)
    {
        var o = new JSONObject();
        foreach (var f in Fields)
        {
            var value = f.Get(gUserData);
            switch (f.Kind)
            {
                case Kind.Text: o[f.Key] = (string)value; break;
                case Kind.Int: o[f.Key].AsInt = (int)value; break;
                case Kind.Bool: o[f.Key].AsBool = (bool)value; break;
            }
        }
        for (int i = 0; i < SlotCount; i++)
        {
            o["slotName" + i] = slotName[i];
            o["slotDescript" + i] = slotDescript[i];
        }
        if (!withCustomData) return o;
        foreach (var (key, text) in dicCustomData)
        {
            // A custom key that is also a field's key would overwrite the field in the record.
            if (o[key] != null)
            {
                Log.Error($"custom data \"{key}\" has the name of a record field; it is not stored");
                continue;
            }
            o[key] = text;
        }
        return o;
    }

    private static string[] FreshSlots(string text) => Enumerable.Repeat(text, SlotCount).ToArray();

    // ---- plain fields ----------------------------------------------------------------------------

    public GeneralUserData GetDataUser() => gUserData;

    public string GetUserCountryCode() => gUserData.countryCode;

    public void SetUserCountryCode(string code)
    {
        gUserData.countryCode = code ?? "";
        Save();
    }

    public bool IsFirstOpenUser() => gUserData.isFirstOpen;

    /// <summary>Clears the first-open flag; it reaches storage with the next save of any kind.</summary>
    public void MakeFirstUserDone() => gUserData.isFirstOpen = false;

    /// <summary>Counts a game started; it reaches storage with the next save of any kind.</summary>
    public void IncreasePlayCount() => gUserData.playCount++;

    public int GetPlayCount() => gUserData.playCount;

    public int GetDiamond() => gUserData.diamond;

    /// <summary>Adds diamonds, saves, then logs the earning.</summary>
    public void IncreaseDiamond(int plus)
    {
        gUserData.diamond += plus;
        Save();
        LogEarning("diamond", plus);
    }

    public void IncreaseCoin(int plus)
    {
        gUserData.coin += plus;
        Save();
        LogEarning("coin", plus);
    }

    public void SetDiamond(int value) { gUserData.diamond = value; Save(); }
    public void SetCoin(int value) { gUserData.coin = value; Save(); }
    public void SetScore(int value) { gUserData.score = value; Save(); }
    public void IncreaseScore(int plus) { gUserData.score += plus; Save(); }

    private static void LogEarning(string currency, int plus)
    {
        try { FirebaseHelper.Instance.LogEarnCurency(currency, plus); }
        catch (Exception ex) { Log.Exception(ex, "logging the " + currency); }
    }

    // ---- save slots ------------------------------------------------------------------------------

    public string GetSlotName(int id) => IsSlot(id) ? slotName[id] : FreshSlotName;

    public string GetSlotDes(int id) => IsSlot(id) ? slotDescript[id] : FreshSlotDescript;

    public void SetSlotName(int id, string text)
    {
        if (!IsSlotToWrite(id)) return;
        slotName[id] = text ?? "";
        Save();
    }

    public void SetSlotDEs(int id, string text)
    {
        if (!IsSlotToWrite(id)) return;
        slotDescript[id] = text ?? "";
        Save();
    }

    private static bool IsSlot(int id) => id >= 0 && id < SlotCount;

    private static bool IsSlotToWrite(int id)
    {
        if (IsSlot(id)) return true;
        Log.Error($"the player record has no save slot {id}; nothing is written");
        return false;
    }

    // ---- custom data -----------------------------------------------------------------------------

    /// <summary>The custom text under <paramref name="key"/>; the empty text when there is none.</summary>
    public string GetCustomData(string key) => key is not null && dicCustomData.TryGetValue(key, out var v) ? v : "";

    /// <summary>Replaces or adds the custom text, then saves.</summary>
    public void SetCustomData(string key, string text)
    {
        if (string.IsNullOrEmpty(key)) return;
        dicCustomData[key] = text ?? "";
        Save();
    }

    // ---- dates -------------------------------------------------------------------------------------

    /// <summary>The present UTC instant as a date text.</summary>
    public static string GetDateTimeString() => WallClock.UtcNow.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The UTC instant of a date text; null for one that does not read (empty, not a number, a
    /// value out of range, or a local-time stamp, which this record never writes).
    /// </summary>
    public static DateTime? GetDateTimeFromString(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var binary)) return null;
        // Bits 62 and 63 hold the kind: 00 unspecified (taken as UTC), 01 UTC; a local stamp
        // would need the device's time zone to be read, and this record never writes one.
        ulong kind = (ulong)binary >> 62;
        if (kind > 1) return null;
        try { return DateTime.SpecifyKind(DateTime.FromBinary(binary), DateTimeKind.Utc); }
        catch (ArgumentException) { return null; }
    }

    /// <summary>
    /// The calendar days from the date of <paramref name="from"/> to the date of <paramref name="to"/>,
    /// both taken in UTC; negative when <paramref name="to"/> lies before <paramref name="from"/>.
    /// </summary>
    public static int GetDistanceDays(DateTime from, DateTime to) => (AsUtc(to).Date - AsUtc(from).Date).Days;

    private static DateTime AsUtc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        DateTimeKind.Local => t.ToUniversalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
    };

    /// <summary>
    /// The day number: the calendar days (UTC) from the first day of play to now. The first query
    /// (or one after a first day that does not read) stamps the first day, saves and answers 0.
    /// </summary>
    public int GetUserD_Value()
    {
        var first = GetDateTimeFromString(gUserData.firstDay);
        if (first is null)
        {
            if (gUserData.firstDay.Length > 0) Log.Error($"the first day \"{gUserData.firstDay}\" does not read; it is stamped afresh");
            gUserData.firstDay = GetDateTimeString();
            Save();
            return 0;
        }
        return GetDistanceDays(first.Value, WallClock.UtcNow);
    }

    /// <summary>
    /// The once-a-day retention step: for a new day number, "RT_USER_PLAYGAME_D" + n up to day 30,
    /// then "RT_USER_PLAYGAME_D_Over30" with "days"; each step name goes out once per install.
    /// A day number below 0 (the clock was set back before the first day) sends nothing.
    /// </summary>
    public void TrackUserRetention()
    {
        int n = GetUserD_Value();
        if (n == gUserData.dayLoged) return;
        if (n < 0)
        {
            Log.Warning($"day number {n}: the clock is before the first day of play; no retention step");
            return;
        }
        gUserData.dayLoged = n;
        var first = GetDateTimeFromString(gUserData.firstDay);
        Log.Error("first date : " + (first?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) ?? ""));
        if (n <= 30) RetentionTracker.TrackStepGame("RT_USER_PLAYGAME_D" + n.ToString(CultureInfo.InvariantCulture), "", "");
        else RetentionTracker.TrackStepGame("RT_USER_PLAYGAME_D_Over30", "days", n.ToString(CultureInfo.InvariantCulture));
    }

    // ---- daily reward ------------------------------------------------------------------------------

    /// <summary>The daily-reward streak; a stored streak below 0 counts as 0.</summary>
    public int GetContinuosDailyDay() => Math.Max(0, gUserData.continuosDaily);

    public void IncreaseContinous()
    {
        gUserData.continuosDaily = GetContinuosDailyDay() + 1;
        Save();
    }

    public void SetContinous(int n)
    {
        gUserData.continuosDaily = n;
        Save();
    }

    /// <summary>Restarts the streak: 0, then both dates now and the streak 1 (saved).</summary>
    public void ResetContinous()
    {
        gUserData.continuosDaily = 0;
        SetFirstDailyReceived();
    }

    public void SetFirstDailyReceived()
    {
        gUserData.firstDailyDate = GetDateTimeString();
        SetDailyDateReceived();
    }

    /// <summary>Today's reward received: the last date now, the streak up by one (saved).</summary>
    public void SetDailyDateReceived()
    {
        gUserData.lastestDailyDate = GetDateTimeString();
        IncreaseContinous();
    }

    /// <summary>
    /// The calendar days (UTC) from the last daily reward to now; -1 when none was received yet,
    /// which is also the answer for a last date that does not read (logged).
    /// </summary>
    public int GetDailyDistanceDay()
    {
        var text = gUserData.lastestDailyDate;
        if (string.IsNullOrEmpty(text)) return -1;
        var last = GetDateTimeFromString(text);
        if (last is null)
        {
            Log.Error($"the last daily reward date \"{text}\" does not read; it counts as never received");
            return -1;
        }
        return GetDistanceDays(last.Value, WallClock.UtcNow);
    }

    /// <summary>Whether a daily reward was received: the last date is there and reads.</summary>
    public bool HasDailyDate() => GetDateTimeFromString(gUserData.lastestDailyDate) is not null;

    public bool CheckDailyContinuos() => string.IsNullOrEmpty(gUserData.firstDailyDate) || GetDailyDistanceDay() == 1;

    // ---- upload ------------------------------------------------------------------------------------

    /// <summary>The plain fields and the slots (no custom data) as an enciphered record text; null when enciphering fails.</summary>
    public string? GetEncryptedData()
    {
        try { return KvStorageLocal.EncodeRecord(new JSONArray { BuildRecordObject(withCustomData: false) }); }
        catch (Exception ex)
        {
            Log.Exception(ex, "enciphering the player record");
            return null;
        }
    }

    /// <summary>Uploads the record when the device has a network and the quick probe saw no failure.</summary>
    public void CallSyncDataToServer()
    {
        bool online;
        try { online = AdsWraper.Instance.checkTypeConnection() > 0 && AdsWraper.Instance.internetConnectivity(); }
        catch (Exception ex)
        {
            Log.Exception(ex, "checking the connection");
            return;
        }
        if (online) UpdateMyDataToServer();
    }

    /// <summary>Half a second from now (on the ad facade, which outlives scenes), writes "userData" into the player document.</summary>
    public void UpdateMyDataToServer()
    {
        Behaviour? host;
        try { host = AdsWraper.Instance; }
        catch (Exception ex)
        {
            Log.Exception(ex, "finding the host of the record upload");
            return;
        }
        RunnerHelper.DoDelayActionRunner(host, 0.5f, () =>
        {
            var data = GetEncryptedData();
            if (data is null) return;
            try { _pushUserDocument(new Dictionary<string, object> { ["userData"] = data }); }
            catch (Exception ex) { Log.Exception(ex, "uploading the player record"); }
        });
    }

    private static void DefaultPushUserDocument(Dictionary<string, object> data) => FirebaseHelper.Instance.UserAddOrReplaceNewData(data);
}
