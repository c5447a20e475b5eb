using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// Bots: computer players that fill free seats, with a name, an avatar and a country, whose
// scores grow by chance during the battle and which may die; and bot mode, the battle played
// on this device against three bots on a local room that is never written anywhere.
public partial class OnlineMatching
{
    /// <summary>Avatar pictures a bot may take (indexes 0 to 49).</summary>
    public const int BOT_AVATARS = 50;
    /// <summary>Names for bots when the name list cannot be read or is empty.</summary>
    public static readonly string[] FallbackNames =
        ["Pebble", "Fernando", "Mossy", "Twiggy", "Rexanne", "Dottie", "Boulder", "Sprout", "Nibbles", "Clementine"];

    /// <summary>Enters bot mode on <paramref name="room"/> as the host of seat 1; the three other seats wait for bots.</summary>
    public void HostBotedRoom(Dictionary<string, object?> room)
    {
        FirebaseHelper.Instance.LogEvent("ONLINE_MATCH_BOTMODE");
        cachedRoomData = room;
        myPlayerPos = 1;
        myRoomID = GetDataFromDic<object>("roomId", room)?.ToString() ?? "";
        room["player1"] = OwnProfile();
        room["empty1"] = false;
        room["boted1"] = false;
        room["startedGame"] = false;
        for (int k = 2; k <= SEATS; k++)
        {
            room["boted" + k] = false;
            room["empty" + k] = true;
            Log.Error("boted" + k);
        }
        room["hostedIndex"] = 1L;
        for (int n = 1; n <= SEATS; n++) room["score" + n] = 0L;
        isHost = true;
        for (int n = 0; n < SEATS; n++) playerStatus[n] = false;
        UpdateUserData(room);
    }

    /// <summary>The own seat's player map: the signed-in user, the profile's avatar and the country.</summary>
    public static Dictionary<string, object?> OwnProfile()
    {
        var user = FirebaseHelper.Instance.getCurrentUser();
        return new Dictionary<string, object?>
        {
            ["userId"] = user?.Uid ?? "",
            ["displayName"] = user?.DisplayName ?? "",
            ["avatar"] = UserInfo.Instance.AVATAR,
            ["country"] = UserData.Instance.GetUserCountryCode(),
        };
    }

    /// <summary>
    /// Draws the four scores near which real players' profiles would be looked up on the
    /// lifetime board. Until the board queries come, every bot takes a name from the list.
    /// </summary>
    public void GetBotProfiles()
    {
        foreach (int score in GenerateScores(4)) Log.Info("bot score to look up: " + score);
        Log.Info("bot profiles: the lifetime board cannot be asked yet; bots take names from the list");
    }

    /// <summary>One score from 10000 to 300000, then scores from 0 to 5000, no two within 4 of each other.</summary>
    public static List<int> GenerateScores(int count)
    {
        var scores = new List<int>();
        if (count <= 0) return scores;
        scores.Add(Rand.Range(10000, 300001));
        while (scores.Count < count) scores.Add(GenerateUniqueScore(scores));
        return scores;
    }

    public static int GenerateUniqueScore(List<int> existingScores)
    {
        int s;
        do s = Rand.Range(0, 5001);
        while (existingScores.Any(e => Math.Abs(e - s) <= 4));
        return s;
    }

    /// <summary>The next fetched profile, else a random one from the name list.</summary>
    public Dictionary<string, object?> GetBotProfile()
    {
        if (FirebaseHelper.GetBoolValueFirebase(BotModeKey, true) && indexUsed < botProfiles.Count)
            return botProfiles[indexUsed++];
        InitRDN();
        int a = Rand.Range(0, 500);
        return new Dictionary<string, object?>
        {
            ["userId"] = "temp",
            ["avatar"] = (a % BOT_AVATARS).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["displayName"] = RDNList[a % RDNList.Count],
            ["country"] = "us",
        };
    }

    /// <summary>Loads the bot names once from the text "RDN" (one per line); an empty or missing list takes the built-in names.</summary>
    public void InitRDN()
    {
        if (RDNList.Count > 0) return;
        string? text = null;
        try { text = Resources.Load<TextAsset>("RDN")?.text; }
        catch (Exception ex) { Log.Exception(ex, "reading the bot names"); }
        RDNList.AddRange(NamesFrom(text));
    }

    /// <summary>The names of a name list: every piece between line feeds; the built-in names when it holds none.</summary>
    public static List<string> NamesFrom(string? text)
    {
        var names = text is null ? new List<string>() : text.Split('\n').ToList();
        if (names.All(string.IsNullOrWhiteSpace))
        {
            Log.Warning("bot names: \"RDN\" is missing or empty; the built-in names are used");
            return FallbackNames.ToList();
        }
        return names;
    }

    // ---- adding bots ------------------------------------------------------------------------

    /// <summary>The bot-adding timer of the host: every 3 s in a room, at random shorter steps in bot mode.</summary>
    public void BotUpdateForHosted()
    {
        if (botTimeCounter <= botAutoAddWaiting) return;
        botTimeCounter -= isBotedMode ? Rand.Range(0f, botAutoAddWaiting) : botAutoAddWaiting;
        if (CheckInternet()) AddBot();
    }

    /// <summary>Puts a bot into the first seat that can take one.</summary>
    public void AddBot()
    {
        var room = cachedRoomData;
        if (room is null) return;
        bool switchOn = FirebaseHelper.GetBoolValueFirebase(BotModeKey, true);
        for (int n = 1; n <= SEATS; n++)
        {
            bool taken = playerStatus[n - 1] || n == myPlayerPos;
            if (!taken || GetDataFromDic<bool>("empty" + n, room))
            {
                BotCreate(n);
                return;
            }
            if (switchOn) continue;
            var stamp = GetDataFromDic<object>("liveStatus" + n, room);
            if (stamp is null) return;
            if (AgeOf(stamp) > LIVE_SECONDS && !GetDataFromDic<bool>("boted" + n, room) && !isBotedMode)
            {
                BotCreate(n);
                return;
            }
        }
    }

    /// <summary>Seats a bot in seat <paramref name="index"/>.</summary>
    public void BotCreate(int index)
    {
        if (cachedRoomData is null) return;
        if (!isBotedMode)
        {
            // Into the seat only while it is as this host saw it (free or left); the next snapshot shows the bot.
            var data = new Dictionary<string, object>
            {
                ["liveStatus" + index] = DinoHatchery.Services.ServerTimestamp.Placeholder,
                ["empty" + index] = false,
                ["boted" + index] = true,
                ["player" + index] = GetBotProfile(),
            };
            FirebaseHelper.Instance.OBRoomUpdateIf(myRoomID, Unchanged(cachedRoomData, SeatKeys(index)), data, null);
            return;
        }
        cachedRoomData["empty" + index] = false;
        cachedRoomData["boted" + index] = true;
        cachedRoomData["player" + index] = GetBotProfile();
        UpdateUserData(cachedRoomData);
    }

    /// <summary>The bots' timing and strength, drawn when this client becomes host of a room.</summary>
    public void DoRandomForTimeBotForHost()
    {
        for (int i = 0; i < SEATS; i++)
        {
            botUpdateIntervalList[i] = intervalTimeBattle + Rand.Range(1, 3);
            botIntelList[i] = Rand.Range(0.3f, 1.0f);
        }
    }

    // ---- the battle ------------------------------------------------------------------------------

    /// <summary>A bot's gain for one score step: 10 × (r × strength × 10), rounded half to even.</summary>
    public static int BotGain(float r, float intel) => 10 * (int)Math.Round((double)(r * intel * 10f), MidpointRounding.ToEven);

    /// <summary>The bots' score steps, every 1 or 2 s of battle time; a bot above 1000 points may die.</summary>
    public void UpdateBotLogicBattle()
    {
        var room = cachedRoomData;
        if (room is null) return;
        bool changed = false;
        for (int n = 1; n <= SEATS; n++)
        {
            if (!playerStatus[n - 1] || !GetDataFromDic<bool>("boted" + n, room)) continue;
            if (intervalTimeBattle < botUpdateIntervalList[n - 1]) continue;
            long s = GetDataFromDic<long>("score" + n, room);
            // In a room a noted score stands until it has been written and comes back in a snapshot.
            if (!isBotedMode && botScoreNotes.TryGetValue(n, out long noted) && noted > s) s = noted;
            if (s > DEAD_MARK) continue;
            if (s > 1000 && Rand.Range(0f, 1f) < 0.005f) s += DEAD_MARK;
            else
            {
                botUpdateIntervalList[n - 1] += Rand.Range(1, 3);
                s += BotGain(Rand.Range(0.3f, 1.5f), botIntelList[n - 1]);
            }
            // In bot mode the local room takes the score at once; it is shown with the next redraw.
            if (isBotedMode) room["score" + n] = s;
            else botScoreNotes[n] = s;
            changed = true;
        }
        if (!changed || intervalTimeBattle <= 4f || !CheckInternetConnectionOnly()) return;
        if (isBotedMode)
        {
            UpdateUserData(room);
            EachScoreboard(p => p.ShowDataPlayers());
            return;
        }
        var scores = new Dictionary<string, object>();
        foreach (var (seat, score) in botScoreNotes)
            if (score > GetDataFromDic<long>("score" + seat, room)) scores["score" + seat] = score;
        if (scores.Count > 0) RoomWrite(scores);
    }

    /// <summary>The bot-mode clock.</summary>
    public float GetTimePassedBotedMode() => timePassedBotMode;

    /// <summary>The per-frame step of bot mode: bots join, the start waits 2 s, then the battle clock and the bots' scores run.</summary>
    private void BotModeStep(float dt)
    {
        botTimeCounter += dt;
        if (!isInBattle && !isInWaitingStartGame)
        {
            if (enableAutoAddBot) BotUpdateForHosted();
            if (isHost && AllSeatsLive())
            {
                isInWaitingStartGame = true;
                Log.Error("this is botted mode");
            }
        }
        if (isInWaitingStartGame && !isInBattle)
        {
            timePassedBotMode += dt;
            if (timePassedBotMode >= 2f)
            {
                Waiting?.CallGameStarting(timePassedBotMode);
                isInBattle = true;
            }
        }
        if (isInBattle && isHost)
        {
            timePassedBotMode += dt;
            intervalTimeBattle += dt;
            UpdateBotLogicBattle();
        }
    }
}
