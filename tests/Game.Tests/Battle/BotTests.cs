/*
 * Tests how bots are made up and how their scores move, together with the typed readers that take
 * values out of a room. BotRoom prepares a battle in which each bot is due for a step, and
 * UpdateBotLogicBattle then writes new scores into the cached room, where the tests read them
 * back. Chance is controlled by replacing the shared Rand.Source with a seeded or scripted one,
 * which has to happen before the call that draws from it.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Battle;

/// <summary>Bots: the scores drawn for profiles, random profiles, score steps, deaths, and the readers of the room.</summary>
public class BotTests
{
    /// <summary>A matcher hosting a bot-mode room with bots in seats 2 to 4, in battle at <paramref name="battleTime"/>.</summary>
    private static OnlineMatching BotRoom(BattleGame b, float battleTime, params long[] botScores)
    {
        // Scores are written after BotCreate so that they replace whatever the bots began with.
        // Passing fewer than three leaves the remaining bots as created.
        var m = b.Matcher;
        m.isBotedMode = true;
        m.HostBotedRoom(new Dictionary<string, object?> { ["roomId"] = "1" });
        for (int n = 2; n <= 4; n++) m.BotCreate(n);
        for (int n = 2; n <= 4 && n - 2 < botScores.Length; n++) m.cachedRoomData!["score" + n] = botScores[n - 2];
        m.isInBattle = true;
        m.intervalTimeBattle = battleTime;
        // The list is indexed from 0, so seat 2 is entry 1. Zero makes a bot due at once; without
        // it the next update might move nobody.
        for (int i = 0; i < 4; i++) m.botUpdateIntervalList[i] = 0f;
        return m;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(99)]
    public void The_scores_for_profiles_are_one_high_and_three_low_none_within_four_of_another(int seed)
    {
        // Several seeds are tried because the spacing rule must hold for any draw. The high score
        // stands first, and a difference of exactly 4 is still too close.
        Rand.Source = new SeededRandom(seed);
        var scores = OnlineMatching.GenerateScores(4);
        Assert.Equal(4, scores.Count);
        Assert.InRange(scores[0], 10000, 300000);
        Assert.All(scores.Skip(1), s => Assert.InRange(s, 0, 5000));
        for (int i = 0; i < 4; i++)
            for (int j = i + 1; j < 4; j++) Assert.True(Math.Abs(scores[i] - scores[j]) > 4, $"{scores[i]} and {scores[j]}");
    }

    [Fact]
    public void A_unique_score_is_drawn_again_while_it_lies_within_four_of_one_already_taken()
    {
        // Against 100, both 96 and 104 are exactly 4 away and are refused; 105 is 5 away and is
        // taken.
        Rand.Source = new ScriptedRandom([96, 104, 105]);
        Assert.Equal(105, OnlineMatching.GenerateUniqueScore([100]));
    }

    [Fact]
    public void A_random_profile_takes_its_avatar_and_name_from_one_draw()
    {
        using var b = new BattleGame();
        var m = b.Matcher;
        // The single value 123 serves both fields: the avatar is 23, its remainder over fifty
        // avatars, and the name is the entry at 123 modulo the list's length.
        Rand.Source = new ScriptedRandom([123]);
        var p = m.GetBotProfile();
        Assert.Equal("23", p["avatar"]);
        Assert.Equal(m.RDNList[123 % m.RDNList.Count], p["displayName"]);
        Assert.Equal(("temp", "us"), (p["userId"], p["country"]));
        Assert.Equal(File.ReadAllText(Path.Combine(RepoRoot(), "assets", "RDN.txt")).Split('\n'), m.RDNList);
    }

    /// <summary>
    /// A text with nothing but line breaks counts as empty, so the list can never come out without
    /// names to pick from.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("\n\n")]
    public void A_missing_or_empty_name_list_gives_the_built_in_names(string? text) =>
        Assert.Equal(OnlineMatching.FallbackNames, OnlineMatching.NamesFrom(text));

    [Fact]
    public void The_shipped_name_list_has_a_name_on_every_line()
    {
        // A blank line in the file would become a bot with no visible name, hence the check of
        // each entry.
        var names = OnlineMatching.NamesFrom(File.ReadAllText(Path.Combine(RepoRoot(), "assets", "RDN.txt")));
        Assert.True(names.Count >= 50);
        Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n)));
    }

    private static string RepoRoot()
    {
        // Climbs from the test's output folder to the one holding the solution file. If no parent
        // has it, dir ends as null and the return throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "DinoHatchery.sln"))) dir = dir.Parent;
        return dir!.FullName;
    }

    /// <summary>
    /// The limit is strict: 1000 survives and 1001 can die. Dying adds only the mark, with no gain
    /// in the same step, so the score reached stays recoverable.
    /// </summary>
    [Theory]
    [InlineData(1000L, false)]
    [InlineData(1001L, true)]
    public void Only_a_bot_above_a_thousand_can_die_in_a_step(long score, bool dies)
    {
        using var b = new BattleGame();
        b.UntilFetched();
        var m = BotRoom(b, 10f, score);
        // The tiny first float is the roll that kills the bot at 1001; at 1000 the same script
        // must still end in an ordinary gain.
        Rand.Source = new ScriptedRandom([1, 1, 1, 1, 1, 1], [0.001f, 1.0f, 0.9f, 1.0f, 0.9f, 1.0f, 0.9f]);
        m.UpdateBotLogicBattle();
        long after = m.GetDataFromRoom<long>("score2");
        if (dies) Assert.Equal(score + OnlineMatching.DEAD_MARK, after);
        else Assert.InRange(after, score + 30, score + 150);
    }

    /// <summary>
    /// The roll is multiplied by ten, rounded with halves going to the even number, and multiplied
    /// by ten again: 1.25 gives 12.5, then 12, then 120, while 1.35 gives 13.5, then 14, then 140.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 120)]
    [InlineData(1.35f, 140)]
    [InlineData(0.3f, 30)]
    [InlineData(1.5f, 150)]
    public void A_bot_at_full_strength_gains_ten_times_its_rounded_roll(float r, int gain)
    {
        Assert.Equal(gain, OnlineMatching.BotGain(r, 1f));
        using var b = new BattleGame();
        b.UntilFetched();
        var m = BotRoom(b, 10f, 500);
        // A start of 500 keeps the bot below the death limit, so its roll is spent on the gain
        // alone.
        Rand.Source = new ScriptedRandom([1, 1, 1], [r, r, r]);
        m.UpdateBotLogicBattle();
        Assert.Equal(500 + gain, m.GetDataFromRoom<long>("score2"));
        Assert.Equal(1f, m.botUpdateIntervalList[1]); // the next step a second on
    }

    /// <summary>
    /// Separates the stored score from the displayed one: at 3 seconds the room already changes
    /// while the board stays empty, and at 5 seconds the board is redrawn.
    /// </summary>
    [Fact]
    public void Score_steps_of_the_first_four_seconds_are_kept_but_not_shown_and_a_dead_bot_takes_no_step()
    {
        using var b = new BattleGame();
        b.UntilFetched();
        var dead = 2000L + OnlineMatching.DEAD_MARK;
        var m = BotRoom(b, 3f, 500, dead, 700);
        var board = new GameObject("Board").AddComponent<BattlePlayersPanel>();
        m.RegisterBattlePanel(board);
        m.UpdateBotLogicBattle();
        Assert.True(m.GetDataFromRoom<long>("score2") > 500);
        Assert.Equal(dead, m.GetDataFromRoom<long>("score3"));
        // Seat 3 is entry 2; its wait is still zero because a dead bot is passed over before a new
        // wait is set.
        Assert.Equal(0f, m.botUpdateIntervalList[2]);
        Assert.Empty(board.rankPlayerScore); // not redrawn before 4 s of battle

        m.intervalTimeBattle = 5f;
        // The first update gave the living bots a new wait, so it is cleared to make them due
        // again.
        for (int i = 0; i < 4; i++) m.botUpdateIntervalList[i] = 0f;
        m.UpdateBotLogicBattle();
        Assert.Equal(4, board.rankPlayerScore.Count);
        Assert.Equal(2000, board.rankPlayerScore[2]); // the dead bot shows its score without the mark
        Assert.Equal(dead, m.GetDataFromRoom<long>("score3"));
    }

    /// <summary>
    /// Only the player's own seat is taken after 600 frames, even though bot mode is on and a room
    /// is hosted.
    /// </summary>
    [Fact]
    public void Without_the_store_no_bot_joins()
    {
        using var b = new BattleGame(online: false);
        var m = b.Matcher;
        m.isBotedMode = true;
        m.HostBotedRoom(new Dictionary<string, object?> { ["roomId"] = "1" });
        b.Step(600);
        Assert.Equal(new[] { true, false, false, false }, m.playerStatus);
    }

    /// <summary>
    /// Only whole numbers are accepted: text, a bool and a fraction read as zero. long.MaxValue
    /// does not fit an int and also gives 0, where a plain unchecked cast would give -1.
    /// </summary>
    public static TheoryData<object?, int> IntReads => new()
    {
        { 5L, 5 }, { 7, 7 }, { null, 0 }, { "5", 0 }, { true, 0 }, { 2.5, 0 }, { long.MaxValue, 0 },
    };

    [Theory]
    [MemberData(nameof(IntReads))]
    public void A_room_number_reads_from_the_stored_long_and_anything_else_reads_as_zero(object? stored, int read)
    {
        var room = new Dictionary<string, object?> { ["score1"] = stored };
        Assert.Equal(read, OnlineMatching.GetDataFromDic<int>("score1", room));
        // A missing key and a missing room read like a wrong kind of value, so callers need no
        // check beforehand.
        Assert.Equal(0, OnlineMatching.GetDataFromDic<int>("score2", room));
        Assert.Equal(0, OnlineMatching.GetDataFromDic<int>("score1", null));
    }

    /// <summary>
    /// No reader converts between kinds: the text "true" is not a flag, and the number 3 is an
    /// empty text, not "3". ParseIndex is the one that does parse, since hostedIndex is stored as
    /// text, and it gives 0 for words.
    /// </summary>
    [Fact]
    public void Room_flags_maps_and_texts_read_their_own_kind_only()
    {
        var player = new Dictionary<string, object?> { ["displayName"] = "Rex", ["avatar"] = 3L };
        var room = new Dictionary<string, object?> { ["empty1"] = true, ["boted1"] = "true", ["player1"] = player, ["hostedIndex"] = "2" };
        Assert.True(OnlineMatching.GetDataFromDic<bool>("empty1", room));
        Assert.False(OnlineMatching.GetDataFromDic<bool>("boted1", room));
        Assert.Same(player, OnlineMatching.MapOf("player1", room));
        Assert.Null(OnlineMatching.MapOf("player2", room));
        Assert.Equal("Rex", OnlineMatching.TextOf("displayName", player));
        Assert.Equal("", OnlineMatching.TextOf("avatar", player));
        Assert.Equal(2, OnlineMatching.ParseIndex(room["hostedIndex"]));
        Assert.Equal(0, OnlineMatching.ParseIndex("two"));
    }
}
