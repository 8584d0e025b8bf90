using System.Numerics;
using ChunkSaveSystem;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game.Ragdoll;

namespace Game.Content;

/// <summary>
/// The game's chunk templates, built from primitives and registered by path. Sizes: a tower floor is
/// <see cref="FloorHeight"/> high and <see cref="FloorWidth"/> across, built from bays of <see cref="BayWidth"/>;
/// every building piece has its origin at the bottom centre of its outer face line.
/// </summary>
public static class ContentTemplates
{
    public const float FloorHeight = 3f;
    public const float FloorWidth = 12f;
    public const float BayWidth = 4f;
    public const float SlabThickness = 0.3f;
    public const float WallThickness = 0.25f;
    public const float GroundDepth = 0.2f;

    public const string FloorSlab = "Templates/Building/FloorSlab";
    public const string Wall = "Templates/Building/Wall";
    public const string Window = "Templates/Building/Window";
    public const string Pillar = "Templates/Building/Pillar";
    public const string Core = "Templates/Building/Core";
    public const string Crate = "Templates/Props/Crate";
    public const string RoofSlab = "Templates/Building/RoofSlab";
    public const string RoofHut = "Templates/Building/RoofHut";
    public const string WaterTank = "Templates/Building/WaterTank";
    public const string Ground = "Templates/Ground/Ground";
    public const string Road = "Templates/Ground/Road";
    public const string Cottage = "Templates/Cottage/Cottage";
    public const string ExplosiveBarrel = "Templates/Props/ExplosiveBarrel";
    public const string EnemyFigure = "Templates/Characters/Enemy";
    public const string HostageFigure = "Templates/Characters/Hostage";
    public const string ArmoredFigure = "Templates/Characters/ArmoredEnemy";
    public const string BossFigure = "Templates/Characters/BossEnemy";
    public const string FlyingFigure = "Templates/Characters/FlyingEnemy";
    public const string StreetRoot = "Templates/Roots/StreetChunk";
    public const string EnergySphere = "Templates/Props/EnergySphere";
    public const string ArmoredTutorial = "Templates/Tutorials/ArmoredTutorial";

    /// <summary>The span a street building is flown along, in its local x, and where in it the rig starts.</summary>
    public const float StreetSpanMin = -7f;
    public const float StreetSpanMax = 7f;
    // From the building's left edge, so its enemies come into view one after another as the rig slides.
    public const float StreetSpanStart = -7f;

    /// <summary>Where within the span, 0 to 1, the rig starts.</summary>
    public const float StreetSpanStartFraction = (StreetSpanStart - StreetSpanMin) / (StreetSpanMax - StreetSpanMin);

    /// <summary>Every template path this class registers.</summary>
    public static readonly string[] All =
    {
        FloorSlab, Wall, Window, Pillar, Core, Crate, RoofSlab, RoofHut, WaterTank, Ground, Road, Cottage,
        ExplosiveBarrel, EnemyFigure, HostageFigure, ArmoredFigure, BossFigure, FlyingFigure, StreetRoot, EnergySphere,
        ArmoredTutorial,
    };

    private static readonly Color _concrete = new(0.72f, 0.7f, 0.66f);
    private static readonly Color _slab = new(0.55f, 0.54f, 0.52f);
    private static readonly Color _frame = new(0.35f, 0.36f, 0.38f);
    private static readonly Color _glass = new(0.55f, 0.75f, 0.85f, 0.35f);

    /// <summary>Registers every template with the asset store.</summary>
    public static void RegisterAll()
    {
        AssetStore.RegisterTemplate(FloorSlab, BuildFloorSlab);
        AssetStore.RegisterTemplate(Wall, BuildWall);
        AssetStore.RegisterTemplate(Window, BuildWindow);
        AssetStore.RegisterTemplate(Pillar, BuildPillar);
        AssetStore.RegisterTemplate(Core, BuildCore);
        AssetStore.RegisterTemplate(Crate, BuildCrate);
        AssetStore.RegisterTemplate(RoofSlab, BuildRoofSlab);
        AssetStore.RegisterTemplate(RoofHut, BuildRoofHut);
        AssetStore.RegisterTemplate(WaterTank, BuildWaterTank);
        AssetStore.RegisterTemplate(Ground, BuildGround);
        AssetStore.RegisterTemplate(Road, BuildRoad);
        AssetStore.RegisterTemplate(Cottage, BuildCottage);
        AssetStore.RegisterTemplate(ExplosiveBarrel, BuildExplosiveBarrel);
        AssetStore.RegisterTemplate(EnemyFigure, BuildEnemy);
        AssetStore.RegisterTemplate(HostageFigure, BuildHostage);
        AssetStore.RegisterTemplate(ArmoredFigure, BuildArmored);
        AssetStore.RegisterTemplate(BossFigure, BuildBoss);
        AssetStore.RegisterTemplate(FlyingFigure, BuildFlying);
        // The looks the figures wear: part sets, outfit parts and boss models.
        SkinTemplates.RegisterAll();
        AssetStore.RegisterTemplate(StreetRoot, BuildStreetRoot);
        AssetStore.RegisterTemplate(EnergySphere, BuildEnergySphere);
        AssetStore.RegisterTemplate(ArmoredTutorial, BuildArmoredTutorial);
        // Not chunk content: the worlds' backdrops, the mark over an enemy about to shoot, and the fader every scene switch goes through.
        Backdrops.RegisterAll();
        AssetStore.RegisterTemplate(KillableFigure.ExclamationMark, KillableFigure.BuildExclamationMark);
        AssetStore.RegisterTemplate(SceneLoader.TemplatePath, BuildSceneLoader);
        CombatTemplates.RegisterAll();
        KillCameraTemplates.RegisterAll();
        ExplosionTemplates.RegisterAll();
        ProjectileTemplates.RegisterAll();
        PropTemplates.RegisterAll();
        BreakableContent.RegisterAll();
        // Last, so a weapon's own pooled objects registered above are kept.
        PoolTemplates.RegisterAll();
    }

    private static SceneObject BuildSceneLoader()
    {
        var obj = new SceneObject("SceneLoader");
        obj.AddComponent<ScreenFade>();
        obj.AddComponent<SceneLoader>();
        return obj;
    }

    /// <summary>Registers the templates and the chunk template configuration the chunk loader needs.</summary>
    public static void RegisterWithConfig()
    {
        RegisterAll();
        GlobalSettings.SetChunkPrefabConfig(AssetStore.LoadJson<ChunkPrefabConfig>(ChunkPrefabConfig.AssetPath));
    }

    // A square slab of one floor, top at the slab's thickness; what figures stand on.
    private static SceneObject BuildFloorSlab()
    {
        var root = new SceneObject("FloorSlab") { Layer = Layers.Hard, Tag = Tags.Floor };
        Box(root, new Vector3(0f, SlabThickness / 2f, 0f), new Vector3(FloorWidth, SlabThickness, FloorWidth), _slab);
        return root;
    }

    // One bay of solid wall from the slab's top to the next floor.
    private static SceneObject BuildWall()
    {
        var root = new SceneObject("Wall") { Layer = Layers.Hard };
        var h = FloorHeight - SlabThickness;
        Box(root, new Vector3(0f, SlabThickness + h / 2f, 0f), new Vector3(BayWidth, h, WallThickness), _concrete);
        Dress(root, WorldPaletteChanger.PaletteType.Architecture);
        return root;
    }

    // One bay with a sill, a lintel and a glass pane that a chunk may switch off (its only child link).
    private static SceneObject BuildWindow()
    {
        var root = new SceneObject("Window") { Layer = Layers.Hard };
        const float sill = 1.0f;
        const float lintel = 0.45f;
        var top = FloorHeight;
        Box(root, new Vector3(0f, SlabThickness + (sill - SlabThickness) / 2f, 0f), new Vector3(BayWidth, sill - SlabThickness, WallThickness), _concrete);
        Box(root, new Vector3(0f, top - lintel / 2f, 0f), new Vector3(BayWidth, lintel, WallThickness), _concrete);
        var paneHeight = top - lintel - sill;
        var pane = new SceneObject("Glass") { Layer = Layers.Soft };
        pane.Transform.SetParent(root.Transform, false);
        pane.Transform.LocalPosition = new Vector3(0f, sill + paneHeight / 2f, 0f);
        BreakableContent.MakeGlass(pane, new Vector2(BayWidth - 0.2f, paneHeight), 0.05f, _glass);
        var mullion = Child(root, "Mullion", new Vector3(0f, sill + paneHeight / 2f, 0f), Layers.Hard);
        Box(mullion, Vector3.Zero, new Vector3(0.08f, paneHeight, 0.1f), _frame);
        root.AddComponent<ChildTransformLink>().Links = new Transform?[] { pane.Transform };
        Dress(root, WorldPaletteChanger.PaletteType.Architecture);
        Dress(pane, WorldPaletteChanger.PaletteType.Glass);
        return root;
    }

    private static SceneObject BuildPillar()
    {
        var root = new SceneObject("Pillar") { Layer = Layers.Hard };
        Box(root, new Vector3(0f, FloorHeight / 2f, 0f), new Vector3(0.5f, FloorHeight, 0.5f), _concrete * 0.92f);
        Dress(root, WorldPaletteChanger.PaletteType.Architecture);
        return root;
    }

    // The lift and stair core in the middle of a tower floor.
    private static SceneObject BuildCore()
    {
        var root = new SceneObject("Core") { Layer = Layers.Hard };
        var h = FloorHeight - SlabThickness;
        Box(root, new Vector3(0f, SlabThickness + h / 2f, 0f), new Vector3(3f, h, 3f), new Color(0.62f, 0.6f, 0.57f));
        Box(root, new Vector3(0f, SlabThickness + 1.05f, 1.51f), new Vector3(1.2f, 2.1f, 0.04f), new Color(0.5f, 0.52f, 0.55f), collider: false);
        return root;
    }

    private static SceneObject BuildCrate()
    {
        var root = new SceneObject("Crate") { Layer = Layers.Hard };
        Box(root, new Vector3(0f, 0.45f, 0f), new Vector3(1.2f, 0.9f, 0.8f), new Color(0.55f, 0.42f, 0.26f));
        return root;
    }

    // The top of a tower: a slab with a low parapet around it.
    private static SceneObject BuildRoofSlab()
    {
        var root = new SceneObject("RoofSlab") { Layer = Layers.Hard, Tag = Tags.Floor };
        Box(root, new Vector3(0f, 0.2f, 0f), new Vector3(FloorWidth + 0.4f, 0.4f, FloorWidth + 0.4f), _slab * 0.9f);
        const float parapet = 0.8f;
        var half = FloorWidth / 2f;
        foreach (var (pos, size) in new[]
                 {
                     (new Vector3(0f, 0.4f + parapet / 2f, half), new Vector3(FloorWidth + 0.4f, parapet, 0.3f)),
                     (new Vector3(0f, 0.4f + parapet / 2f, -half), new Vector3(FloorWidth + 0.4f, parapet, 0.3f)),
                     (new Vector3(half, 0.4f + parapet / 2f, 0f), new Vector3(0.3f, parapet, FloorWidth)),
                     (new Vector3(-half, 0.4f + parapet / 2f, 0f), new Vector3(0.3f, parapet, FloorWidth)),
                 })
            Box(Child(root, "Parapet", pos, Layers.Hard), Vector3.Zero, size, _concrete);
        return root;
    }

    private static SceneObject BuildRoofHut()
    {
        var root = new SceneObject("RoofHut") { Layer = Layers.Hard };
        Box(root, new Vector3(0f, 1.2f, 0f), new Vector3(3f, 2.4f, 3f), _concrete * 0.95f);
        Box(root, new Vector3(0f, 1.05f, 1.51f), new Vector3(1f, 2.1f, 0.04f), new Color(0.38f, 0.3f, 0.22f), collider: false);
        return root;
    }

    private static SceneObject BuildWaterTank()
    {
        var root = new SceneObject("WaterTank") { Layer = Layers.Hard };
        foreach (var x in new[] { -0.7f, 0.7f })
        foreach (var z in new[] { -0.7f, 0.7f })
            Shape(Child(root, "Leg", new Vector3(x, 0.75f, z), Layers.Hard), PrimitiveMesh.Cube, new Vector3(0.12f, 1.5f, 0.12f), _frame);
        var tank = Child(root, "Tank", new Vector3(0f, 2.4f, 0f), Layers.Hard);
        Shape(tank, PrimitiveMesh.Cylinder, new Vector3(2f, 0.9f, 2f), new Color(0.6f, 0.36f, 0.24f));
        tank.AddComponent<CapsuleCollider>().Radius = 1f;
        return root;
    }

    // Open ground around a building: grass with the walkable top at 0.
    private static SceneObject BuildGround()
    {
        var root = new SceneObject("Ground") { Layer = Layers.Hard, Tag = Tags.Floor };
        Box(root, new Vector3(0f, -GroundDepth / 2f, 0f), new Vector3(20f, GroundDepth, 20f), new Color(0.4f, 0.5f, 0.33f));
        return root;
    }

    // A stretch of street in front of a building, 14 long, along X.
    private static SceneObject BuildRoad()
    {
        var root = new SceneObject("Road") { Layer = Layers.Hard, Tag = Tags.Floor };
        Box(root, new Vector3(0f, -0.1f, 0f), new Vector3(14f, 0.2f, 8f), new Color(0.28f, 0.29f, 0.31f));
        Box(root, new Vector3(0f, 0.05f, 4.75f), new Vector3(14f, 0.3f, 1.5f), new Color(0.6f, 0.6f, 0.58f));
        for (var i = 0; i < 3; i++)
            Box(root, new Vector3(-4.5f + i * 4.5f, 0.005f, 0f), new Vector3(2f, 0.01f, 0.2f), new Color(0.9f, 0.88f, 0.8f), collider: false);
        return root;
    }

    // A one-storey house, 8 by 6, with a pitched roof, a door and four windows; its floor is walkable.
    private static SceneObject BuildCottage()
    {
        var root = new SceneObject("Cottage") { Layer = Layers.Hard };
        var plaster = new Color(0.88f, 0.82f, 0.7f);
        var roof = new Color(0.62f, 0.25f, 0.2f);
        const float w = 8f, d = 6f, h = 2.8f;
        var floor = Child(root, "CottageFloor", Vector3.Zero, Layers.Hard);
        floor.Tag = Tags.Floor;
        Box(floor, new Vector3(0f, 0.1f, 0f), new Vector3(w, 0.2f, d), new Color(0.5f, 0.4f, 0.3f));
        Box(root, new Vector3(0f, h / 2f + 0.2f, d / 2f), new Vector3(w, h, 0.2f), plaster);
        Box(root, new Vector3(-w / 2f, h / 2f + 0.2f, 0f), new Vector3(0.2f, h, d), plaster);
        Box(root, new Vector3(w / 2f, h / 2f + 0.2f, 0f), new Vector3(0.2f, h, d), plaster);
        // The front (-Z) is two wall pieces beside an open doorway, so figures inside can be seen.
        Box(root, new Vector3(-2.75f, h / 2f + 0.2f, -d / 2f), new Vector3(2.5f, h, 0.2f), plaster);
        Box(root, new Vector3(2.75f, h / 2f + 0.2f, -d / 2f), new Vector3(2.5f, h, 0.2f), plaster);
        Box(root, new Vector3(0f, h - 0.2f, -d / 2f), new Vector3(3f, 0.8f, 0.2f), plaster);
        foreach (var x in new[] { -2.75f, 2.75f })
        {
            var pane = Child(root, "Glass", new Vector3(x, 1.6f, -d / 2f - 0.12f), Layers.Soft);
            BreakableContent.MakeGlass(pane, new Vector2(1.2f, 1f), 0.04f, _glass);
        }
        // Roof: two planes meeting over the ridge, along X.
        foreach (var side in new[] { -1f, 1f })
        {
            var half = Child(root, "Roof", new Vector3(0f, h + 0.2f + 0.9f, side * d / 4f), Layers.Hard);
            half.Transform.LocalEulerAngles = new Vector3(side * 31f, 0f, 0f);
            Box(half, Vector3.Zero, new Vector3(w + 0.6f, 0.15f, d / 2f / MathF.Cos(31f * MathUtil.Deg2Rad) + 0.4f), roof);
        }
        var gable = new Color(0.82f, 0.76f, 0.64f);
        foreach (var x in new[] { -w / 2f, w / 2f })
        {
            var g = Child(root, "Gable", new Vector3(x, h + 0.2f + 0.45f, 0f), Layers.Hard);
            Box(g, Vector3.Zero, new Vector3(0.2f, 0.9f, d * 0.6f), gable);
        }
        var chimney = Child(root, "Chimney", new Vector3(2.2f, h + 1.6f, 1f), Layers.Hard);
        Box(chimney, Vector3.Zero, new Vector3(0.6f, 1.6f, 0.6f), new Color(0.5f, 0.3f, 0.25f));
        return root;
    }

    private static SceneObject BuildExplosiveBarrel()
    {
        // Untagged: a blast hands tagged objects to their explosion target and chains only untagged explosives.
        var root = new SceneObject("ExplosiveBarrel") { Layer = Layers.Explosive };
        var body = Child(root, "Body", new Vector3(0f, 0.45f, 0f), Layers.Explosive);
        Shape(body, PrimitiveMesh.Cylinder, new Vector3(0.6f, 0.45f, 0.6f), new Color(0.78f, 0.12f, 0.08f));
        var band = Child(root, "Band", new Vector3(0f, 0.6f, 0f), Layers.Explosive);
        Shape(band, PrimitiveMesh.Cylinder, new Vector3(0.62f, 0.05f, 0.62f), new Color(0.95f, 0.8f, 0.1f));
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.45f, 0f);
        capsule.Radius = 0.3f;
        capsule.Height = 0.9f;
        root.AddComponent<Rigidbody>().Mass = 20f;
        var explosive = root.AddComponent<Explosive>();
        // Reaches the enemies a floor groups around it and throws them as ragdolls; kills any of them.
        explosive.ExplosionRadius = Explosive.DefaultRadius;
        explosive.ExplosionForce = Explosive.DefaultForce;
        explosive.Damage = 100;
        return root;
    }

    private static SceneObject BuildEnemy() => BuildEnemyFigure(
        "Enemy",
        new Figures.Outfit(
            Skin: new Color(0.86f, 0.66f, 0.5f),
            Shirt: new Color(0.3f, 0.35f, 0.22f),
            Trousers: new Color(0.18f, 0.18f, 0.2f),
            Head: new Color(0.12f, 0.12f, 0.13f)),
        HealthType.Simple);

    // Heavier kit in darker colours, so an armoured enemy reads apart from a simple one.
    private static SceneObject BuildArmored() => BuildEnemyFigure(
        "ArmoredEnemy",
        new Figures.Outfit(
            Skin: new Color(0.86f, 0.66f, 0.5f),
            Shirt: new Color(0.22f, 0.24f, 0.28f),
            Trousers: new Color(0.14f, 0.15f, 0.17f),
            Head: new Color(0.3f, 0.32f, 0.36f)),
        HealthType.Armored);

    // The boss stands out in red.
    private static SceneObject BuildBoss() => BuildEnemyFigure(
        "BossEnemy",
        new Figures.Outfit(
            Skin: new Color(0.8f, 0.6f, 0.45f),
            Shirt: new Color(0.62f, 0.12f, 0.1f),
            Trousers: new Color(0.12f, 0.12f, 0.14f),
            Head: new Color(0.1f, 0.1f, 0.1f)),
        HealthType.Heroic);

    // A jet-pack trooper: the chunk's flight block moves it.
    private static SceneObject BuildFlying()
    {
        var figure = BuildEnemyFigure(
            "FlyingEnemy",
            new Figures.Outfit(
                Skin: new Color(0.86f, 0.66f, 0.5f),
                Shirt: new Color(0.55f, 0.45f, 0.2f),
                Trousers: new Color(0.2f, 0.2f, 0.22f),
                Head: new Color(0.2f, 0.2f, 0.2f)),
            HealthType.Simple);
        figure.AddComponent<Game.EnemyBehaviors.AirEnemyMovement>();
        return figure;
    }

    // Every enemy is an aiming rifleman; only its look and toughness differ.
    private static SceneObject BuildEnemyFigure(string name, Figures.Outfit outfit, HealthType health)
    {
        var figure = Figures.Build(name, Layers.Enemy, Tags.KillableRagdoll, outfit, Figures.ArmPose.Aim);
        Figures.AddRifle(figure);
        KillableFigure.Equip<Enemy>(figure, health);
        figure.AddComponent<DifficultyEnemyEnabler>();
        return figure;
    }

    // A glowing sphere of the timed event's energy, with the tutorial that teaches to shoot it.
    private static SceneObject BuildEnergySphere()
    {
        var root = new SceneObject("EnergySphere") { Layer = Layers.SoftCustomInteraction };
        var look = Child(root, "EnergySphereMesh", new Vector3(0f, 0.6f, 0f), root.Layer);
        Shape(look, PrimitiveMesh.Sphere, new Vector3(0.7f, 0.7f, 0.7f), new Color(0.3f, 0.85f, 1f));
        var collider = root.AddComponent<SphereCollider>();
        collider.Center = new Vector3(0f, 0.6f, 0f);
        collider.Radius = 0.35f;
        root.AddComponent<Game.Tutorials.EnergySphereTutorial>().Type = BaseTutorial.TutorialType.EnergySphere;
        return root;
    }

    // The lesson on armour, placed in the chunk that teaches it: the first hit on an enemy in view starts it.
    private static SceneObject BuildArmoredTutorial()
    {
        var root = new SceneObject("ArmoredTutorial");
        root.AddComponent<Game.Tutorials.ArmoredTutorial>().Type = BaseTutorial.TutorialType.Armored;
        return root;
    }

    // The root of a street chunk: the span the rig slides along.
    private static SceneObject BuildStreetRoot()
    {
        var root = new SceneObject("StreetChunk");
        var bounds = root.AddComponent<Game.PatternBounds.StraightPatternBounds>();
        bounds.MinBound = StreetSpanMin;
        bounds.MaxBound = StreetSpanMax;
        bounds.StartFraction = StreetSpanStartFraction;
        return root;
    }

    private static SceneObject BuildHostage()
    {
        var outfit = new Figures.Outfit(
            Skin: new Color(0.9f, 0.72f, 0.58f),
            Shirt: new Color(0.92f, 0.92f, 0.9f),
            Trousers: new Color(0.25f, 0.35f, 0.6f),
            Head: new Color(0.45f, 0.3f, 0.18f));
        var figure = Figures.Build("Hostage", Layers.Hostage, Tags.KillableRagdoll, outfit, Figures.ArmPose.HandsUp);
        KillableFigure.Equip<Hostage>(figure, HealthType.Hostage);
        return figure;
    }

    // The world's palette recolours the meshes drawn directly under the owner.
    private static void Dress(SceneObject owner, WorldPaletteChanger.PaletteType palette)
    {
        foreach (var child in owner.Transform.Children)
            if (child.SceneObject.GetComponent<MeshRenderer>() != null && child.SceneObject.GetComponent<WorldPaletteChanger>() == null)
                child.SceneObject.AddComponent<WorldPaletteChanger>().Palette = palette;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 position, int layer)
    {
        var child = new SceneObject(name) { Layer = layer };
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = position;
        return child;
    }

    // A box drawn by a scaled child; the collider sits on the owner, sized to the box.
    private static void Box(SceneObject owner, Vector3 centre, Vector3 size, Color color, bool collider = true)
    {
        var look = Child(owner, owner.Name + "Mesh", centre, owner.Layer);
        Shape(look, PrimitiveMesh.Cube, size, color);
        if (!collider) return;
        var box = owner.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
    }

    private static void Shape(SceneObject obj, PrimitiveMesh mesh, Vector3 scale, Color color)
    {
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
    }
}
