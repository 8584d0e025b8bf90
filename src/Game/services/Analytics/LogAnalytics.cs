/*
 * Counts what happens in a level and turns game moments into tracking calls. Counters live in two
 * static scopes: level totals, cleared by LevelStarted, and chunk counts, cleared there and again
 * by ChunkStarted. A chunk's ChunkFinished therefore has to run before the ChunkStarted of the
 * next one, and LevelComplete or LevelFailed before DeInit, which drops the chunk list their
 * records read. LevelFailed leaves the failed chunk's name and number behind for LogRestart and
 * LogRevive. Gun, skin and event facts are not cached but read through Links and Var while a
 * record is built.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Scene;
using Engine.Timing;
using Game;
using Game.Events;
using Game.Ragdoll;
using Generic.GlobalEventDispatcher;
using OrvaneKit;

namespace Analytics;

/// <summary>
/// The game's analytics vocabulary: per-level and per-chunk counters, and the game moments turned into
/// the kit's tracking calls. Lives for the whole run; the failed chunk survives until the next level starts.
/// </summary>
public static partial class LogAnalytics
{
    /// <summary>
    /// The record classes expose public fields, which System.Text.Json skips by default; without
    /// IncludeFields their values would be missing from the JSON.
    /// </summary>
    private static readonly JsonSerializerOptions _json = new() { IncludeFields = true };

    private static int _currentLevel;
    private static float _gameStartTime;
    /// <summary>
    /// Ordered with the last chunk played first, so a higher index is an earlier chunk. Null before
    /// the first level and after DeInit.
    /// </summary>
    private static IReadOnlyList<IAnalyticsChunk>? _patterns;
    private static int _difficulty;

    /// <summary>
    /// Level totals, reported by EndRecord. Each has a chunk twin below that is raised in the same
    /// call.
    /// </summary>
    private static int _usedTnt;
    private static int _lostShields;
    private static int _shotsPerformed;
    private static int _shotsMissed;
    private static int _tapCount;

    /// <summary>
    /// Counts since the last ResetChunkCounters, reported by LogChunk.
    /// </summary>
    private static int _chunkUsedTnt;
    private static int _chunkLostShields;
    private static int _chunkShotsPerformed;
    private static int _chunkShotMissed;
    private static int _chunkTapCount;
    /// <summary>
    /// The kill bonuses are kept per chunk and have no level total.
    /// </summary>
    private static int _chunk2x;
    private static int _chunk3x;
    private static int _chunkRampage;
    private static int _chunkHeadshot;

    /// <summary>
    /// Name and number of the chunk the level was lost in; "" and -1 stand for none. Despite its
    /// name, the index field holds the number from ChunkNumber, counted from 1, and not a list
    /// position.
    /// </summary>
    private static string _failedChunkName = "";
    private static int _failedChunkIndex = -1;

    /// <summary>The readers of other subsystems' state.</summary>
    internal static IAnalyticsLinks Links { get; set; } = new BuiltInAnalyticsLinks();

    // Level and chunk flow

    /// <summary>A level begins: counters cleared, the level start, its config record and the live chunk's start sent.</summary>
    /// <param name="patterns">The level's chunks, the last one played first.</param>
    /// <param name="cameraParent">The camera rig; no report reads it.</param>
    public static void LevelStarted(int currentLevel, IReadOnlyList<IAnalyticsChunk> patterns, int difficulty, Transform? cameraParent)
    {
        // The state is stored before the record is built, because ChunkNames and LevelTypeText
        // read _patterns and _currentLevel.
        _currentLevel = currentLevel;
        _gameStartTime = Time.TimeSinceStart;
        _patterns = patterns;
        _difficulty = difficulty;
        _usedTnt = _lostShields = _shotsPerformed = _shotsMissed = _tapCount = 0;
        ResetChunkCounters();
        _failedChunkIndex = -1;
        _failedChunkName = "";

        Orvane.trackLevelStarted(currentLevel);
        var record = new LevelStartedAnalyticsData
        {
            eventId = "started",
            chunks = ChunkNames(),
            level_tnt = patterns.Sum(p => p.GetCountExplosive()),
            enemies = patterns.Sum(p => p.GetEnemiesCount()),
            gun_name = GunName(),
        };
        FillLevelFacts(record, difficulty);
        SendLevelConfig(JsonSerializer.Serialize(record, _json));

        // There is no break, so each chunk already live gets its own start report, and none is
        // sent while all are inactive.
        for (var i = 0; i < patterns.Count; i++)
        {
            var chunk = patterns[i];
            if (chunk.IsInactivePattern) continue;
            LogChunkStarted(chunk.Name, ChunkNumber(i), difficulty, chunk.GetCountExplosive(), chunk.GetEnemiesCount());
        }
    }

    /// <summary>The camera reached the next chunk: chunk counters cleared and its start sent.</summary>
    public static void ChunkStarted()
    {
        // Clearing comes before the check, so the counters restart even when there is no chunk to
        // report.
        ResetChunkCounters();
        if (!TryChunkInPlay(out var index)) return;
        var chunk = _patterns![index];
        LogChunkStarted(chunk.Name, ChunkNumber(index), _difficulty, chunk.GetCountExplosive(), chunk.GetEnemiesCount());
    }

    /// <summary>The kit's chunk start with its dictionary.</summary>
    /// <param name="chunkIndex">The chunk number, from 1 for the first chunk played.</param>
    public static void LogChunkStarted(string name, int chunkIndex, int difficulty, int countTnt, int enemiesCount)
    {
        var data = new Dictionary<string, object>
        {
            ["difficulty"] = DifficultyText(difficulty),
            ["chunk_tnt"] = countTnt,
            ["enemies"] = enemiesCount,
            ["gun_name"] = GunName(),
            ["shields"] = Var.ShieldBoosterCount,
            ["speed"] = Speed(),
            ["type"] = LevelTypeText(),
        };
        AddSkin(data);
        data["match_type"] = MatchType();
        data["wave"] = Wave();
        data["lvl_num"] = LevelNumber();
        data["id"] = EventId();
        // The chunk number counts from 1 while the event table is asked by position from 0: chunk
        // number 3 asks for position 2.
        data["difficulty_chunk"] = ChunkDifficulty(chunkIndex - 1);
        Orvane.trackChunkStarted(name, chunkIndex, data);
    }

    /// <summary>
    /// A chunk ended: its complete or fail report, then the chunk-completed game event (also for a failed chunk).
    /// Before the last chunk the next chunk is already live, so the chunk reported is the one just left.
    /// </summary>
    public static void ChunkFinished(bool isComplete, bool isLastChunk, Component? killer, bool killedByExplosion)
    {
        if (TryChunkInPlay(out var index))
        {
            // One index further on is the chunk played before the live one. With the list C, B, A,
            // when A ends B is live at index 1; the step gives index 2, which is A, and its number
            // is 3 - 2 = 1.
            if (!isLastChunk) index++;
            // The step can pass the end of the list when the first chunk played is still the live
            // one, for example index 3 of 3. No report is sent then.
            if (index < _patterns!.Count)
            {
                var data = LogChunk(_patterns[index], ChunkNumber(index), killer, killedByExplosion);
                if (isComplete) Orvane.trackChunkCompleted(data);
                else Orvane.trackChunkFailed(data);
            }
        }
        // Dispatched outside the checks, so listeners hear of the end even when no report went
        // out.
        GlobalEventDispatcher.Instance.Dispatch(new ChunkCompletedEvent());
    }

    /// <summary>The level was won: the kit's level complete and the end record.</summary>
    public static void LevelComplete()
    {
        Orvane.trackLevelCompleted(_currentLevel, SecondsSinceStart());
        // Index 0 is the last chunk played, and its number equals the count, so the count serves
        // as the last chunk number. Without a list the record gets "" and 0.
        var count = _patterns?.Count ?? 0;
        var last = count > 0 ? _patterns![0].Name : "";
        SendLevelConfig(EndRecord("complete", last, count, ""));
    }

    /// <summary>The level was lost in the chunk in play; that chunk is kept for the lose screen's reports.</summary>
    public static void LevelFailed(Component? failCharacter, bool isExplosion)
    {
        // Without chunks both fields keep their values, which are "" and -1 after LevelStarted.
        if (TryChunkInPlay(out var index))
        {
            _failedChunkName = _patterns![index].Name;
            _failedChunkIndex = ChunkNumber(index);
        }
        Orvane.trackLevelFailed("", _currentLevel, SecondsSinceStart(), _failedChunkName);
        SendLevelConfig(EndRecord("failed", _failedChunkName, _failedChunkIndex, FailReason(failCharacter, isExplosion)));
    }

    /// <summary>The level is over: the chunk list is let go.</summary>
    public static void DeInit()
    {
        // Counters and the failed chunk stay, since the lose screen's reports may still need them.
        // From here ChunkStarted and ChunkFinished find no chunk to report.
        _patterns = null;
    }

    /// <summary>Back to the state of a fresh start: counters 0, no failed chunk, links built in.</summary>
    internal static void Reset()
    {
        _currentLevel = 0;
        _gameStartTime = 0f;
        _patterns = null;
        _difficulty = 0;
        _usedTnt = _lostShields = _shotsPerformed = _shotsMissed = _tapCount = 0;
        ResetChunkCounters();
        _failedChunkName = "";
        _failedChunkIndex = -1;
        Links = new BuiltInAnalyticsLinks();
    }

    // Counters

    public static void TntUsed()
    {
        _usedTnt++;
        _chunkUsedTnt++;
    }

    public static void ShieldLost()
    {
        _lostShields++;
        _chunkLostShields++;
    }

    public static void ShotPerformed()
    {
        _shotsPerformed++;
        _chunkShotsPerformed++;
    }

    internal static int ShotsMissed => _shotsMissed;
    internal static int ShotsPerformedCount => _shotsPerformed;
    internal static int TapCount => _tapCount;
    /// <summary>
    /// Read these before ChunkStarted or LevelStarted, which set them back to 0.
    /// </summary>
    internal static (int DoubleKills, int TripleKills, int Rampages, int HeadShots) ChunkHintCounts => (_chunk2x, _chunk3x, _chunkRampage, _chunkHeadshot);

    /// <summary>
    /// Raises the miss counters alone; the shot itself is counted by ShotPerformed.
    /// </summary>
    public static void PlayerShotMissed()
    {
        _shotsMissed++;
        _chunkShotMissed++;
    }

    public static void LogTap()
    {
        _tapCount++;
        _chunkTapCount++;
    }

    public static void LogDoubleKill() => _chunk2x++;

    public static void LogTrippleKill() => _chunk3x++;

    public static void LogRampage() => _chunkRampage++;

    public static void LogHeadshot() => _chunkHeadshot++;

    /// <summary>The lose screen's restart, naming the chunk the level was lost in.</summary>
    public static void LogRestart(GameOverReason reason) => SendLoseChoice("level_restart", reason);

    /// <summary>The lose screen's revive, naming the chunk the level was lost in.</summary>
    public static void LogRevive(GameOverReason reason) => SendLoseChoice("level_revive", reason);

    /// <summary>
    /// Sends 1 when a hostage went down and 0 for any other reason. The gun is the one held at the
    /// moment of the choice, not necessarily the one the level was lost with.
    /// </summary>
    private static void SendLoseChoice(string name, GameOverReason reason) =>
        Orvane.trackEvent(name, _failedChunkIndex, reason == GameOverReason.HostageDown ? 1 : 0, _failedChunkName, GunName());

    // Chunks

    private static Dictionary<string, object> LogChunk(IAnalyticsChunk chunk, int number, Component? killer, bool killedByExplosion)
    {
        // The counts belong to the chunk just ended only as long as ResetChunkCounters has not run
        // since. The difficulty is the one LevelStarted stored.
        var data = new Dictionary<string, object>
        {
            ["difficulty"] = DifficultyText(_difficulty),
            ["chunk_tnt"] = chunk.GetCountExplosive(),
            ["chunk_tnt_used"] = _chunkUsedTnt,
            ["shields_lost"] = _chunkLostShields,
            ["enemies"] = chunk.GetEnemiesCount(),
            ["shots"] = _chunkShotsPerformed,
            ["misses"] = _chunkShotMissed,
            ["gun_name"] = GunName(),
            ["fail_reason"] = FailReason(killer, killedByExplosion),
            ["taps"] = _chunkTapCount,
            ["shields"] = Var.ShieldBoosterCount,
            ["speed"] = Speed(),
            ["kill2x"] = _chunk2x,
            ["kill3x"] = _chunk3x,
            ["rmpg"] = _chunkRampage,
            ["head"] = _chunkHeadshot,
            ["type"] = LevelTypeText(),
        };
        AddSkin(data);
        data["match_type"] = MatchType();
        data["wave"] = Wave();
        data["lvl_num"] = LevelNumber();
        data["id"] = EventId();
        data["difficulty_chunk"] = ChunkDifficulty(number - 1);
        return data;
    }

    /// <summary>
    /// Shared by the start and end records. Settings are read at each call, so the two records of
    /// one level can differ if shields, speed or outfit changed between them.
    /// </summary>
    private static void FillLevelFacts(LevelFactsAnalyticsData record, int difficulty)
    {
        record.shields = Var.ShieldBoosterCount;
        record.difficulty = DifficultyText(difficulty);
        record.speed = Speed();
        record.outfit = Outfit();
        record.type = LevelTypeText();
        record.skin = Skin();
        record.match_type = MatchType();
        record.lvl_num = LevelNumber();
        record.id = EventId();
        record.wave = Wave();
        record.difficulty_chunk = LevelChunkDifficulty();
    }

    /// <summary>
    /// After DeInit the list is gone, so chunk names would be empty and both sums 0, while the
    /// counters would still carry the level's totals.
    /// </summary>
    private static string EndRecord(string eventId, string lastChunkName, int lastChunkNumber, string failReason)
    {
        var patterns = _patterns ?? [];
        var record = new LevelAnalyticsData
        {
            eventId = eventId,
            chunks = ChunkNames(),
            last_chunk_name = lastChunkName,
            last_chunk_number = lastChunkNumber,
            level_tnt = patterns.Sum(p => p.GetCountExplosive()),
            level_tnt_used = _usedTnt,
            shields_lost = _lostShields,
            enemies = patterns.Sum(p => p.GetEnemiesCount()),
            shots = _shotsPerformed,
            gun_name = GunName(),
            misses = _shotsMissed,
            fail_reason = failReason,
            taps = _tapCount,
        };
        FillLevelFacts(record, _difficulty);
        return JsonSerializer.Serialize(record, _json);
    }

    private static void SendLevelConfig(string json) => Orvane.trackEvent("level_config", Var.LevelAttempt, 0, json);

    private static void ResetChunkCounters()
    {
        _chunkUsedTnt = _chunkLostShields = _chunkShotsPerformed = _chunkShotMissed = _chunkTapCount = 0;
        _chunk2x = _chunk3x = _chunkRampage = _chunkHeadshot = 0;
    }

    // The chunk in play is the first live one from index 0; with none live, index 0. False without chunks.
    private static bool TryChunkInPlay(out int index)
    {
        index = 0;
        if (_patterns == null || _patterns.Count == 0) return false;
        for (var i = 0; i < _patterns.Count; i++)
        {
            // The lowest live index is the latest chunk reached: with inactive, live, live the
            // answer is index 1.
            if (_patterns[i].IsInactivePattern) continue;
            index = i;
            break;
        }
        return true;
    }

    /// <summary>
    /// Turns a list index into the play order from 1: of 5 chunks, index 4 is number 1 and index 0
    /// is number 5.
    /// </summary>
    private static int ChunkNumber(int index) => (_patterns?.Count ?? 0) - index;

    private static string[] ChunkNames() => _patterns?.Select(p => p.Name).ToArray() ?? [];

    /// <summary>
    /// Whole seconds, rounded down: 12.9 seconds are sent as 12.
    /// </summary>
    private static long SecondsSinceStart() => (long)Math.Floor(Time.TimeSinceStart - _gameStartTime);

    // Shared value rules, each read at the moment of the event

    private static string GunName()
    {
        // An id of -1 means no gun is lent and the player's own is named. A lent gun gets the
        // "try_" prefix, which stands alone if the catalogue has no record.
        var booster = Links.BoosterWeaponId;
        if (booster == -1) return Links.GetWeaponSkin(Var.WeaponSkinInfoId)?.Name ?? "";
        return "try_" + (Links.GetWeaponSkin(booster)?.Name ?? "");
    }

    private static string GunType()
    {
        var booster = Links.BoosterWeaponId;
        if (booster == -1) return Links.GetWeaponSkin(Var.WeaponSkinInfoId)?.GunType ?? "";
        return "try_" + (Links.GetWeaponSkin(booster)?.GunType ?? "");
    }

    private static string DifficultyText(int difficulty) => difficulty switch
    {
        0 => "tutorial",
        1 => "easy",
        2 => "normal",
        3 => "hard",
        _ => "unknown",
    };

    private static float Speed() => Var.IsEventPlayActive ? Var.EventGameDifficultyValue : Var.GameDifficultyValue;

    /// <summary>
    /// Head, body and legs ids in that order, so ids 3, 0 and 12 give "[3,0,12]".
    /// </summary>
    private static string Outfit() =>
        "[" + Var.CharacterHeadSkinInfoId.ToString(CultureInfo.InvariantCulture) + ","
        + Var.CharacterBodySkinInfoId.ToString(CultureInfo.InvariantCulture) + ","
        + Var.CharacterLegsSkinInfoId.ToString(CultureInfo.InvariantCulture) + "]";

    private static string LevelTypeText()
    {
        // Tested first, so a bonus level is reported as "bonus" whatever type its level number
        // has.
        if (Var.CurrentBonusLevel != "") return "bonus";
        return Links.GetLevelType(_currentLevel) switch
        {
            LevelType.Simple => "regular",
            LevelType.Hostage => "hostage",
            LevelType.Boss => "boss",
            LevelType.Hard => "hard",
            _ => "unknown",
        };
    }

    // Null when the value is absent (no world skin while simple enemies are forced).
    private static string? Skin()
    {
        // The debug look wins over all other sources. A value outside 1 to 10 matches no case and
        // falls through to the bonus, level, world and default skins, in that order.
        switch (Links.TerroristSkinType)
        {
            case 1: // RandomSet
            case 2: // RandomPart
                return "random";
            case 3: return Links.TerroristSkinMaterialName; // Custom
            case 4: return "robot";
            case 5: return "alien";
            case 6: return "smith";
            case 7: return "scarface";
            case 8: return "snowman";
            case 9: return "burger";
            case 10: return "zombie";
        }
        var bonus = Links.BonusLevelTerroristSkin;
        if (!string.IsNullOrEmpty(bonus)) return bonus;
        var level = Links.LevelTerroristSkin;
        // Only these two level skins outrank the world's; any other level skin is passed over.
        if (level is "alien" or "robot") return level;
        var world = Links.WorldTerroristSkin;
        if (world != null) return world;
        return RemoteConfigWrapper.ForceSimpleBond != 1 ? RemoteConfigWrapper.DefaultTerroristSkin : null;
    }

    /// <summary>
    /// Leaves the key out when there is no skin, as the level records do through their JsonIgnore
    /// condition.
    /// </summary>
    private static void AddSkin(Dictionary<string, object> data)
    {
        if (Skin() is { } skin) data["skin"] = skin;
    }

    /// <summary>
    /// Needs both the play flag and a started event. Wave and LevelNumber test the flag alone, so
    /// they can carry event values while MatchType still says "classic".
    /// </summary>
    private static RunningEventInfo? EventInPlay => Var.IsEventPlayActive ? Links.RunningEvent : null;

    private static string MatchType() => EventInPlay?.EnemyType ?? "classic";

    /// <summary>
    /// Levels count from 1, and the subtraction keeps a wave's last level inside it. With 5 levels
    /// per wave, level 5 gives 4 / 5 + 1 = 1 and level 6 gives 5 / 5 + 1 = 2. The divisor must not
    /// be 0, or the integer division throws.
    /// </summary>
    private static int EventWave() => (Var.NightCityEventLevel - 1) / Var.EventLevelsOnWave + 1;

    private static int Wave() => Var.IsEventPlayActive ? EventWave() : 0;

    /// <summary>
    /// Outside event play the level number is -1, while the wave is 0.
    /// </summary>
    private static int LevelNumber() => Var.IsEventPlayActive ? Var.NightCityEventLevel : -1;

    private static string EventId() => EventInPlay?.Id ?? "";

    private static string LevelChunkDifficulty() =>
        Var.IsEventPlayActive ? Links.GetEventChunkDifficulty(Var.NightCityEventLevel) : "";

    private static string ChunkDifficulty(int position) =>
        Var.IsEventPlayActive ? Links.GetEventChunkDifficulty(Var.NightCityEventLevel, position) : "";

    /// <summary>
    /// Without a killer the reason is "". A hostage adds "bomb" or the gun type, as in "Name_bomb";
    /// an enemy adds the name of the path segment above it; any other character gives its bare
    /// name. The explosion flag matters for hostages alone.
    /// </summary>
    private static string FailReason(Component? killer, bool killedByExplosion)
    {
        if (killer == null) return "";
        var name = killer.Name;
        if (Links.IsHostage(killer)) return name + "_" + (killedByExplosion ? "bomb" : GunType());
        if (killer is Enemy) return name + "_" + (PathSegmentAbove(killer.Transform)?.SceneObject.Name ?? "");
        return name;
    }

    /// <summary>
    /// The walk starts at the parent, so the character's own object is not tested, and the nearest
    /// segment wins. Null at the root leaves the enemy's fail reason ending in "_".
    /// </summary>
    private static Transform? PathSegmentAbove(Transform transform)
    {
        for (var parent = transform.Parent; parent != null; parent = parent.Parent)
        {
            if (Links.IsPathSegment(parent.SceneObject)) return parent;
        }
        return null;
    }
}
