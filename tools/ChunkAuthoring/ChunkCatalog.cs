/*
 * Turns each name in ChunkNames.All into chunk records, and on request into bytes. WriteAll calls
 * BuildAll, which reads the window pane entry once and then runs Define for each name; Define
 * picks a recipe by name and a Kit carries it out by adding objects to that chunk's ChunkBuilder.
 * Builder and pane entry are all the recipes share. A recipe must set the chunk's bounds before it
 * asks for a segment or a lesson, since the builder works those out from the route at once, while
 * enemy timing waits until Build.
 */
using System.Numerics;
using ChunkSaveSystem;
using Engine.Scene;
using Game;
using Game.Content;
using Game.Ragdoll;
using static BaseTutorial;
using static Game.Content.ContentTemplates;

namespace ChunkAuthoring;

/// <summary>
/// The definitions of every shipped chunk. Tower floors are squares of <see cref="FloorWidth"/> with three
/// bays a side; a facade is written as four strings of three bays (north, east, south, west):
/// W wall, G glazed window, O window without glass, - open bay.
/// </summary>
public static class ChunkCatalog
{
    /// <summary>
    /// Distance from the centre to the line the facade bays and roughly the pillars stand on: half
    /// a wall thickness in from the floor's edge.
    /// </summary>
    private const float _inside = FloorWidth / 2f - WallThickness / 2f;
    /// <summary>
    /// Distance from the centre at which figures and barrels stand by default. Crates, second
    /// barrels and hostage guards are offset from it, so moving it moves them together.
    /// </summary>
    private const float _standLine = 4.6f;

    /// <summary>
    /// Indexed by side: 0 north (+Z), 1 east (+X), 2 south (-Z), 3 west (-X). The order must match
    /// the switch in Bay and the facade strings in Shell.
    /// </summary>
    private static readonly float[] _sideYaw = { 0f, 90f, 180f, 270f };

    /// <summary>Builds the records of every chunk in <see cref="ChunkNames.All"/>, in that order.</summary>
    public static IReadOnlyList<(string Name, ChunkFile Chunk)> BuildAll(ChunkPrefabConfig config)
    {
        // One entry serves all chunks. The builder copies its values into a new record for each
        // unglazed window, so no chunk can change another's.
        var pane = PaneEntry();
        // ToList builds everything here and now, so a name without a recipe or a template without
        // an id stops the whole batch rather than yielding a partial list.
        return ChunkNames.All.Select(name => (name, Define(new ChunkBuilder(name, config), pane).Build())).ToList();
    }

    /// <summary>The bytes of every chunk, as the tool writes them.</summary>
    public static IReadOnlyList<(string Name, byte[] Bytes)> WriteAll(ChunkPrefabConfig config) =>
        BuildAll(config).Select(c => (c.Name, ChunkWriter.Write(c.Chunk))).ToList();

    // The window template's pane as the template places it, so a chunk switches it off without moving it.
    private static ChildTransformLinkExtension.ChildTransformData PaneEntry()
    {
        // The pane's offsets exist only on a live instance, so one is made just to be read; the
        // template must be registered before any chunk is built.
        var window = Engine.Resources.AssetStore.Instantiate(Window)
                     ?? throw new InvalidOperationException("The window template is not registered");
        try
        {
            // Relies on the pane being the first link of the window template. A template with
            // another child in that place would have that child switched off instead.
            var link = window.GetComponent<ChildTransformLink>()!.Links[0]!;
            var entry = new ChildTransformLinkExtension.ChildTransformData();
            entry.ReadFromTransform(link);
            return entry;
        }
        finally
        {
            // Runs even when reading the link throws, so the temporary window does not stay behind
            // in the scene.
            SceneObject.DestroyImmediate(window);
        }
    }

    /// <summary>
    /// Fills the builder and hands the same one back; the caller builds it. The order of cases has
    /// no effect on the output, which follows ChunkNames.All.
    /// </summary>
    private static ChunkBuilder Define(ChunkBuilder b, ChildTransformLinkExtension.ChildTransformData pane)
    {
        var kit = new Kit(b, pane);
        // Facades are given north, east, south, west, and tuples are (side, bay) with sides 0 to 3
        // and bays 0 to 2. So (2, 1) in Tower_Floor_01 is the middle bay of the south side, the O
        // in "GOG".
        switch (b.Name)
        {
            case "Tower_Entrance_01": kit.Entrance("WGW", "GWG", "G-G", "GWG", barrel: true); break;
            case "Tower_Entrance_02": kit.Entrance("GGG", "WOW", "O-O", "WOW", barrel: false); break;
            case "Tower_Floor_01": kit.Floor("GGG", "WGW", "GOG", "WGW", enemies: new[] { (0, 1), (2, 1), (1, 1) }); break;
            case "Tower_Floor_02": kit.Floor("OWO", "GGG", "WGW", "G-G", enemies: new[] { (0, 0), (0, 2), (3, 1) }, crates: new[] { (0, 1) }); break;
            // The floor's barrel stands at 4.6 in the middle east bay and BarrelBehind adds one at
            // 5.7 in the same bay, 1.1 apart. Keep both calls on the same bay.
            case "Tower_Floor_03": kit.Floor("G-G", "OGO", "GGG", "BOB", enemies: new[] { (0, 1), (1, 0), (1, 2), (3, 1) }, barrels: new[] { (1, 1) }); kit.BarrelBehind(1, 1); break;
            case "Tower_Floor_04": kit.Floor("WOW", "G-G", "OGO", "GGG", enemies: new[] { (2, 0), (2, 2), (1, 1) }, segment: true); break;
            case "Tower_Floor_05": kit.Floor("GGG", "O-O", "WGW", "OGO", enemies: new[] { (0, 0), (1, 0), (3, 2) }, crates: new[] { (1, 2) }); break;
            case "Tower_Floor_06": kit.Floor("O-O", "BGB", "G-G", "GOG", enemies: new[] { (0, 0), (0, 2), (2, 1), (3, 1) }, barrels: new[] { (2, 0) }); kit.BarrelBehind(2, 0); break;
            case "Tower_hstg_01": kit.HostageFloor("GOG", "WGW", "GGG", "WGW", hostageSide: 0); break;
            case "Tower_hstg_02": kit.HostageFloor("WGW", "O-O", "WGW", "GGG", hostageSide: 1); break;
            case "Tower_Boss_01": kit.BossFloor("G-G", "WGW", "G-G", "WGW"); break;
            case "Tower_Armored_01": kit.ArmoredFloor("GOG", "GWG", "GOG", "GWG"); break;
            case "Tower_Armored_02": kit.ArmoredFloor("O-O", "GGG", "WOW", "GGG"); break;
            case "Tower_Roof_01": kit.Roof(tank: true); break;
            case "Tower_Roof_02": kit.Roof(tank: false); break;
            // The array holds x positions, not bays. The front is the south side, whose bays run
            // towards -x, so the first letter of the string is the bay at +x.
            case "Street_Stretch_01": kit.Street("GOG", new[] { -4f, 0f }, barrel: false); break;
            case "Street_Stretch_02": kit.Street("O-O", new[] { -4f, 4f }, barrel: true); break;
            // The order of positions matters with three enemies: the second and third, at 4 and
            // -4, join the slow-motion segment, which is centred on the one at 4.
            case "Street_Stretch_03": kit.Street("GGO", new[] { 0f, 4f, -4f }, barrel: false); break;
            case "Street_hstg_01": kit.StreetSpecial("G-G", "hostage"); break;
            case "Street_Boss_01": kit.StreetSpecial("O-O", "boss"); break;
            case "Street_Armored_01": kit.StreetSpecial("GOG", "armored"); break;
            case "Street_Armored_02": kit.StreetSpecial("GGO", "armored"); break;
            case "Street_Roof_01": kit.StreetRoof(); break;
            // Enemies with y 0.2 stand on the cottage floor, those with y 0 on the ground outside.
            case "Cottage_Plot_01": kit.Cottage(new[] { new Vector3(-2f, 0.2f, 0.5f), new Vector3(5.5f, 0f, -3f) }, barrel: false); break;
            case "Cottage_Plot_02": kit.Cottage(new[] { new Vector3(2f, 0.2f, 1f), new Vector3(-5.5f, 0f, -2f) }, barrel: true); break;
            case "Cottage_Plot_03": kit.Cottage(new[] { new Vector3(0f, 0.2f, 0f), new Vector3(-5f, 0f, 4f), new Vector3(5f, 0f, 4f) }, barrel: false); break;
            case "Cottage_Plot_04": kit.Cottage(new[] { new Vector3(-2.5f, 0.2f, -1f), new Vector3(2.5f, 0.2f, -1f) }, barrel: true); break;
            case "Cottage_hstg_01": kit.CottageHostage(); break;
            case "Cottage_Boss_01": kit.CottageBoss(); break;
            case "Cottage_Armored_01": kit.CottageArmored(); break;
            case "Cottage_Roof_01": kit.CottageRoof(); break;
            case "Tutorial_Kill_01": kit.TutorialKill(); break;
            case "Tutorial_Explosion_01": kit.TutorialExplosion(); break;
            case "Tutorial_Hostage_01": kit.TutorialHostage(); break;
            case "Tutorial_Armored_01": kit.TutorialArmored(); break;
            case "Tutorial_event_An_midl_20": kit.TowerSphereTutorial(); break;
            case "Tutorial_event_An_cot_116": kit.CottageSphereTutorial(); break;
            case "Event_Easy_01": kit.Floor("GGG", "WOW", "GGG", "WOW", enemies: new[] { (0, 1), (2, 1) }); break;
            case "Event_Easy_02": kit.Floor("WOW", "GGG", "WOW", "GGG", enemies: new[] { (1, 1), (3, 1) }, crates: new[] { (1, 0) }); break;
            case "Event_Medium_01": kit.Floor("OGO", "G-G", "OGO", "G-G", enemies: new[] { (0, 0), (1, 1), (2, 2) }, barrels: new[] { (3, 1) }); break;
            case "Event_Medium_02": kit.Floor("G-G", "OGO", "G-G", "OGO", enemies: new[] { (0, 1), (1, 0), (3, 2) }, segment: true); break;
            case "Event_Hard_01": kit.ArmoredFloor("O-O", "O-O", "GGG", "GGG"); break;
            case "Event_Boss_01": kit.BossFloor("OGO", "G-G", "OGO", "G-G"); break;
            // A name added to ChunkNames.All needs a case here, or the build stops with this
            // message.
            default: throw new InvalidOperationException($"No definition for the chunk \"{b.Name}\"");
        }
        return b;
    }

    /// <summary>The pieces chunks are made of, placed in chunk coordinates.</summary>
    private sealed class Kit
    {
        /// <summary>
        /// Kit keeps no placement state of its own: whatever it places goes straight into this
        /// builder, and handles from one builder mean nothing in another.
        /// </summary>
        private readonly ChunkBuilder _b;
        private readonly ChildTransformLinkExtension.ChildTransformData _pane;

        public Kit(ChunkBuilder builder, ChildTransformLinkExtension.ChildTransformData pane) => (_b, _pane) = (builder, pane);

        /// <summary>
        /// These two values take effect only where route timing is off; elsewhere the builder
        /// replaces them from where the enemy stands. The other settings keep their defaults.
        /// </summary>
        private static EnemySettings Shooter(float attention, float shoot) => new() { AttentionPercent = attention, ShootPercent = shoot };

        /// <summary>
        /// Phases are (attention, start shoot, end shoot, shoot delta) in chunk progress. They rise
        /// without overlapping: the first ends at 0.45 before the second begins at 0.5.
        /// </summary>
        private static readonly EnemySettings _armored = new()
        {
            AttentionPercent = 0.15f, ShootPercent = 0.45f, IdleState = EnemyIdleState.StayAutomate, AimShootState = EnemyAimShootState.StayAutomate,
            AfterShootState = EnemyIdleState.StayAutomate, StunTime = 0.05f,
            Phases = new[] { (0.1f, 0.3f, 0.45f, 0.05f), (0.5f, 0.65f, 0.8f, 0.05f) },
        };

        /// <summary>
        /// Three phases spread over the chunk up to 0.95, against two for armoured guards. Gravity
        /// does not kill this figure, unlike the default enemy.
        /// </summary>
        private static readonly EnemySettings _boss = new()
        {
            AttentionPercent = 0.1f, ShootPercent = 0.3f, IdleState = EnemyIdleState.StayMiniGun, AimShootState = EnemyAimShootState.StayMiniGun,
            AfterShootState = EnemyIdleState.StayMiniGun, StunTime = 0.03f, KillByGravity = false,
            Phases = new[] { (0.05f, 0.2f, 0.35f, 0.04f), (0.4f, 0.5f, 0.65f, 0.04f), (0.7f, 0.8f, 0.95f, 0.04f) },
        };

        // Each chunk's arc starts on its own side and may add a turn when reached from another chunk,
        // so the route does not circle every floor alike.
        private static (float Extra, float Start) ArcOf(string name)
        {
            // A hand-written hash keeps the result the same on every run, which string.GetHashCode
            // does not promise in .NET. Renaming a chunk therefore changes its arc.
            var h = 0;
            foreach (var ch in name) h = h * 31 + ch;
            // The remainders below index arrays, so the value must not be negative, which a
            // wrapped product can be.
            h = Math.Abs(h);
            // The remainder by 4 picks the extra turn and the next three bits the start, so the
            // two vary independently. A hash of 45 gives 45 % 4 = 1, so 15 degrees, and 45 / 4 =
            // 11, 11 % 8 = 3, so 0.375.
            return (new[] { 0f, 15f, 30f, 20f }[h % 4], new[] { 0f, 0.125f, 0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f }[(h / 4) % 8]);
        }

        /// <summary>
        /// Without an axis the rig turns about the chunk's origin, which the builder also takes as
        /// the sign of a tower floor when it picks the pace; an axis off the origin means a
        /// cottage.
        /// </summary>
        private void Arc(Vector3? axis = null)
        {
            var (extra, start) = ArcOf(_b.Name);
            _b.RoundBounds(extra, start, axis);
        }

        // The cottage rig turns about the cottage's point, which lies off the chunk's origin by the layout's chunk offset.
        private static readonly Vector3 _cottageAxis = new(0f, 0f, 2f);

        // One tower floor's slab, corner pillars, lift core and facade bays.
        public void Shell(string north, string east, string south, string west)
        {
            // The hand-made opening levels keep a plain arc and their authored attack timing, as their lessons
            // were balanced on them; every other floor's enemies fire where the rig faces them.
            if (_b.Name.StartsWith("Tutorial_", StringComparison.Ordinal))
            {
                // No extra turn and a start of zero, in place of the values hashed from the name.
                _b.RoundBounds();
                // Makes Build write the declared attention and shoot points unchanged. Lesson
                // starts are still worked out from where the rig faces the target.
                _b.RouteTiming = false;
            }
            else Arc();
            // Tower floors can stand in a street too, so they also carry the street's span.
            _b.StreetRoot(home: false);
            // The slab's top, at SlabThickness, is the height at which the figures, crates and
            // barrels of a floor are placed.
            _b.Place(FloorSlab, Vector3.Zero);
            _b.Place(Core, Vector3.Zero);
            Props(new Vector3(0f, SlabThickness + 1.7f, -1.5f), 180f, new Vector3(2.4f, SlabThickness, -2.4f));
            // The two loops give the four corners, each pillar 0.1 further in than the line of the
            // bays.
            foreach (var x in new[] { -1f, 1f })
            foreach (var z in new[] { -1f, 1f })
                _b.Place(Pillar, new Vector3(x * (_inside - 0.1f), 0f, z * (_inside - 0.1f)));
            // This order gives each string its side number, so it has to agree with Bay.
            var sides = new[] { north, east, south, west };
            for (var s = 0; s < 4; s++)
            {
                // Checked before the side's first bay is placed, since a shorter string would fail
                // on indexing and a longer one would lose its tail unnoticed.
                if (sides[s].Length != 3) throw new ArgumentException($"A side has three bays: \"{sides[s]}\"");
                for (var k = 0; k < 3; k++)
                {
                    var (pos, yaw) = Bay(s, k, _inside);
                    // Windows are placed late, so Build moves them behind the other objects in the
                    // table. Handles stay valid, because Build maps them to the final indices.
                    switch (sides[s][k])
                    {
                        case 'W': _b.Place(Wall, pos, yaw); break;
                        // B is a further letter beside the four in the class's key: a wall from
                        // the breakable content.
                        case 'B': _b.Place(BreakableContent.BreakableWall, pos, yaw); break;
                        case 'G': _b.Window(pos, yaw); break;
                        case 'O': _b.Window(pos, yaw, glass: false, pane: _pane); break;
                        case '-': break;
                        default: throw new ArgumentException($"Unknown bay '{sides[s][k]}'");
                    }
                }
            }
        }

        // A point on a side's bay at a distance from the centre, and the yaw that faces out of that side.
        private static (Vector3 Position, float Yaw) Bay(int side, int bay, float distance, float y = 0f)
        {
            // Offset along the side, with bay 1 in the middle: bay 0 gives -BayWidth, bay 2 gives
            // +BayWidth.
            var u = (bay - 1) * BayWidth;
            // Each case is the one before turned 90 degrees about Y, so bays run the same way
            // round on every side. South bay 0 has u = -BayWidth and lands at x = +BayWidth, z =
            // -distance.
            var p = side switch
            {
                0 => new Vector3(u, y, distance),
                1 => new Vector3(distance, y, -u),
                2 => new Vector3(-u, y, -distance),
                _ => new Vector3(-distance, y, u),
            };
            // The last case above takes any other number, but this lookup throws for a side
            // outside 0 to 3.
            return (p, _sideYaw[side]);
        }

        /// <summary>
        /// Feet go on top of the slab and the figure faces out through its bay. Without settings
        /// the builder uses EnemySettings.Default.
        /// </summary>
        private ObjectHandle EnemyAt(int side, int bay, EnemySettings? settings = null, string template = ContentTemplates.EnemyFigure, float distance = _standLine)
        {
            var (pos, yaw) = Bay(side, bay, distance, SlabThickness);
            return _b.Enemy(pos, yaw, settings, template);
        }

        /// <summary>
        /// Shell comes first because it sets the bounds that the segment at the end needs. Crates
        /// and barrels may be left out, which places none.
        /// </summary>
        public void Floor(string n, string e, string s, string w, (int Side, int Bay)[] enemies,
            (int Side, int Bay)[]? crates = null, (int Side, int Bay)[]? barrels = null, bool segment = false)
        {
            Shell(n, e, s, w);
            var placed = new List<ObjectHandle>();
            for (var i = 0; i < enemies.Length; i++)
            {
                var (side, bay) = enemies[i];
                // Authored points rise with the index: 0.1 and 0.35 for the first enemy, 0.3 and
                // 0.5 for the second, 0.7 and 0.8 for the fourth. Only the fourth is left out on
                // easy, so the order of the list decides who that is.
                var settings = Shooter(0.1f + 0.2f * i, 0.35f + 0.15f * i) with { SkipOnEasy = i == 3 };
                placed.Add(EnemyAt(side, bay, settings));
            }
            foreach (var (side, bay) in crates ?? Array.Empty<(int, int)>())
            {
                // At 5.2 from the centre the crate is between the facade and an enemy in the same
                // bay.
                var (pos, yaw) = Bay(side, bay, _standLine + 0.6f, SlabThickness);
                _b.Place(Crate, pos, yaw);
            }
            foreach (var (side, bay) in barrels ?? Array.Empty<(int, int)>())
            {
                var (pos, _) = Bay(side, bay, _standLine, SlabThickness);
                _b.Barrel(pos);
            }
            // The segment is centred on where the first enemy is faced and linked to the first
            // two. It runs from 0.1 before that progress to 0.08 after, held within 0.01 to 0.99.
            if (segment && placed.Count >= 2) _b.SegmentAround(placed[0], placed[1]);
        }

        // Decor that shots and blasts move: a picture hung with its back on a wall, and a chair on the floor.
        private void Props(Vector3 picture, float pictureYaw, Vector3 chair)
        {
            _b.Place(PropTemplates.Picture, picture, pictureYaw);
            _b.Place(PropTemplates.Chair, chair, 35f);
        }

        // A second barrel a step nearer the facade than a floor's barrel in that bay: close enough to chain.
        public void BarrelBehind(int side, int bay) => _b.Barrel(Bay(side, bay, _standLine + 1.1f, SlabThickness).Position);

        /// <summary>
        /// An ordinary floor with two enemies, plus a flier and two guards outside the south side.
        /// Everything on the ground uses GroundDepth as its height, not SlabThickness.
        /// </summary>
        public void Entrance(string n, string e, string s, string w, bool barrel)
        {
            // The ground rests on the chunk's origin, so the floor above stacks on the walls' tops.
            _b.Place(Ground, new Vector3(0f, GroundDepth, 0f));
            Floor(n, e, s, w, enemies: new[] { (0, 1), (1, 0) });
            // A jet-pack guard circles the entrance.
            _b.Flying(new Vector3(7.5f, 4f, -7.5f), 225f, new Vector3(-3f, 1.5f, 0f));
            // Guards on the ground by the door.
            _b.Enemy(new Vector3(-2.5f, GroundDepth, -8f), 180f, Shooter(0.6f, 0.85f));
            _b.Enemy(new Vector3(2.5f, GroundDepth, -8.5f), 200f, Shooter(0.65f, 0.9f));
            if (barrel) _b.Barrel(new Vector3(0f, GroundDepth, -9.5f));
        }

        /// <summary>
        /// Places a hostage in the middle bay of the given side with a guard behind, and one more
        /// enemy on each of two other sides.
        /// </summary>
        public void HostageFloor(string n, string e, string s, string w, int hostageSide)
        {
            Shell(n, e, s, w);
            var (hostagePos, yaw) = Bay(hostageSide, 1, _standLine, SlabThickness);
            _b.Hostage(hostagePos, yaw);
            var (guardPos, _) = Bay(hostageSide, 1, _standLine - 1.1f, SlabThickness);
            // The cross product with the up axis gives a level direction along the side, whichever
            // side it is. For side 0 the hostage is at z 4.6, the direction is +x, and the guard
            // ends up at x 0.6, z 3.5: behind the hostage and beside it.
            _b.Enemy(guardPos + Vector3.Normalize(Vector3.Cross(Vector3.UnitY, hostagePos)) * 0.6f, yaw,
                Shooter(0.3f, 0.55f) with { IdleState = EnemyIdleState.AimHostage });
            // Wraps round the four sides: with the hostage on side 1 these two enemies go to sides
            // 3 and 2.
            EnemyAt((hostageSide + 2) % 4, 0, Shooter(0.55f, 0.75f));
            EnemyAt((hostageSide + 1) % 4, 2, Shooter(0.15f, 0.4f));
        }

        public void BossFloor(string n, string e, string s, string w)
        {
            Shell(n, e, s, w);
            var boss = EnemyAt(0, 1, _boss, ContentTemplates.BossFigure);
            // Needs the bounds Shell has set, as the segment's span is computed during this call.
            _b.SegmentAround(boss);
            EnemyAt(2, 0, Shooter(0.2f, 0.5f));
            EnemyAt(2, 2, Shooter(0.6f, 0.8f));
            _b.Barrel(Bay(1, 1, _standLine, SlabThickness).Position);
        }

        public void ArmoredFloor(string n, string e, string s, string w)
        {
            Shell(n, e, s, w);
            EnemyAt(0, 1, _armored, ContentTemplates.ArmoredFigure);
            EnemyAt(1, 0, Shooter(0.25f, 0.5f));
            // The with expression makes a copy, so the shared armoured settings stay as they are.
            // This guard gets one later phase in place of the two.
            EnemyAt(2, 2, _armored with { AttentionPercent = 0.5f, ShootPercent = 0.75f, Phases = new[] { (0.5f, 0.6f, 0.75f, 0.05f) } }, ContentTemplates.ArmoredFigure);
            EnemyAt(3, 1, Shooter(0.7f, 0.9f) with { SkipOnEasy = true });
        }

        /// <summary>
        /// Has no enemies and, unlike a floor, no street span: only round bounds and scenery. The
        /// flag chooses between a water tank and a crate.
        /// </summary>
        public void Roof(bool tank)
        {
            Arc();
            _b.Place(RoofSlab, Vector3.Zero);
            _b.Place(RoofHut, new Vector3(-2.5f, 0.4f, 2f));
            if (tank) _b.Place(WaterTank, new Vector3(3f, 0.4f, -2.5f));
            else _b.Place(Crate, new Vector3(3f, 0.4f, -3f), 20f);
        }

        // A shop front along the street: the building's open face looks down -Z onto the road.
        public void Street(string front, float[] enemiesAt, bool barrel)
        {
            // Marks the street as the chunk's home mode, so facing and enemy timing follow the
            // straight span even though the next call adds round bounds as well.
            _b.StreetRoot();
            Arc();
            _b.Place(Road, new Vector3(0f, 0f, -_inside - 4.2f));
            _b.Place(FloorSlab, Vector3.Zero);
            Props(new Vector3(0f, SlabThickness + 1.7f, _inside - WallThickness / 2f), 180f, new Vector3(1.5f, SlabThickness, 1.5f));
            foreach (var x in new[] { -1f, 1f })
            foreach (var z in new[] { -1f, 1f })
                _b.Place(Pillar, new Vector3(x * (_inside - 0.1f), 0f, z * (_inside - 0.1f)));
            // Same side order as in Shell, with the caller's string as the south side. The switch
            // below has no case for '-', which leaves that bay open.
            var back = new[] { "WWW", "BGW", front, "WGB" };
            for (var s = 0; s < 4; s++)
            for (var k = 0; k < 3; k++)
            {
                var (pos, yaw) = Bay(s, k, _inside);
                switch (back[s][k])
                {
                    case 'W': _b.Place(Wall, pos, yaw); break;
                    case 'B': _b.Place(BreakableContent.BreakableWall, pos, yaw); break;
                    case 'G': _b.Window(pos, yaw); break;
                    case 'O': _b.Window(pos, yaw, glass: false, pane: _pane); break;
                }
            }
            var inside = new List<ObjectHandle>();
            // Authored points are 0.15 and 0.45 for the first, 0.4 and 0.65 for the second, 0.65
            // and 0.85 for the third.
            for (var i = 0; i < enemiesAt.Length; i++)
                inside.Add(_b.Enemy(new Vector3(enemiesAt[i], SlabThickness, -_standLine), 180f, Shooter(0.15f + 0.25f * i, 0.45f + 0.2f * i)));
            // A guard out on the road at height 0, placed relative to the first position, so the
            // array must hold at least one.
            _b.Enemy(new Vector3(enemiesAt[0] + 2f, 0f, -_inside - 2.5f), 180f, Shooter(0.5f, 0.8f));
            // The first enemy stays out of the segment; the second sets its centre.
            if (enemiesAt.Length >= 3) _b.SegmentAround(inside[1], inside[2]);
            // The jet-pack guard flies along with the rig (its local -x is the street's +x), so it stays in view.
            if (barrel) _b.Flying(new Vector3(-2f, 4.5f, -_inside - 3f), 180f, new Vector3(-4f, 0f, 0f));
            // Lies 1.2 along and 1 nearer the front than the road guard, about 1.56 away from him.
            // Without a barrel the street has no flier either.
            if (barrel) _b.Barrel(new Vector3(enemiesAt[0] + 3.2f, 0f, -_inside - 1.5f));
        }

        // A street building with a hostage, a boss or armoured guards at its front.
        public void StreetSpecial(string front, string kind)
        {
            // Enemies at -4 and 4 leave the middle free for the special figure. Two are too few
            // for Street's own segment, so the boss's is the only one.
            Street(front, new[] { -4f, 4f }, barrel: false);
            var at = new Vector3(0f, SlabThickness, -_standLine);
            switch (kind)
            {
                case "hostage":
                    _b.Hostage(at, 180f);
                    // Far enough from the hostage that a careful shot at the guard spares it.
                    _b.Enemy(at + new Vector3(1.4f, 0f, 0.6f), 180f, Shooter(0.3f, 0.55f) with { IdleState = EnemyIdleState.AimHostage });
                    break;
                case "boss":
                    _b.SegmentAround(_b.Enemy(at, 180f, _boss, ContentTemplates.BossFigure));
                    break;
                // Any kind other than "hostage" and "boss" ends here, including "armored".
                default:
                    _b.Enemy(at, 180f, _armored, ContentTemplates.ArmoredFigure);
                    break;
            }
        }

        /// <summary>
        /// Scenery only: nothing here is timed or faced, so no bounds are set.
        /// </summary>
        public void StreetRoof()
        {
            _b.Place(RoofSlab, Vector3.Zero);
            _b.Place(WaterTank, new Vector3(2.5f, 0.4f, 2f));
        }

        /// <summary>
        /// The flag chooses one of two extras: true places a barrel, at barrelAt or a default
        /// point, and false places a flier instead and ignores barrelAt.
        /// </summary>
        public void Cottage(Vector3[] enemies, bool barrel, Vector3? barrelAt = null)
        {
            // Comes before the segment below, which reads this axis to find where its first enemy
            // is faced.
            Arc(_cottageAxis);
            _b.Place(Ground, Vector3.Zero);
            _b.Place(ContentTemplates.Cottage, Vector3.Zero);
            // On the back wall inside, and a chair by it.
            Props(new Vector3(0f, 1.7f, 2.9f), 180f, new Vector3(2.6f, 0.2f, 1.8f));
            var placed = new List<ObjectHandle>();
            for (var i = 0; i < enemies.Length; i++)
                placed.Add(_b.Enemy(enemies[i], 180f, Shooter(0.2f + 0.25f * i, 0.5f + 0.2f * i)));
            if (barrel) _b.Barrel(barrelAt ?? new Vector3(-6f, 0f, -5f));
            // With three enemies the second and third share the segment, as in a street.
            if (placed.Count >= 3) _b.SegmentAround(placed[1], placed[2]);
            if (!barrel) _b.Flying(new Vector3(6f, 5f, 6f), 200f, new Vector3(-4f, 1f, 0f));
        }

        /// <summary>
        /// Lays out the house itself instead of calling Cottage, so it has no picture, chair,
        /// barrel or flier. The guard stands behind the hostage, as both face -Z.
        /// </summary>
        public void CottageHostage()
        {
            Arc(_cottageAxis);
            _b.Place(Ground, Vector3.Zero);
            _b.Place(ContentTemplates.Cottage, Vector3.Zero);
            _b.Hostage(new Vector3(0f, 0.2f, 0.5f), 180f);
            _b.Enemy(new Vector3(0.7f, 0.2f, 1.3f), 180f, Shooter(0.3f, 0.55f) with { IdleState = EnemyIdleState.AimHostage });
            _b.Enemy(new Vector3(-5.5f, 0f, -3f), 180f, Shooter(0.6f, 0.8f));
        }

        public void CottageBoss()
        {
            Arc(_cottageAxis);
            _b.Place(Ground, Vector3.Zero);
            _b.Place(ContentTemplates.Cottage, Vector3.Zero);
            // The boss stands on the ground before the house, at height 0, and the segment is
            // centred on where the rig faces him.
            _b.SegmentAround(_b.Enemy(new Vector3(0f, 0f, -5f), 180f, _boss, ContentTemplates.BossFigure));
            _b.Enemy(new Vector3(-2.5f, 0.2f, 0f), 180f, Shooter(0.5f, 0.7f));
            _b.Barrel(new Vector3(5.5f, 0f, -4f));
        }

        public void CottageArmored()
        {
            Arc(_cottageAxis);
            _b.Place(Ground, Vector3.Zero);
            _b.Place(ContentTemplates.Cottage, Vector3.Zero);
            // Before the door: inside, the doorway shows it over too short an arc to wear its armour down before it fires.
            _b.Enemy(new Vector3(0f, 0f, -4.6f), 180f, _armored, ContentTemplates.ArmoredFigure);
            _b.Enemy(new Vector3(6f, 0f, 2f), 200f, Shooter(0.6f, 0.85f));
        }

        // Cottage levels build no roof; the entry only closes the level's list.
        public void CottageRoof() => Arc(_cottageAxis);

        /// <summary>
        /// This name turns route timing off in Shell, so the target's authored 0.9 holds and the
        /// shot comes late. The lesson starts where he is faced, but not before 0.1.
        /// </summary>
        public void TutorialKill()
        {
            Shell("GOG", "WGW", "GGG", "WGW");
            var target = EnemyAt(0, 1, Shooter(0.3f, 0.9f));
            _b.Tutorial(TutorialType.KillEnemy, target);
        }

        public void TutorialExplosion()
        {
            Shell("O-O", "WGW", "GGG", "WGW");
            EnemyAt(0, 0, Shooter(0.3f, 0.9f));
            EnemyAt(0, 2, Shooter(0.3f, 0.9f));
            // The barrel sits in the open middle bay between the two enemies, and the lesson below
            // aims at it rather than at either of them.
            var barrel = _b.Barrel(Bay(0, 1, _standLine, SlabThickness).Position);
            _b.Tutorial(TutorialType.Explosion, barrel);
        }

        public void TutorialHostage()
        {
            Shell("GOG", "WGW", "GGG", "WGW");
            var (pos, yaw) = Bay(0, 1, _standLine, SlabThickness);
            _b.Hostage(pos, yaw);
            // The offset puts the guard behind the hostage and to one side, which holds for the
            // north side only; another side would need it turned. The lesson targets the guard.
            var guard = _b.Enemy(pos + new Vector3(0.8f, 0f, -0.9f), yaw, Shooter(0.3f, 0.9f) with { IdleState = EnemyIdleState.AimHostage });
            _b.Tutorial(TutorialType.Hostage, guard);
        }

        // The energy-sphere lessons: a floor, or a cottage, with a sphere in front of the first enemies.
        public void TowerSphereTutorial()
        {
            Floor("GOG", "WGW", "G-G", "WGW", enemies: new[] { (0, 0), (0, 2), (1, 1) });
            // Goes after Floor, because the lesson's start is fixed here: 0.08 before the sphere
            // is faced, but not below 0.02. The sphere stands in the open middle bay of the south
            // side.
            _b.EnergySphere(Bay(2, 1, _standLine, SlabThickness).Position);
        }

        public void CottageSphereTutorial()
        {
            // Before the front wall, within reach of the guard inside.
            Cottage(new[] { new Vector3(-2f, 0.2f, 0.5f), new Vector3(5.5f, 0f, -3f) }, barrel: true, barrelAt: new Vector3(-2.5f, 0f, -4f));
            // Cottage does not look at the name as Shell does, so this lesson keeps route timing
            // and an arc hashed from its name.
            _b.EnergySphere(new Vector3(3.5f, 0f, -5f));
        }

        public void TutorialArmored()
        {
            Shell("G-G", "WGW", "GGG", "WGW");
            // The guard keeps both authored phases, since route timing is off here, and stands in
            // the open middle bay.
            var armored = EnemyAt(0, 1, _armored, ContentTemplates.ArmoredFigure);
            _b.Tutorial(TutorialType.Armored, armored);
            _b.Place(ContentTemplates.ArmoredTutorial, Vector3.Zero);
        }
    }
}
