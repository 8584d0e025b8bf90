/*
 * Checks the shipped content in layers: the template table and the templates themselves, then the
 * records of each chunk file, then the chunks as built scenes, and last the level tables and
 * worlds that link to them. File checks go through Read, which fails with the chunk's name or the
 * reader's error, and Expect, which follows an object's id to its template and requires a
 * component there. Scene checks build the chunk under a platform object with
 * ChunkEditor.InstantiateChunk. The constructor starts the content setup and keeps the template
 * table that the checks look ids up in.
 */
using System.Numerics;
using System.Text.Json;
using ChunkSaveSystem;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game.Configs;
using Game.Configs.PatternConfigs;
using Game.Content;
using Game.Ragdoll;
using Game.Tutorials;
using static BaseTutorial;

namespace Game.Tests.Content;

/// <summary>Loads every shipped chunk, template and configuration asset and checks the references between them.</summary>
[Collection(HostCollection.Name)]
public sealed class ContentCheckTests : IDisposable
{
    private readonly ChunkPrefabConfig _config;
    /// <summary>
    /// Templates already instantiated by Expect, by path. xUnit makes a new instance of the class
    /// for each test case, so the cache lives for one case.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _templates = new();

    public ContentCheckTests() => _config = ContentSetup.Start();

    public void Dispose() => GlobalSettings.ResetChunkPrefabConfig();

    [Fact]
    public void The_template_table_names_every_template_once_and_only_registered_ones()
    {
        var ids = _config.Prefabs.Select(p => p.Id).ToList();

        // Id 0 is kept free because chunk objects use it to say that they have no template.
        Assert.DoesNotContain((ushort)0, ids);
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(_config.Prefabs, p => Assert.True(AssetStore.HasTemplate(p.Prefab), $"id {p.Id}: {p.Prefab} is not registered"));
        // The other direction: a template in ContentTemplates.All without a row in the table fails
        // here, while the line before catches rows whose template is not registered.
        Assert.Empty(ContentTemplates.All.Except(_config.Prefabs.Select(p => p.Prefab)));
    }

    [Fact]
    public void Every_configuration_asset_is_valid_json()
    {
        var files = Directory.GetFiles(Path.Combine(ContentSetup.Resources, "Configs"), "*.json", SearchOption.AllDirectories);

        // Without this, an empty or wrongly placed folder would let the loop pass with nothing
        // checked.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            // Only the syntax is checked, with comments and trailing commas allowed. The exception
            // is recorded and not left to escape, so the failure can name the file.
            var error = Record.Exception(() => JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions
                { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }).Dispose());
            Assert.True(error == null, $"{Path.GetFileName(file)}: {error?.Message}");
        }
    }

    /// <summary>
    /// The layer and tag expected on each template's root object; "Untagged" stands for a root with
    /// no tag of its own.
    /// </summary>
    public static TheoryData<string, int, string> TemplateRoots => new()
    {
        { ContentTemplates.FloorSlab, Layers.Hard, Tags.Floor },
        { ContentTemplates.RoofSlab, Layers.Hard, Tags.Floor },
        { ContentTemplates.Ground, Layers.Hard, Tags.Floor },
        { ContentTemplates.Road, Layers.Hard, Tags.Floor },
        { ContentTemplates.Wall, Layers.Hard, "Untagged" },
        { ContentTemplates.Window, Layers.Hard, "Untagged" },
        { ContentTemplates.ExplosiveBarrel, Layers.Explosive, "Untagged" },
        { ContentTemplates.EnemyFigure, Layers.Enemy, Tags.KillableRagdoll },
        { ContentTemplates.HostageFigure, Layers.Hostage, Tags.KillableRagdoll },
    };

    /// <summary>
    /// Layer and tag are read from the root alone, whereas the collider and the renderer may sit on
    /// any child.
    /// </summary>
    [Theory]
    [MemberData(nameof(TemplateRoots))]
    public void Templates_carry_their_layer_tag_and_a_collider(string path, int layer, string tag)
    {
        var obj = AssetStore.Instantiate(path)!;

        Assert.Equal(layer, obj.Layer);
        Assert.Equal(tag, obj.Tag);
        Assert.NotEmpty(obj.GetComponentsInChildren<Collider>());
        Assert.NotEmpty(obj.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void Glass_is_soft_and_is_the_window_link_a_chunk_can_switch_off()
    {
        var window = AssetStore.Instantiate(ContentTemplates.Window)!;
        var links = window.GetComponent<ChildTransformLink>()!.Links;

        // A window must have exactly one link, its pane; chunk records give one entry per link, so
        // a second link would change what they have to hold.
        var pane = Assert.Single(links)!;
        Assert.Equal(Layers.Soft, pane.SceneObject.Layer);
        Assert.NotNull(pane.SceneObject.GetComponent<Collider>());
        // Only direct children of the cottage named "Glass" are looked at, so renaming or nesting
        // the panes makes the next assertion fail.
        var cottageGlass = AssetStore.Instantiate(ContentTemplates.Cottage)!.Transform.Children.Where(c => c.SceneObject.Name == "Glass").ToList();
        Assert.NotEmpty(cottageGlass);
        Assert.All(cottageGlass, g => Assert.Equal(Layers.Soft, g.SceneObject.Layer));
    }

    [Theory]
    [InlineData(ContentTemplates.EnemyFigure, Layers.Enemy)]
    [InlineData(ContentTemplates.HostageFigure, Layers.Hostage)]
    public void Figures_are_a_person_tall_with_every_bone_hittable(string path, int layer)
    {
        var figure = AssetStore.Instantiate(path)!;

        var renderers = figure.GetComponentsInChildren<MeshRenderer>();
        // The figure is not moved after it is instantiated, so its lowest point should lie at
        // height 0, within 0.05 either way.
        var bottom = renderers.Min(r => r.Bounds.Min.Y);
        var top = renderers.Max(r => r.Bounds.Max.Y);
        Assert.InRange(bottom, -0.05f, 0.05f);
        // Raised hands may reach above the head; the head's top sets the height.
        var head = figure.Transform.FindDeep("Head")!;
        // Includes renderers below the head bone, so anything worn on the head counts towards the
        // height.
        var headTop = head.SceneObject.GetComponentsInChildren<MeshRenderer>().Max(r => r.Bounds.Max.Y);
        Assert.InRange(headTop, 1.7f, 1.9f);
        Assert.True(top < 2.4f);
        // A hit lands on a single bone's collider, so each bone needs its own collider, layer and
        // tag; the root's would not stand in for them.
        foreach (var bone in Figures.Bones)
        {
            var t = figure.Transform.FindDeep(bone);
            Assert.True(t != null, $"bone {bone} is missing");
            Assert.NotNull(t!.SceneObject.GetComponent<Collider>());
            Assert.Equal(layer, t.SceneObject.Layer);
            Assert.Equal(Tags.KillableRagdoll, t.SceneObject.Tag);
        }
    }

    [Theory]
    [MemberData(nameof(ContentSetup.ChunkNameData), MemberType = typeof(ContentSetup))]
    public void Every_reference_in_a_chunk_points_at_the_right_thing(string name)
    {
        var chunk = Read(name);

        Assert.NotEmpty(chunk.Objects);
        // Ids must equal list positions, because Expect uses a record's id directly as an index
        // into Objects.
        for (var i = 0; i < chunk.Objects.Count; i++) Assert.Equal(i, chunk.Objects[i].Id);
        Assert.All(chunk.Objects.Where(o => o.PrefabId != 0),
            o => Assert.True(_config.TryGetPrefab(o.PrefabId, out _), $"object {o.Id} uses the unlisted template id {o.PrefabId}"));
        Assert.All(chunk.Hierarchy, l => Assert.True(l.Id < chunk.Objects.Count && l.ParentId < chunk.Objects.Count));
        // Exactly one pattern controller record, and it belongs to object 0, the chunk's root.
        // Round bounds may be absent, but where present they sit on the root too.
        Assert.Equal(new ushort[] { 0 }, chunk.PatternControllers.Datas.Select(d => d.Id));
        Assert.All(chunk.RoundBounds.Datas, d => Assert.Equal(0, d.Id));

        foreach (var d in chunk.Enemies.Datas) Expect<Enemy>(chunk, d.Id, "enemy record");
        foreach (var d in chunk.DifficultyEnablers.Datas) Expect<DifficultyEnemyEnabler>(chunk, d.Id, "difficulty record");
        foreach (var d in chunk.Explosives.Datas) Expect<Explosive>(chunk, d.Id, "explosive record");
        foreach (var d in chunk.Rigidbodies.Datas) Expect<Rigidbody>(chunk, d.Id, "mass record");
        foreach (var d in chunk.AirEnemyMovements.Datas) Expect<Enemy>(chunk, d.Id, "flight record");
        foreach (var d in chunk.PathSegments.Datas)
        {
            // Both ends are fractions of the chunk's path: 0.25 to 0.6 passes, while an end of 1.1
            // fails.
            Assert.True(d.SegmentStart is >= 0f and <= 1f && d.SegmentEnd is >= 0f and <= 1f, $"segment {d.Id} runs outside the chunk");
            Assert.NotEmpty(d.LinkedEnemies);
            foreach (var e in d.LinkedEnemies) Expect<Enemy>(chunk, e, "path segment's enemy");
        }
        foreach (var d in chunk.ChildTransformLinks.Datas)
        {
            var template = Expect<ChildTransformLink>(chunk, d.Id, "child-link record");
            // A record needs one entry for each link of its template, so a window with its single
            // pane takes exactly one.
            Assert.Equal(template.GetComponent<ChildTransformLink>()!.Links.Length, d.Links.Count);
        }
        foreach (var d in chunk.Tutorials.Datas)
        {
            Assert.InRange(d.StartProgress, 0f, 1f);
            // The sphere lesson is a component of its own object, so the record's id is checked;
            // the other kinds point at a target, which must be a barrel for the explosion and an
            // enemy for the rest. A type without a case here fails the test.
            switch ((TutorialType)d.Type)
            {
                case TutorialType.EnergySphere: Expect<EnergySphereTutorial>(chunk, d.Id, "sphere tutorial"); break;
                case TutorialType.Explosion: Expect<Explosive>(chunk, d.TargetObject, "explosion tutorial's target"); break;
                case TutorialType.KillEnemy or TutorialType.Hostage or TutorialType.Armored:
                    Expect<Enemy>(chunk, d.TargetObject, "tutorial's target"); break;
                default: Assert.Fail($"tutorial {d.Id} has the unknown type {d.Type}"); break;
            }
        }
    }

    [Theory]
    [MemberData(nameof(ContentSetup.ChunkNameData), MemberType = typeof(ContentSetup))]
    public void Every_chunk_builds_cleanly_with_its_figures_standing_on_a_floor(string name)
    {
        using var log = Log.Capture();
        var platform = new SceneObject("Platform");
        // Raised off the origin, so a figure placed without regard to its parent would miss its
        // floor. The messages subtract this position again to give places within the chunk.
        platform.Transform.Position = new Vector3(0f, 30f, 0f);

        var root = ChunkEditor.InstantiateChunk(TextAsset.Load($"{ChunkNames.Folder}/{name}"), platform.Transform);

        Assert.NotNull(root);
        Assert.Empty(log.Errors);
        // Bones carry the same tag as the figure's root, so only tagged objects whose parent is
        // not tagged count as figures; otherwise each bone would be tested for a floor.
        var figures = Descendants(platform.Transform)
            .Where(t => t.SceneObject.Tag == Tags.KillableRagdoll && t.Parent?.SceneObject.Tag != Tags.KillableRagdoll)
            .Select(t => t.SceneObject).ToList();
        Assert.Equal(Read(name).Enemies.Count, figures.Count(f => f.GetComponent<Enemy>() != null));
        // Flying enemies hang in the air by design.
        foreach (var figure in figures.Where(f => f.GetComponent<Game.EnemyBehaviors.AirEnemyMovement>() == null))
        {
            var feet = figure.Transform.Position;
            // The ray starts 0.5 above the feet and is 0.6 long, so it reaches 0.1 below them. A
            // floor flush with the feet is hit at distance 0.5. A figure sunk by 0.1 gives 0.4,
            // which is off by 0.1 and fails the 0.05 tolerance below.
            var grounded = PhysicsWorld.Raycast(feet + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, 0.6f,
                LayerMaskCustom.HardAll, QueryTriggerInteraction.Ignore);
            Assert.True(grounded && OnFloor(hit.SceneObject), $"{figure.Name} at {feet - platform.Transform.Position} stands on no floor");
            // The floor's top is at the feet: a figure sunk into its floor is as wrong as a floating one.
            Assert.True(MathF.Abs(hit.Distance - 0.5f) < 0.05f, $"{figure.Name} at {feet - platform.Transform.Position} stands {0.5f - hit.Distance:F2} into its floor");
            // Nothing solid within half a body's width at chest height: the figure is not inside a wall.
            Assert.Empty(PhysicsWorld.OverlapSphere(feet + Vector3.UnitY * 1.3f, 0.25f, LayerMaskCustom.HardAll, QueryTriggerInteraction.Ignore));
        }
    }

    // What the curve progress and the flow read of a chunk: an arc that starts within a turn and arrives
    // within half a turn, and a street span that ends beyond where the rig starts.
    [Theory]
    [MemberData(nameof(ContentSetup.ChunkNameData), MemberType = typeof(ContentSetup))]
    public void Every_chunk_has_bounds_the_modes_it_is_flown_in_can_measure(string name)
    {
        var root = ChunkEditor.InstantiateChunk(TextAsset.Load($"{ChunkNames.Folder}/{name}"), new SceneObject("Platform").Transform)!;
        var round = root.GetComponent<Game.PatternBounds.RoundPatternBounds>();
        var straight = root.GetComponent<Game.PatternBounds.StraightPatternBounds>();
        // Street roofs are the only chunks allowed to lack round bounds.
        var streetOnly = ChunkNames.StreetRoofs.Contains(name);

        Assert.True(streetOnly || round != null, $"{name} cannot be flown round");
        if (round != null)
        {
            // Measured in turns, so 0.25 is a quarter turn and a full 1 is rejected, being the
            // same direction as 0. The added angle on the next line is in degrees.
            Assert.InRange(round.StartDirection, 0f, 0.9999f);
            Assert.InRange(round.SecondChunkAdditionalDegree, -180f, 180f);
        }
        // Street bounds are optional here; where they exist, their end must lie strictly beyond
        // their start.
        if (straight != null) Assert.True(straight.PatternMaxBound > straight.PatternStart, $"{name}: the street span ends before its start");
        Assert.NotNull(root.GetComponent<PatternController>());
    }

    // Worlds are told apart by their sky, their buildings' colours and their backdrop, not by fog alone.
    [Fact]
    public void Every_played_world_has_its_own_sky_palette_and_backdrop()
    {
        // Simple_light is left out of the comparison, so it may look like another world.
        var worlds = AssetStore.LoadJson<WorldsConfig>(WorldsConfig.ResourcePath)!.Infos.Where(w => w.Id != "Simple_light").ToList();
        var looks = new HashSet<string>();
        foreach (var world in worlds)
        {
            var sky = world.Skybox;
            var architecture = world.ArchitecturePalette;
            var glass = world.GlassMaterial;
            var backdrop = world.Background;
            Assert.True(sky != null && architecture != null && glass != null, $"{world.Id}: a material does not load");
            Assert.True(backdrop != null && backdrop.GetComponentsInChildren<Engine.Rendering.MeshRenderer>().Count > 1, $"{world.Id}: no backdrop");
            // A backdrop without colliders cannot be hit by shots or by other physics queries.
            Assert.Empty(backdrop!.GetComponentsInChildren<Collider>());
            // The key joins the sky colour, the building colour and the backdrop's name, so two
            // worlds clash only when all three agree. Five worlds with two alike would give four
            // keys and fail the count. Glass is only checked for loading.
            looks.Add(string.Join(",", sky!.Color.Concat(architecture!.Color)) + backdrop.Name);
        }
        Assert.Equal(worlds.Count, looks.Count);
    }

    // Composition knows a hostage chunk by this mark in its name, and only then spaces them out.
    [Fact]
    public void Hostage_chunks_carry_the_mark_composition_knows_them_by()
    {
        var hostage = ChunkNames.Hostage.Concat(ChunkNames.CottagesHostage).Concat(ChunkNames.StreetHostage).ToList();
        Assert.All(hostage, name => Assert.Contains("_hstg_", name));
        // Tutorial_Hostage_01 is not in the hostage lists although it holds a hostage, so it must
        // not carry the mark either.
        Assert.DoesNotContain(ChunkNames.All.Except(hostage), name => name.Contains("_hstg_"));
    }

    /// <summary>
    /// Formed by taking the cottage and street lists away from all chunks, so a chunk added to
    /// ChunkNames is held to the tower rule unless its list is excluded here.
    /// </summary>
    public static TheoryData<string> StackedChunks() => new(ChunkNames.All
        .Except(ChunkNames.Cottages).Except(ChunkNames.CottagesHostage).Except(ChunkNames.CottagesHeroic)
        .Except(ChunkNames.CottagesArmored).Except(ChunkNames.CottageRoofs)
        .Except(ChunkNames.StreetStretches).Except(ChunkNames.StreetRoofs)
        .Except(ChunkNames.StreetHostage).Except(ChunkNames.StreetHeroic).Except(ChunkNames.StreetArmored)
        .Except([ChunkNames.CottageEnergySphereTutorial]));

    // A tower floor is raised by its measured height, the span of its colliders; anything below its origin
    // would leave a gap under the floor above.
    [Theory]
    [MemberData(nameof(StackedChunks))]
    public void A_tower_chunk_has_no_collider_below_its_origin(string name)
    {
        var platform = new SceneObject("Platform");
        var root = ChunkEditor.InstantiateChunk(TextAsset.Load($"{ChunkNames.Folder}/{name}"), platform.Transform)!;

        // The platform stays at the origin, so world heights are the chunk's own. Figures are
        // ignored, and 0.001 absorbs rounding: a slab reaching down to -0.0005 passes, one at
        // -0.01 is reported.
        var below = root.GetComponentsInChildren<Collider>()
            .Where(c => c.SceneObject.Layer is not (Layers.Enemy or Layers.Hostage) && c.WorldBounds.Min.Y < -0.001f)
            .Select(c => $"{c.SceneObject.Name} at {c.WorldBounds.Min.Y:F2}").ToList();
        Assert.True(below.Count == 0, string.Join(", ", below));
    }

    [Fact]
    public void Every_chunk_link_of_the_level_tables_and_worlds_loads_a_listed_chunk()
    {
        // Collects the links of each level table and of the worlds' roofs first, so the checks
        // after it can run both ways: each link must load a listed, readable chunk, and each
        // listed chunk must be linked.
        var links = new List<TextAssetLink>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentSetup.Resources, "Configs", "Levels"), "*.json"))
        {
            var levels = AssetStore.LoadJson<LevelsConfig>(LevelsConfig.Folder + Path.GetFileNameWithoutExtension(file));
            Assert.True(levels != null, $"{Path.GetFileName(file)} does not load");
            // The switch picks the link lists by the kind of configuration. A kind without an arm
            // adds no links, so a new kind or a new list of chunks has to be added here to be
            // checked.
            foreach (var config in levels!.TutorialLevels.Concat(levels.RandomLevels).Concat(levels.EventLevels))
                links.AddRange(config switch
                {
                    TutorialPatternsConfig t => t.PatternsSequence,
                    RandomPatternsConfig r => r.MiddlePatternsPrefabs.Concat(r.Entrances).Concat(r.HostageChunks).Concat(r.HeroicTerroristChunks)
                        .Concat(r.ArmoredTerroristChunks).Concat(r.CottagesChunks).Concat(r.CottagesHostageChunks)
                        .Concat(r.CottagesHeroicChunks).Concat(r.CottagesArmoredChunks),
                    EventPatternsConfig e => e.EasyPatternsPrefabs.Concat(e.MediumPatternsPrefabs).Concat(e.HardPatternsPrefabs).Concat(e.BossPatternsPrefabs),
                    _ => Array.Empty<TextAssetLink>(),
                });
        }
        var worlds = AssetStore.LoadJson<WorldsConfig>(WorldsConfig.ResourcePath);
        Assert.NotNull(worlds);
        links.AddRange(worlds!.Infos.SelectMany(w => w.Roofs));

        Assert.NotEmpty(links);
        // Three separate failures are told apart: a link that loads nothing, a loaded asset that
        // ChunkNames does not list, and bytes that the reader rejects.
        foreach (var link in links)
        {
            var asset = link.Load();
            Assert.True(asset != null, $"the link {link.GetName()} loads nothing");
            Assert.Contains(asset!.Name, ChunkNames.All);
            Assert.True(ChunkReader.Read(asset.Name, asset.Bytes).Success, asset.Name);
        }
        // Every shipped chunk is used by some table, but the sphere lessons, which composition puts in by name.
        Assert.Empty(ChunkNames.All.Except(ChunkNames.EnergySphereTutorials).Except(links.Select(l => l.GetName())));
    }

    [Fact]
    public void Chunks_hold_what_their_role_in_the_level_tables_needs()
    {
        // Roofs of all three kinds, which must hold neither enemies nor hostages.
        var roofs = ChunkNames.TowerRoofs.Concat(ChunkNames.StreetRoofs).Concat(ChunkNames.CottageRoofs).ToHashSet();
        // Roofs of streets are never flown; every other chunk can be flown round, and all but cottages along a street.
        var round = ChunkNames.All.Except(ChunkNames.StreetRoofs).ToHashSet();
        var cottages = ChunkNames.Cottages.Concat(ChunkNames.CottagesHostage).Concat(ChunkNames.CottagesHeroic)
            .Concat(ChunkNames.CottagesArmored).Concat(ChunkNames.CottageRoofs).Append(ChunkNames.CottageEnergySphereTutorial);
        // What is left after roofs and cottages are taken away. A street stretch is therefore in
        // both sets and needs round bounds and a street root, a cottage or tower roof needs round
        // bounds only, and a street roof has neither.
        var straight = round.Except(cottages).Except(ChunkNames.TowerRoofs).ToHashSet();
        foreach (var name in ChunkNames.All)
        {
            var chunk = Read(name);
            // Objects without a listed template give an empty string and are not dropped, so
            // positions match Objects and templates[0] is the root's template.
            var templates = chunk.Objects.Select(o => _config.TryGetPrefab(o.PrefabId, out var t) ? t : "").ToList();
            var hostages = templates.Count(t => t == ContentTemplates.HostageFigure);
            if (roofs.Contains(name)) Assert.True(chunk.Enemies.Count == 0 && hostages == 0, $"{name}: a roof is never played");
            else Assert.True(chunk.Enemies.Count > 0, $"{name} has no enemy to clear");
            // The hostage lesson's chunk is added by name, since it holds a hostage but belongs to
            // none of the hostage lists.
            var needsHostage = ChunkNames.Hostage.Concat(ChunkNames.CottagesHostage).Concat(ChunkNames.StreetHostage).Append("Tutorial_Hostage_01").Contains(name);
            // The comparison binds tighter than the equality, so this reads needsHostage ==
            // (hostages > 0): a missing hostage fails, and so does an unexpected one.
            Assert.True(needsHostage == hostages > 0, $"{name}: {hostages} hostages");
            // Heroic and armoured chunks need at least one enemy with two or more phases; their
            // other enemies may have a single one.
            if (ChunkNames.Heroic.Concat(ChunkNames.Armored).Concat(ChunkNames.CottagesHeroic).Concat(ChunkNames.CottagesArmored)
                .Concat(ChunkNames.StreetHeroic).Concat(ChunkNames.StreetArmored).Contains(name))
                Assert.True(chunk.Enemies.Datas.Any(e => e.Phases.Count > 1), $"{name} has no enemy with several attack phases");
            // An equivalence, like the next line: a chunk that should have round bounds must have
            // exactly one record, and a chunk outside the set must not.
            Assert.True(round.Contains(name) == (chunk.RoundBounds.Count == 1), $"{name}: round bounds");
            Assert.True(straight.Contains(name) == (templates[0] == ContentTemplates.StreetRoot), $"{name}: street root");
        }
        // Exactly one lesson of the named type is required in each of these chunks; lessons of
        // other types beside it would not fail the check.
        Assert.Single(Read("Tutorial_Kill_01").Tutorials.Datas, t => t.Type == (int)TutorialType.KillEnemy);
        Assert.Single(Read("Tutorial_Explosion_01").Tutorials.Datas, t => t.Type == (int)TutorialType.Explosion);
        Assert.Single(Read("Tutorial_Hostage_01").Tutorials.Datas, t => t.Type == (int)TutorialType.Hostage);
        Assert.Single(Read("Tutorial_Armored_01").Tutorials.Datas, t => t.Type == (int)TutorialType.Armored);
        Assert.All(ChunkNames.EnergySphereTutorials, n => Assert.Single(Read(n).Tutorials.Datas, t => t.Type == (int)TutorialType.EnergySphere));
    }

    /// <summary>
    /// Asserts that the file exists and that the reader succeeded before handing the chunk out, so
    /// callers never work on null and a failure tells which step went wrong.
    /// </summary>
    private static ChunkFile Read(string name)
    {
        var path = ContentSetup.ChunkFile(name);
        Assert.True(File.Exists(path), $"the chunk file {name} is missing");
        var read = ChunkReader.Read(name, File.ReadAllBytes(path));
        Assert.True(read.Success, read.Error);
        return read.Chunk!;
    }

    /// <summary>
    /// Depth first, each object before its own children and without the starting one: for a root
    /// with children A and B, where A holds C, the order is A, C, B.
    /// </summary>
    private static IEnumerable<Transform> Descendants(Transform t) => t.Children.SelectMany(c => Descendants(c).Prepend(c));

    /// <summary>
    /// Climbs from the object hit to the top of the scene, because the collider may sit on a child
    /// of the slab that carries the floor tag. Returns false when no ancestor has it.
    /// </summary>
    private static bool OnFloor(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.Tag == Tags.Floor) return true;
        return false;
    }

    // The template the object at the index is built from, which must carry the component.
    private SceneObject Expect<T>(ChunkFile chunk, int index, string what) where T : class
    {
        // Checked before indexing, so a bad record is reported by its kind and index and not as an
        // out-of-range exception.
        Assert.True(index < chunk.Objects.Count, $"the {what} names object {index}, outside the chunk");
        var id = chunk.Objects[index].PrefabId;
        Assert.True(_config.TryGetPrefab(id, out var path), $"the {what} names object {index}, which has no template");
        // Instantiates a template on first use only; a chunk with twenty enemies of one template
        // builds it once. The component is looked for on the template, so the chunk itself need
        // not be built.
        if (!_templates.TryGetValue(path, out var template)) _templates[path] = template = AssetStore.Instantiate(path)!;
        Assert.True(template.GetComponent<T>() != null, $"the {what} names object {index} ({path}), which has no {typeof(T).Name}");
        return template;
    }
}
