/*
 * Plays whole levels through the static LogAnalytics calls and compares the native lines that come
 * out. The usual path is LevelStarted, then ChunkFinished and ChunkStarted for each further chunk,
 * then LevelComplete or LevelFailed, with Take cutting the output into batches. xUnit builds a new
 * instance, and so a new sandbox, for each test and each theory row. The shared collection keeps
 * these tests from running in parallel with others that use the same static state.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Analytics;
using Engine.Scene;
using Game.Events;
using Game.Ragdoll;

namespace Game.Tests.Services.Analytics;

/// <summary>A level's reports from its start through its chunks to a win or a loss.</summary>
[Collection(HostCollection.Name)]
public sealed class LevelReportTests : IDisposable
{
    private readonly AnalyticsSandbox _kit = new();

    // Index 0 is played last; the level starts in the ground floor.
    private readonly FakeChunk _roof = new("roof_top", explosives: 0, enemies: 1);
    private readonly FakeChunk _mid = new("mid", explosives: 2, enemies: 4);
    /// <summary>
    /// Live from the beginning, which makes it the first chunk reported although it is last in the
    /// list.
    /// </summary>
    private readonly FakeChunk _ground = new("ground", explosives: 1, enemies: 3) { IsInactivePattern = false };
    private readonly List<FakeChunk> _chunks;

    public LevelReportTests()
    {
        _chunks = [_roof, _mid, _ground];
        // Key -1 matches the default BoosterWeaponId, so "ak" is the gun reported when none is
        // lent. The second text, here "Automate", is what fail reasons carry.
        _kit.Links.Weapons[-1] = new AnalyticsWeapon("ak", "Automate");
        _kit.Links.Weapons[8] = new AnalyticsWeapon("bazooka", "Rocket");
        _kit.Links.LevelTypes[7] = LevelType.Simple;
        _kit.Links.WorldTerroristSkin = "bandit";
    }

    public void Dispose() => _kit.Dispose();

    private const string Shared = "shields=0,speed=40";
    /// <summary>
    /// The values of a level outside any event: wave 0, level number -1, and an empty id and chunk
    /// difficulty.
    /// </summary>
    private const string Tail = "type=regular,skin=bandit,match_type=classic,wave=0,lvl_num=-1,id=,difficulty_chunk=";

    [Fact]
    public void A_three_chunk_win_reports_each_chunk_once_in_play_order()
    {
        var completed = _kit.Listen<ChunkCompletedEvent>();
        // These two calls must leave no trace: the totals checked below are 2 taps and 1 miss, not
        // 3 and 2.
        LogAnalytics.LogTap(); // still the previous level's
        LogAnalytics.PlayerShotMissed();

        LogAnalytics.LevelStarted(7, _chunks, 2, null);

        // The level record sums over the chunks: 0 + 2 + 1 = 3 explosives and 1 + 4 + 3 = 8
        // enemies. It lists the names in list order, while the chunk report counts in play order,
        // so sequence number 1 is "ground".
        Assert.Equal(
        [
            "trackLevelStarted tag= level=7 score=0 extra1= extra2=",
            "trackEvent name=level_config p1=1 p2=0 p3=0 p4=0 extra1={\"eventId\":\"started\",\"chunks\":[\"roof_top\",\"mid\",\"ground\"],"
                + "\"level_tnt\":3,\"enemies\":8,\"gun_name\":\"ak\",\"shields\":0,\"difficulty\":\"normal\",\"speed\":40,\"outfit\":\"[-1,-1,-1]\","
                + "\"type\":\"regular\",\"skin\":\"bandit\",\"match_type\":\"classic\",\"lvl_num\":-1,\"id\":\"\",\"wave\":0,\"difficulty_chunk\":\"\"}"
                + " extra2= tag= context=",
            "trackChunkStarted tag= sequenceNumber=1 name=ground customData={difficulty=normal,chunk_tnt=1,enemies=3,gun_name=ak,"
                + Shared + "," + Tail + "}",
        ], _kit.Take());

        LogAnalytics.LogTap();
        LogAnalytics.LogTap();
        LogAnalytics.ShotPerformed();
        LogAnalytics.PlayerShotMissed();
        LogAnalytics.TntUsed();
        LogAnalytics.LogHeadshot();
        LogAnalytics.LogDoubleKill();
        // The exact comparison below also proves that frames passing in mid-chunk add no report of
        // their own.
        _kit.Host.StepFrames(150);

        // The camera reached the middle floor, which is live before the ground floor is reported.
        _mid.IsInactivePattern = false;
        // The second flag is false while more chunks follow and true on the report that ends the
        // level, whether won or lost.
        LogAnalytics.ChunkFinished(true, false, null, false);
        Assert.Single(completed);
        LogAnalytics.ChunkStarted();
        // The completed line still carries the ground floor's figures (1 explosive, 3 enemies),
        // though the middle floor is already live; only the started line moves on to 2 and 4.
        Assert.Equal(
        [
            "trackChunkCompleted tag= customData={difficulty=normal,chunk_tnt=1,chunk_tnt_used=1,shields_lost=0,enemies=3,shots=1,misses=1,"
                + "gun_name=ak,fail_reason=,taps=2," + Shared + ",kill2x=1,kill3x=0,rmpg=0,head=1," + Tail + "}",
            "trackChunkStarted tag= sequenceNumber=2 name=mid customData={difficulty=normal,chunk_tnt=2,enemies=4,gun_name=ak,"
                + Shared + "," + Tail + "}",
        ], _kit.Take());

        _roof.IsInactivePattern = false;
        LogAnalytics.ChunkFinished(true, false, null, false);
        Assert.Equal(2, completed.Count);
        LogAnalytics.ChunkStarted();
        var third = _kit.Take();
        // The chunk counters begin again at zero: the explosive and both taps of the first chunk
        // do not show up in the second.
        Assert.Contains("chunk_tnt=2,chunk_tnt_used=0,", third[0]);
        Assert.Contains(",taps=0,", third[0]);
        Assert.StartsWith("trackChunkStarted tag= sequenceNumber=3 name=roof_top ", third[1]);

        LogAnalytics.ChunkFinished(true, true, null, false);
        Assert.Equal(3, completed.Count);
        LogAnalytics.LevelComplete();
        var end = _kit.Take();
        // The order is fixed: the chunk's own report, the level's completion, then the level
        // record as a custom event.
        Assert.Equal(3, end.Count);
        Assert.StartsWith("trackChunkCompleted tag= customData={difficulty=normal,chunk_tnt=0,", end[0]);
        Assert.Equal("trackLevelCompleted tag= level=7 score=2 extra1= extra2=", end[1]);
        var record = Extra1Json(end[2]);
        Assert.Equal("complete", record.GetProperty("eventId").GetString());
        Assert.Equal("roof_top", record.GetProperty("last_chunk_name").GetString());
        Assert.Equal(3, record.GetProperty("last_chunk_number").GetInt32());
        // Level totals outlive the chunk counters: these 2 taps, the miss and the explosive were
        // all made in the first chunk.
        Assert.Equal(2, record.GetProperty("taps").GetInt32());
        Assert.Equal(1, record.GetProperty("misses").GetInt32());
        Assert.Equal(1, record.GetProperty("level_tnt_used").GetInt32());
        Assert.Equal("", record.GetProperty("fail_reason").GetString());
    }

    [Fact]
    public void A_loss_in_the_second_chunk_is_what_restart_reports_until_the_next_level()
    {
        var completed = _kit.Listen<ChunkCompletedEvent>();
        var hostage = new SceneObject("Hostage_girl").AddComponent<Character>();
        // Membership in this set is what makes the character a hostage; its class says nothing
        // about it.
        _kit.Links.Hostages.Add(hostage);
        LogAnalytics.LevelStarted(7, _chunks, 3, null);
        _mid.IsInactivePattern = false;
        LogAnalytics.ChunkFinished(true, false, null, false);
        LogAnalytics.ChunkStarted();
        // Drops the reports up to the start of the second chunk, so that lines[0] is the failure.
        _kit.Take();

        LogAnalytics.ChunkFinished(false, true, hostage, false);
        LogAnalytics.LevelFailed(hostage, false);
        LogAnalytics.LogRestart(GameOverReason.HostageDown);

        var lines = _kit.Take();
        Assert.Equal(2, completed.Count); // the failed chunk raises it too
        Assert.StartsWith("trackChunkFailed tag= customData={difficulty=hard,chunk_tnt=2,", lines[0]);
        // Built from the hostage's object name and the second text of the current gun.
        Assert.Contains(",fail_reason=Hostage_girl_Automate,", lines[0]);
        Assert.Equal("trackLevelFailed tag= level=7 score=0 extra1=mid extra2=", lines[1]);
        var record = Extra1Json(lines[2]);
        Assert.Equal("failed", record.GetProperty("eventId").GetString());
        Assert.Equal("mid", record.GetProperty("last_chunk_name").GetString());
        Assert.Equal(2, record.GetProperty("last_chunk_number").GetInt32());
        Assert.Equal("Hostage_girl_Automate", record.GetProperty("fail_reason").GetString());
        // p1 is the number of the chunk that was lost and extra1 its name. p2 follows the reason:
        // 1 for HostageDown here, 0 for PlayerKilled below.
        Assert.Equal("trackEvent name=level_restart p1=2 p2=1 p3=0 p4=0 extra1=mid extra2=ak tag= context=", lines[3]);

        // The lose screen reports after the level let its chunks go.
        LogAnalytics.DeInit();
        LogAnalytics.LogRevive(GameOverReason.PlayerKilled);
        // Chunk number 2 and "mid" are still known after DeInit, so the report cannot be reading
        // them from the released chunks.
        Assert.Equal(["trackEvent name=level_revive p1=2 p2=0 p3=0 p4=0 extra1=mid extra2=ak tag= context="], _kit.Take());

        LogAnalytics.LevelStarted(8, [new FakeChunk("next") { IsInactivePattern = false }], 3, null);
        LogAnalytics.LogRestart(GameOverReason.PlayerKilled);
        // A new start forgets the lost chunk, giving -1 and an empty name. The live chunk "next"
        // does not fill them, as it has not been finished. The restart is the last line because
        // the level's start reports come before it.
        Assert.Equal("trackEvent name=level_restart p1=-1 p2=0 p3=0 p4=0 extra1= extra2=ak tag= context=", _kit.Take()[^1]);
    }

    [Fact]
    public void A_chunk_report_after_the_level_let_go_of_its_chunks_still_raises_the_chunk_event()
    {
        var completed = _kit.Listen<ChunkCompletedEvent>();
        LogAnalytics.LevelStarted(7, _chunks, 2, null);
        _kit.Take();
        LogAnalytics.DeInit();

        LogAnalytics.ChunkFinished(true, true, null, false);
        LogAnalytics.LevelFailed(null, false);

        Assert.Single(completed);
        var lines = _kit.Take();
        // This being the first line shows that the late ChunkFinished sent nothing to the native
        // side, while the game event was still raised once.
        Assert.Equal("trackLevelFailed tag= level=7 score=0 extra1= extra2=", lines[0]);
        // With no chunk finished before the release, the number stays at -1.
        Assert.Equal(-1, Extra1Json(lines[1]).GetProperty("last_chunk_number").GetInt32());
    }

    [Fact]
    public void The_last_chunk_of_an_event_level_carries_its_own_type_at_start_and_end()
    {
        // Var is static; the sandbox resets it at both ends, so the event does not leak into other
        // tests.
        Var.IsEventPlayActive = true;
        Var.NightCityEventLevel = 12;
        Var.EventGameDifficultyValue = 55.5f;
        _kit.Links.RunningEvent = new RunningEventInfo("night-1", "zombie", 3600);
        _kit.Links.LevelTypes[12] = LevelType.Boss;
        // Index 0 is again played last, so the level opens in "first" and ends in "boss".
        List<FakeChunk> chunks = [new("boss"), new("first") { IsInactivePattern = false }];

        LogAnalytics.LevelStarted(12, chunks, 2, null);
        chunks[0].IsInactivePattern = false;
        LogAnalytics.ChunkFinished(true, false, null, false);
        LogAnalytics.ChunkStarted();
        LogAnalytics.ChunkFinished(true, true, null, false);

        var lines = _kit.Take();
        var started = Extra1Json(lines[1]);
        // The level record uses the difficulty of the whole level; the chunk lines below use the
        // one with a chunk index.
        Assert.Equal("level12,42.5", started.GetProperty("difficulty_chunk").GetString());
        Assert.Equal("zombie", started.GetProperty("match_type").GetString());
        Assert.Equal("night-1", started.GetProperty("id").GetString());
        Assert.Equal(12, started.GetProperty("lvl_num").GetInt32());
        Assert.Equal(2, started.GetProperty("wave").GetInt32());
        Assert.Equal(55.5f, started.GetProperty("speed").GetSingle());
        // The chunk index counts from zero in play order, not by list position: "first" sits at
        // index 1 but is reported as chunk0. Speed comes from the event's difficulty value, 55.5
        // instead of 40.
        Assert.EndsWith("speed=55.5,type=boss,skin=bandit,match_type=zombie,wave=2,lvl_num=12,id=night-1,difficulty_chunk=level12-chunk0,42.5}", lines[2]);
        Assert.EndsWith(",difficulty_chunk=level12-chunk0,42.5}", lines[3]);
        Assert.StartsWith("trackChunkStarted tag= sequenceNumber=2 name=boss ", lines[4]);
        Assert.EndsWith(",difficulty_chunk=level12-chunk1,42.5}", lines[4]);
        Assert.StartsWith("trackChunkCompleted ", lines[5]);
        Assert.EndsWith(",difficulty_chunk=level12-chunk1,42.5}", lines[5]);
    }

    /// <summary>
    /// Columns are the killer, whether a gun is lent, whether it was an explosion, and the expected
    /// text. A lent gun puts "try_" before its kind, and an explosion replaces the gun with "bomb".
    /// The last row shows that the explosion flag changes nothing for someone who is no hostage.
    /// </summary>
    public static TheoryData<string, bool, bool, string> FailReasons => new()
    {
        { "none", false, false, "" },
        { "hostage shot", false, false, "Hostage_girl_Automate" },
        { "hostage shot by a lent gun", true, false, "Hostage_girl_try_Rocket" },
        { "hostage blown up", false, true, "Hostage_girl_bomb" },
        { "enemy", false, false, "Sniper_segment_2" },
        { "other", false, true, "Barrel" },
    };

    [Theory]
    [MemberData(nameof(FailReasons))]
    public void The_fail_reason_names_who_ended_the_level(string killer, bool lentGun, bool explosion, string expected)
    {
        var segment = new SceneObject("segment_2");
        _kit.Links.PathSegments.Add(segment);
        var floor = new SceneObject("floor");
        // The floor lies between enemy and segment, so the search has to climb past the direct
        // parent to find "segment_2".
        floor.Transform.SetParent(segment.Transform);
        var enemy = new SceneObject("Sniper").AddComponent<Enemy>();
        enemy.Transform.SetParent(floor.Transform);
        var hostage = new SceneObject("Hostage_girl").AddComponent<Character>();
        _kit.Links.Hostages.Add(hostage);
        var barrel = new SceneObject("Barrel").AddComponent<Character>();
        if (lentGun) _kit.Links.BoosterWeaponId = 8;
        Component? who = killer switch
        {
            "none" => null,
            "enemy" => enemy,
            "other" => barrel,
            _ => hostage,
        };
        LogAnalytics.LevelStarted(7, _chunks, 2, null);

        // No ChunkFinished comes first, so the reason must come from the arguments of this call.
        LogAnalytics.LevelFailed(who, explosion);

        Assert.Equal(expected, Extra1Json(_kit.Take()[^1]).GetProperty("fail_reason").GetString());
    }

    /// <summary>
    /// Cuts the JSON out of a rendered line by the " extra2=" that follows it. On a line without a
    /// JSON extra1 the match is empty and Parse throws, which fails the test.
    /// </summary>
    private static JsonElement Extra1Json(string line) =>
        JsonDocument.Parse(Regex.Match(line, "extra1=(\\{.*\\}) extra2=").Groups[1].Value).RootElement;

    private sealed class Character : Component
    {
    }
}
