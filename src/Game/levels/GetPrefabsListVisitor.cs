using System.Globalization;
using Engine;
using Engine.Resources;
using Engine.Timing;
using OrvaneKit;

namespace Game.Configs.PatternConfigs;

/// <summary>
/// Turns a level's pattern configuration into its chunk list: the level's chunks, index 0 played
/// last, then the roof. One process-wide bag keeps chunks from repeating across levels.
/// </summary>
public sealed class GetPrefabsListVisitor
{
    private const string _hostageMark = "_hstg_";
    private const string _cottageTutorialChunk = Game.Content.ChunkNames.Folder + "/" + Game.Content.ChunkNames.CottageEnergySphereTutorial;
    private const string _tutorialChunk = Game.Content.ChunkNames.Folder + "/" + Game.Content.ChunkNames.EnergySphereTutorial;

    private const int _maxChunksPerLevel = 20;

    // Shared by every list and every level; only the release of a drawn-out list empties part of it.
    private static readonly List<TextAssetLink> _commonBasket = new();

    private readonly int _randomPatternLevel;
    private readonly LevelType _randomLevelType;

    public GetPrefabsListVisitor(LevelType randomLevelType, int randomPatternLevel)
    {
        _randomLevelType = randomLevelType;
        _randomPatternLevel = randomPatternLevel;
    }

    /// <summary>Remote "chunks_per_level" within 1 to 20: a tower of millions of floors would never finish building.</summary>
    private static int ChunksPerLevel => RemoteConfigWrapper.InRange("chunks_per_level", RemoteConfigWrapper.ChunksPerLevel, 1, _maxChunksPerLevel);

    /// <summary>A generated level: entrance, middles and roof, with a hostage chunk on hostage levels.</summary>
    public List<TextAsset?> Visit(RandomPatternsConfig config)
    {
        if (_randomLevelType is LevelType.Boss or LevelType.Hard) return GenerateBossOrHardLevel(config, _randomLevelType);

        var world = GlobalSettings.GetCurrentWorld();
        var cottages = IsCottages(world);
        var entrances = Filtered(cottages ? config.CottagesChunks : config.Entrances);
        var middles = Filtered(cottages ? config.CottagesChunks : config.MiddlePatternsPrefabs);
        var hostages = Filtered(cottages ? config.CottagesHostageChunks : config.HostageChunks);
        var roofs = Filtered(world?.Roofs ?? []);
        if (!RemoteConfigWrapper.BossLevelsEnabled) middles.AddRange(hostages);

        var n = ChunksPerLevel;
        var saved = Var.RestartRandomSequence;
        var replay = Var.IsRestarted && saved.Count > 0;
        var picked = new List<int>();

        int Slot(List<TextAssetLink> list, bool useSaved, int savedIndex)
        {
            if (replay)
                return useSaved && Fits(savedIndex, list.Count) ? savedIndex : GetRandomIntWithBasket(_commonBasket, list);
            var index = GetRandomIntWithBasket(_commonBasket, list);
            picked.Add(index);
            return index;
        }

        var result = new List<TextAsset?> { LoadAt(entrances, Slot(entrances, replay, replay ? saved[0] : -1)) };
        for (var k = 1; k < n; k++)
        {
            var fits = replay && k < saved.Count - 1;
            result.Add(LoadAt(middles, Slot(middles, fits, fits ? saved[k] : -1)));
        }
        result.Add(LoadAt(roofs, Slot(roofs, replay, replay ? saved[^1] : -1)));

        if (!replay) Var.RestartRandomSequence = picked;

        if (_randomLevelType == LevelType.Hostage) PlaceHostage(result, hostages, n);
        return result;
    }

    /// <summary>An event level from the persisted seed; a lost level is rebuilt from its saved indexes.</summary>
    public List<TextAsset?> Visit(EventPatternsConfig config)
    {
        var types = EventLevelsConfig.Instance.GetChunksType(Var.NightCityEventLevel);
        // Writing the seed back keeps one drawn on first read.
        var seed = Var.EventRandomSeed;
        Var.EventRandomSeed = seed;
        GameRandom.SetSeed(seed);

        var n = ChunksPerLevel;
        var saved = ParseIndexes(Var.LastEventPatterns);
        if (saved != null && saved.Count != n + 1) saved = null;

        var result = new List<TextAsset?>();
        var record = new List<string>();
        for (var k = 0; k < types.Length; k++)
        {
            var chunks = Filtered(config.GetPatterns(types[types.Length - 1 - k]));
            for (var i = 0; i < chunks.Count; i++)
            {
                var j = GameRandom.Range(0, chunks.Count);
                (chunks[i], chunks[j]) = (chunks[j], chunks[i]);
            }

            int index;
            if (saved != null && k < saved.Count && Fits(saved[k], chunks.Count))
            {
                index = saved[k];
            }
            else
            {
                index = RunningIndex(Var.EventMiddleRandomIndex, chunks.Count);
                Var.EventMiddleRandomIndex = index + 1;
            }
            result.Add(LoadAt(chunks, index));
            record.Add(index.ToString(CultureInfo.InvariantCulture));
        }

        var roofs = Filtered(GlobalSettings.GetCurrentWorld()?.Roofs ?? []);
        int roof;
        if (saved != null && Fits(saved[n], roofs.Count))
        {
            roof = saved[n];
        }
        else
        {
            roof = RunningIndex(Var.EventRoofRandomIndex, roofs.Count);
            Var.EventRoofRandomIndex = roof + 1;
        }
        result.Add(LoadAt(roofs, roof));
        record.Add(roof.ToString(CultureInfo.InvariantCulture));

        // The seed must not leak into whatever draws next.
        GameRandom.SetSeed(Time.FrameCount);
        Var.LastEventPatterns = string.Join(",", record);
        return result;
    }

    /// <summary>A fixed level as authored; a missing chunk is replaced by a middle of a generated level, reported.</summary>
    public List<TextAsset?> Visit(TutorialPatternsConfig config)
    {
        // Outside a gameplay scene there is no controller; the asset it would load stands in.
        var levels = SceneLinks.LevelController?.LevelsConfig ?? AssetStore.LoadJson<LevelsConfig>(LevelsConfig.ResourcePath);
        var randomLevels = levels?.RandomLevels ?? [];
        var fallback = randomLevels.Length == 0 ? null : randomLevels[GameRandom.Range(0, randomLevels.Length)] as RandomPatternsConfig;

        var result = new List<TextAsset?>();
        foreach (var link in config.PatternsSequence)
        {
            var chunk = link?.Load();
            if (chunk == null)
            {
                var middles = fallback?.MiddlePatternsPrefabs ?? [];
                var substitute = middles.Length == 0 ? null : middles[GameRandom.Range(0, middles.Length)];
                var message = "chunk with name " + link?.GetName() + " does not exist. Falling back to " + substitute?.GetName() + ".";
                Log.Error("OverriddenLevelsConfig; " + message);
                Orvane.trackEvent(ConfigErrors.EventName, "OverriddenLevelsConfig;Chunk_not_exists", message);
                chunk = substitute?.Load();
            }
            result.Add(chunk);
        }
        result.Add(GlobalSettings.GetCurrentWorld()?.RandomRoof?.Load());
        return result;
    }

    /// <summary>One chunk of the list repeated for every floor; the last copy is the roof.</summary>
    public List<TextAsset?> Visit(AnyOfPatternsConfig config)
    {
        var prefabs = config.Prefabs;
        var chunk = prefabs.Length == 0 ? null : prefabs[GameRandom.Range(0, prefabs.Length)];
        return Enumerable.Repeat(chunk, Math.Max(0, ChunksPerLevel)).ToList();
    }

    /// <summary>
    /// Index into the list of a chunk not in the bag, which then holds it; when the bag holds the whole
    /// list, the list is released, except the chunk drawn last, so it does not come twice in a row.
    /// -1 for an empty list.
    /// </summary>
    public int GetRandomIntWithBasket(List<TextAssetLink> basket, List<TextAssetLink> list)
    {
        var candidates = list.Where(l => !basket.Contains(l)).ToList();
        if (candidates.Count == 0)
        {
            var last = basket.LastOrDefault(list.Contains);
            basket.RemoveAll(list.Contains);
            if (list.Count > 1 && last != null) basket.Add(last);
            candidates = list.Where(l => !basket.Contains(l)).ToList();
            // A list of one chunk listed twice would otherwise have nothing left.
            if (candidates.Count == 0) candidates = list.ToList();
        }
        if (candidates.Count == 0)
        {
            Log.Error("GetPrefabsListVisitor: no chunk to draw from");
            return -1;
        }

        var pick = candidates[GameRandom.Range(0, candidates.Count)];
        basket.Add(pick);
        return list.IndexOf(pick);
    }

    /// <summary>Appends the entries that may be used on this level, in order.</summary>
    public void FillCorrectPatterns(TextAssetLink[] patterns, List<TextAssetLink> correctPatterns)
    {
        foreach (var pattern in patterns)
        {
            if (pattern != null && CanAddPattern(pattern)) correctPatterns.Add(pattern);
        }
    }

    /// <summary>Drops ignored chunks, and hostage chunks while boss levels are off except on every allowed level.</summary>
    public bool CanAddPattern(TextAssetLink pattern)
    {
        if (pattern.HasName() && !AssetStore.IsValidPath(pattern.ToString()))
        {
            // A name from a remote table that no file can have: drop it rather than fail the level.
            var text = AssetStore.Printable(pattern.ToString());
            Log.Error("GetPrefabsListVisitor: chunk \"" + text + "\" is not an asset path; skipped");
            ConfigErrors.Report(nameof(GetPrefabsListVisitor), "Invalid_chunk_name", text);
            return false;
        }
        var name = pattern.GetName();
        if (GlobalSettings.IsIgnoredPattern(name)) return false;
        if (RemoteConfigWrapper.BossLevelsEnabled || !name.Contains(_hostageMark, StringComparison.Ordinal)) return true;
        var every = RemoteConfigWrapper.AllowHostageChunkEveryLevel;
        // A period below one allows no level past the first; dividing by it would throw.
        return _randomPatternLevel <= 0 || (every > 0 && _randomPatternLevel % every == 0);
    }

    /// <summary>
    /// What the generator does once the list is composed: the energy-sphere tutorial takes the place
    /// of the chunk played first while an event runs outside event play and the tutorial is not done;
    /// then the generator's seed is set, so chunk elements draw the same for the same seed.
    /// </summary>
    public static void PrepareForBuild(List<TextAsset?> patterns, bool isEventRunning)
    {
        if (isEventRunning && !Var.IsTutorialComplete(BaseTutorial.TutorialType.EnergySphere) && !Var.IsEventPlayActive && patterns.Count >= 2)
        {
            var path = IsCottages(GlobalSettings.GetCurrentWorld()) ? _cottageTutorialChunk : _tutorialChunk;
            var chunk = AssetStore.Load<TextAsset>(path);
            if (chunk == null) Log.Error("GetPrefabsListVisitor: tutorial chunk not found: " + path);
            patterns[^2] = chunk;
        }
        GameRandom.SetSeed(Var.GetGenerationSeed());
    }

    /// <summary>Empties the bag, as at the start of the process.</summary>
    internal static void Reset() => _commonBasket.Clear();

    /// <summary>The bag's content, oldest first.</summary>
    internal static IReadOnlyList<TextAssetLink> Basket => _commonBasket;

    private List<TextAsset?> GenerateBossOrHardLevel(RandomPatternsConfig config, LevelType type)
    {
        var world = GlobalSettings.GetCurrentWorld();
        var cottages = IsCottages(world);
        var heroic = Filtered(cottages ? config.CottagesHeroicChunks : config.HeroicTerroristChunks);
        var armored = Filtered(cottages ? config.CottagesArmoredChunks : config.ArmoredTerroristChunks);
        var middles = Filtered(cottages ? config.CottagesChunks : config.MiddlePatternsPrefabs);
        var roofs = Filtered(world?.Roofs ?? []);
        var lists = new[] { type == LevelType.Boss ? heroic : armored, armored, middles, roofs };

        var saved = Var.RestartRandomSequence;
        var replay = Var.IsRestarted && saved.Count == lists.Length;
        var picked = new List<int>();
        var result = new List<TextAsset?>();
        for (var i = 0; i < lists.Length; i++)
        {
            int index;
            if (replay && Fits(saved[i], lists[i].Count))
            {
                index = saved[i];
            }
            else
            {
                index = GetRandomIntWithBasket(_commonBasket, lists[i]);
                picked.Add(index);
            }
            result.Add(LoadAt(lists[i], index));
        }
        if (!replay) Var.RestartRandomSequence = picked;
        return result;
    }

    // The slot is drawn before the chunk; a saved placement that no longer fits is drawn anew.
    private void PlaceHostage(List<TextAsset?> result, List<TextAssetLink> hostages, int n)
    {
        var floor = Var.RestartHostageFloor;
        var index = Var.RestartHostageIndex;
        if (!(Var.IsRestarted && floor >= 0 && floor < n && Fits(index, hostages.Count)))
        {
            floor = GameRandom.Range(0, n);
            index = GetRandomIntWithBasket(_commonBasket, hostages);
            Var.RestartHostageFloor = floor;
            Var.RestartHostageIndex = index;
        }
        if (floor < result.Count - 1) result[floor] = LoadAt(hostages, index);
    }

    private List<TextAssetLink> Filtered(TextAssetLink[] patterns)
    {
        var list = new List<TextAssetLink>();
        FillCorrectPatterns(patterns, list);
        return list;
    }

    private static bool IsCottages(WorldsConfig.WorldInfo? world) => world?.Id == WorldsConfig.WorldId.Cottages;

    private static bool Fits(int index, int count) => index >= 0 && index < count;

    // A running index past the list starts it over.
    private static int RunningIndex(int index, int count) => index >= 0 && index < count ? index : 0;

    private static TextAsset? LoadAt(List<TextAssetLink> list, int index)
    {
        if (!Fits(index, list.Count)) return null;
        var chunk = list[index].Load();
        if (chunk == null) Log.Error("GetPrefabsListVisitor: chunk not found: " + list[index]);
        return chunk;
    }

    // Null when the text is empty or holds anything but integers.
    private static List<int>? ParseIndexes(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var result = new List<int>();
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return null;
            result.Add(value);
        }
        return result;
    }
}
