using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Game.Content;
using Game.Loading;

namespace Desktop;

/// <summary>The first scene: the game's name and a progress bar over a dark backdrop, run by the loading controller.</summary>
internal static class LoadingScene
{
    public const string Name = "LoadingScene";

    private static readonly Color _backdrop = new(0.07f, 0.09f, 0.13f);
    private static readonly Color _track = new(0.18f, 0.22f, 0.30f);
    private static readonly Color _fill = new(0.98f, 0.72f, 0.20f);

    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Camera", scene) { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().BackgroundColor = _backdrop;

        var canvas = UiNode.CreateCanvas("LoadingCanvas", scene);
        var root = canvas.RectTransform;

        var title = UiNode.Create("Title", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 160f), new Vector2(900f, 200f))
            .SceneObject.AddComponent<Text>();
        title.Value = "GUNSHIP";
        title.FontSize = 140f;
        title.Horizontal = HorizontalAlign.Center;
        title.Vertical = VerticalAlign.Middle;

        var track = UiNode.Create("Bar", root, new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(760f, 44f));
        track.SceneObject.AddComponent<Image>().Color = _track;
        var fill = UiNode.Stretched("Fill", track, 6f, 6f, 6f, 6f).SceneObject.AddComponent<Image>();
        fill.Color = _fill;
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;

        var controller = new SceneObject("LoadingController", scene).AddComponent<LoadingController>();
        controller.fill_image = fill;
        controller.SceneObject.AddComponent<TemplatesAfterFirstFrame>();
        if (WarmsFirstRun) controller.SceneObject.AddComponent<FirstRunWarmup>();
    }

    /// <summary>Whether the bar readies the first level's paths; a headless run shows no frame to keep short.</summary>
    internal static bool WarmsFirstRun { get; set; } = true;

    /// <summary>
    /// Runs once, on this thread, the first-run paths the gameplay scene's first frames would otherwise pay
    /// for (type set-up, generic code over value types, first use of the config caches, chunk builds, the
    /// driver's first draw), then throws their results away. One piece every few frames of the bar, all done
    /// well within its 2 s even at 30 frames a second; it draws no random number, saves nothing, and puts back
    /// the scene links it touches.
    /// </summary>
    private sealed class FirstRunWarmup : Component
    {
        private int _frames;
        private SceneObject? _drawn;

        // One chunk of each role and mode: each brings templates and block kinds of its own.
        private static readonly string[] _warmChunks =
        [
            ChunkNames.Entrances[0], ChunkNames.Middles[0], ChunkNames.Hostage[0], ChunkNames.Heroic[0], ChunkNames.Armored[0],
            ChunkNames.TowerRoofs[0], ChunkNames.Tutorials[1], ChunkNames.EnergySphereTutorial,
            ChunkNames.StreetStretches[0], ChunkNames.StreetHostage[0], ChunkNames.StreetHeroic[0], ChunkNames.StreetArmored[0], ChunkNames.StreetRoofs[0],
            ChunkNames.Cottages[0], ChunkNames.CottagesHostage[0], ChunkNames.CottagesHeroic[0], ChunkNames.CottagesArmored[0],
            ChunkNames.CottageEnergySphereTutorial,
        ];

        private const int _firstChunkFrame = 24;
        private const int _chunkFrames = 2;
        private static readonly int _collectFrame = _firstChunkFrame + _warmChunks.Length * _chunkFrames;

        protected override void Update()
        {
            ++_frames;
            var chunk = (_frames - _firstChunkFrame) / _chunkFrames;
            if (_frames >= _firstChunkFrame && (_frames - _firstChunkFrame) % _chunkFrames == 0 && chunk < _warmChunks.Length)
                WarmChunk(_warmChunks[chunk]);
            if (_frames == _collectFrame)
            {
                // Everything loaded so far lives for the whole run: one full collection now, while the bar
                // runs, spares the level's first frames the first collection of a heap grown this big.
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                Enabled = false;
            }
            switch (_frames)
            {
                case 6:
                    SceneObject.DestroyImmediate(Engine.Resources.AssetStore.Instantiate(Game.Content.ShieldTemplate.Path));
                    break;
                case 10:
                    SceneObject.DestroyImmediate(Game.Content.Figures.Build("WarmFigure", Layers.Default, SceneObject.Untagged,
                        new Game.Content.Figures.Outfit(Color.White, Color.White, Color.White, Color.White), Game.Content.Figures.ArmPose.Aim));
                    break;
                case 14:
                    WarmPlayerFigure();
                    break;
                case 20:
                    WarmCameraHolder();
                    break;
                case 22:
                    _drawn = WarmDraw(SceneObject.Scene);
                    break;
                case 23:
                    if (_drawn != null) SceneObject.DestroyImmediate(_drawn);
                    WarmLevelStartReads();
                    break;
            }
        }

        // Builds the player figure, dressed in the saved outfit with its gun and shield, and destroys it.
        private static void WarmPlayerFigure()
        {
            var holder = global::SceneLinks.WeaponHolder;
            var figure = Engine.Resources.AssetStore.Instantiate(Game.Content.CombatTemplates.PlayerFigure);
            SceneObject.DestroyImmediate(figure);
            global::SceneLinks.WeaponHolder = holder;
        }

        // A chunk built and merged as a level's floor is, then destroyed before any of it starts: the first
        // build reads every block kind, makes the templates and merges meshes for the first time.
        private static void WarmChunk(string name)
        {
            if (GlobalSettings.GetChunkPrefabConfig() == null) return;
            var asset = Engine.Resources.AssetStore.Load<Engine.Resources.TextAsset>(ChunkNames.ResourcePath(name));
            var root = new SceneObject("WarmChunk");
            Game.LevelGenerator.BuildChunk(asset, root.Transform);
            SceneObject.DestroyImmediate(root);
        }

        // What the level's start reads and works out before its first floor, each result thrown away: the
        // stage's draw with a stand-in for the random numbers, the booster and try-gun tables, the records
        // of the remote level tables. Only reads: nothing is drawn from the generator or saved.
        private static void WarmLevelStartReads()
        {
            var level = Math.Max(1, Var.CurrentLevel);
            var hard = GlobalSettings.GetCountHardLevelsInStage(level);
            _ = Game.StageStructureManager.DrawStructure(Game.StageStructureManager.LevelsOnStage, hard, (min, _) => min);
            _ = Var.StageStructure;
            _ = Var.CottageOverrideLevels;
            _ = new BoosterManager();
            _ = GlobalSettings.GetWeaponBoosterMappings();
            _ = GlobalSettings.GetTryGunSequence();
            _ = JsonHelper.FromJson<Game.Configs.OverriddenLevelsConfig.OverriddenLevel>(
                """{"config":[{"level":1,"type":"simple","chunks":["x"],"roof":"x","bonuslevel":"","world":""}]}""");
            _ = JsonHelper.FromJson<Game.Configs.BonusLevel>("""{"config":[{"id":"x"}]}""");
        }

        // The graphics driver readies its shaders for lit geometry on the first draw of any (a tenth of a frame
        // in software); a cube around the camera is drawn and shows nothing, its faces all turned away.
        private static SceneObject? WarmDraw(Scene? scene)
        {
            var camera = Camera.Main;
            if (camera == null) return null;
            var cube = new SceneObject("WarmDraw", scene);
            cube.Transform.Position = camera.Transform.Position;
            cube.AddComponent<MeshRenderer>().Color = _backdrop;
            return cube;
        }

        // The camera holder's animations and an animator playing them, without a camera or its links.
        private static void WarmCameraHolder()
        {
            var warm = new SceneObject("WarmCameraHolder");
            warm.SetActive(false);
            warm.AddComponent<Engine.Animation.Animator>().Controller = Game.Content.RigAnimations.CameraHolder();
            SceneObject.DestroyImmediate(warm);
        }
    }

    /// <summary>
    /// Registers the game's templates (the scene fader among them, needed by the switch) once the first
    /// frame has been shown: their set-up takes a tenth of a second that the first picture need not wait for.
    /// A frame later it takes the game's sounds from their worker (made there since launch), so the
    /// gameplay scene's load never waits for them; the bar's fixed time has room for both.
    /// </summary>
    private sealed class TemplatesAfterFirstFrame : Component
    {
        private int _frames;

        protected override void Update()
        {
            ++_frames;
            if (_frames == 2) ContentTemplates.RegisterAll();
            if (_frames < 3) return;
            _ = Game.Audio.SoundSynth.All;
            Enabled = false;
        }
    }
}
