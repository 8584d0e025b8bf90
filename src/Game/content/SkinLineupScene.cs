using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Game.DamageSystem;
using Game.Ragdoll;
using TerroristSkinType = Game.Configs.CharacterCustomizationConfig.TerroristSkinType;

namespace Game.Content;

/// <summary>
/// "SkinLineup": one figure in each look an enemy can wear, in rows under the current world's light,
/// each with its look's name over it: the ordinary looks in front, the bosses behind at their own size.
/// After <see cref="SkinLineup.KillDelay"/> seconds the robot, zombie and alien of the front row lose
/// their heads to a head shot and the default figure dissolves, so a batch screenshot shows those too.
/// </summary>
public static class SkinLineupScene
{
    public const string Name = "SkinLineup";

    /// <summary>The outfit set the player-outfit figure wears.</summary>
    public const string OutfitSet = "Commando";

    /// <summary>The looks of the front rows by the names the skin choice knows, "outfit" for the player's outfit.</summary>
    public static readonly string[][] Rows =
    [
        ["default", "outfit", "robot", "zombie", "alien"],
        ["smith", "scarface", "snowman", "burger"],
    ];

    public static SkinLineup Build(Scene scene)
    {
        GameplayScene.RegisterConfigs();
        var sky = GameplayScene.ApplyWorldLook(scene, GlobalSettings.GetCurrentWorld());
        var ground = new SceneObject("Ground", scene).AddComponent<MeshRenderer>();
        ground.Mesh = PrimitiveMesh.Plane;
        ground.Transform.LocalScale = new Vector3(6f, 1f, 6f);
        ground.Color = new Color(0.5f, 0.52f, 0.48f);

        var cameraObject = new SceneObject("Main Camera", scene) { Tag = Engine.Rendering.Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = sky;
        cameraObject.Transform.Position = new Vector3(0f, 3.6f, -10.5f);
        cameraObject.Transform.EulerAngles = new Vector3(10f, 0f, 0f);

        return new SceneObject(Name, scene).AddComponent<SkinLineup>();
    }
}

/// <summary>Builds the line-up's figures when it wakes and steps the dissolves and the head shots.</summary>
public sealed class SkinLineup : Component
{
    /// <summary>Seconds before the head shots and the dissolve.</summary>
    public const float KillDelay = 1.5f;

    private readonly List<(string Look, SceneObject Figure, IKillableSkin Skin)> _figures = new();
    private Timer? _timer;
    private float _time;
    private bool _killed;

    /// <summary>Each figure with the name of its look and the skin it wears.</summary>
    public IReadOnlyList<(string Look, SceneObject Figure, IKillableSkin Skin)> Figures => _figures;

    protected internal override void Awake()
    {
        _timer = new Timer();
        _ = new PoolManager();
        var rows = SkinLineupScene.Rows;
        for (var row = 0; row < rows.Length; row++)
            for (var i = 0; i < rows[row].Length; i++)
                Add(rows[row][i], new Vector3((i - (rows[row].Length - 1) / 2f) * 1.05f, 0f, row * 1.5f), HealthType.Simple);
        var bosses = SkinTemplates.BossNames.ToArray();
        for (var i = 0; i < bosses.Length; i++)
            Add(bosses[i], new Vector3((i - (bosses.Length - 1) / 2f) * 1.5f, 0f, 4.2f), HealthType.Heroic);
    }

    private void Add(string look, Vector3 position, HealthType health)
    {
        var figure = Content.Figures.Build("Lineup_" + look, Layers.Enemy, SceneObject.Untagged,
            new Content.Figures.Outfit(new Color(0.86f, 0.66f, 0.5f), new Color(0.3f, 0.35f, 0.22f), new Color(0.18f, 0.18f, 0.2f), new Color(0.12f, 0.12f, 0.13f)),
            Content.Figures.ArmPose.Aim);
        Content.Figures.AddRifle(figure);
        figure.Transform.SetParent(Transform, false);
        figure.Transform.LocalPosition = position;
        figure.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var skinParent = new SceneObject("Skin").Transform;
        skinParent.SetParent(figure.Transform, false);
        var hips = figure.Transform.Find(KillableFigure.BodyBone);
        var head = figure.Transform.Find(KillableFigure.HeadBone);
        var skin = Dress(look, health, figure, hips, skinParent, head);
        skin.Show();
        if (head?.SceneObject.GetComponent<Engine.Physics.Collider>() is { } headCollider)
        {
            var colliders = new List<Engine.Physics.Collider> { headCollider };
            if (skin.GenerateAdditionalHeadCollider(head.SceneObject) is { } extra) colliders.Add(extra);
            skin.SetHeadColliders(colliders);
        }

        var label = new SceneObject("Label").AddComponent<TextMesh>();
        label.Transform.SetParent(figure.Transform, false);
        label.Transform.LocalPosition = position.Z < 0.5f ? new Vector3(0f, 0.12f, 0.55f) : new Vector3(0f, 2.2f, 0f);
        label.Text = look;
        label.CharacterSize = 0.16f;
        label.Color = new Color(1f, 1f, 0.85f);
        _figures.Add((look, figure, skin));
    }

    // The player's outfit is chosen by the developer's look for the moment it is made; the saved switch is put back.
    private static IKillableSkin Dress(string look, HealthType health, SceneObject figure, Transform? hips, Transform skinParent, Transform? head)
    {
        if (health == HealthType.Heroic) return new HeroicKillableSkin(look, figure, hips, skinParent, head);
        var generator = new KillableSkinGenerator(health, figure, hips, skinParent, head);
        if (look != "outfit") return generator.GetSkinByName(look);
        var (type, set) = (GlobalSettings.TerroristSkinType, GlobalSettings.TerroristSkinMaterialName);
        try
        {
            GlobalSettings.TerroristSkinType = (int)TerroristSkinType.Custom;
            GlobalSettings.TerroristSkinMaterialName = SkinLineupScene.OutfitSet;
            return new PlayerKillableSkin(figure, hips, skinParent);
        }
        finally
        {
            (GlobalSettings.TerroristSkinType, GlobalSettings.TerroristSkinMaterialName) = (type, set);
        }
    }

    protected internal override void Update()
    {
        _timer?.Update();
        _time += Time.DeltaTime;
        if (_killed || _time < KillDelay) return;
        _killed = true;
        foreach (var (look, figure, skin) in _figures)
        {
            var head = figure.Transform.Find(KillableFigure.HeadBone);
            if (head == null) continue;
            if (skin is HeadPopKillableSkin)
            {
                skin.KillEffect(new PlayerBulletEffect(), head.Position + new Vector3(0f, 0.15f, 0f), new Vector3(0f, 0f, 1f), isHeadShot: true);
                skin.KillSound();
            }
            else if (look == "default" && skin is DissolvableKillableSkin dissolvable)
            {
                dissolvable.DeathEffect(null, 3f, new Vector3(0f, 1.6f, 0f), new Color(1f, 0.4f, 0.1f));
            }
        }
    }
}
