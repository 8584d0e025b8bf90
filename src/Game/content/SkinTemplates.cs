/*
 * Supplies the geometry of the enemies' looks by registering builder functions under resource
 * paths, so that whoever loads a path gets an object made from primitives. RegisterAll covers
 * three sources: the fixed looks in three parts, the outfit records of the customization
 * catalogue, and the bosses with their guns. A fixed look goes through BuildPartSet, which opens a
 * SkinPartBuilder, picks one small method by look and part, and returns the builder's root. Those
 * methods only add shapes to pieces named after bones, in each bone's local space, and share
 * nothing but the read-only colours. Registration has to come before the first load of these
 * paths.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game.Configs;
using Game.Ragdoll;
using Utils.AssetPathAttribute;
using SkinType = Game.Configs.CharacterCustomizationConfig.SkinType;

namespace Game.Content;

/// <summary>
/// The killable looks' parts, built from primitives on the figure's bones: the robot, zombie and alien,
/// the four themed gunmen, the outfit catalogue's heads, bodies and legs (worn by the player and by
/// enemies dressed as the player), and the bosses' models and guns.
/// </summary>
public static partial class SkinTemplates
{
    /// <summary>
    /// Ends in a slash because the boss's name is appended directly, as in BossFolder + boss.Name;
    /// the gun folder follows the same rule.
    /// </summary>
    public const string BossFolder = "Characters/Bosses/";
    public const string BossGunFolder = "Characters/Bosses/Guns/";

    /// <summary>The looks of three fixed parts.</summary>
    public static readonly string[] PartSetLooks = ["Robot", "Zombie", "Alien", "Smith", "Scarface", "Snowman", "Burger"];

    private static readonly Color _black = new(0.05f, 0.05f, 0.06f);
    private static readonly Color _white = new(0.95f, 0.95f, 0.93f);
    private static readonly Color _tan = new(0.86f, 0.66f, 0.5f);
    private static readonly Color _boot = Color.FromBytes(40, 34, 30);

    /// <summary>Registers every part template, the outfit parts the catalogue names, and the bosses.</summary>
    public static void RegisterAll()
    {
        // The lambdas capture the loop variable, which C# makes fresh for each pass, so each
        // registered builder keeps its own look.
        foreach (var look in PartSetLooks)
        {
            // The order of the paths matters: index 0 must be the head, 1 the body and 2 the legs,
            // since the part types below are tied to them by position alone.
            var paths = PartSetKillableSkin.PathsOf(look);
            AssetStore.RegisterTemplate(paths[0], () => BuildPartSet(look, SkinType.Head));
            AssetStore.RegisterTemplate(paths[1], () => BuildPartSet(look, SkinType.Body));
            AssetStore.RegisterTemplate(paths[2], () => BuildPartSet(look, SkinType.Legs));
        }

        // The text is probed first, so Load runs only when the catalogue resource exists. Without
        // it the catalogue is null, the loop below runs over an empty list, and the fixed looks
        // and bosses are still registered.
        var catalogue = AssetStore.LoadText(CharacterCustomizationConfig.ResourcePath) != null ? CharacterCustomizationConfig.Load() : null;
        foreach (var record in catalogue?.SkinInfos ?? [])
        {
            // A record without a prefab link passes null here; a record whose path comes out empty
            // has nothing to be registered under and is skipped.
            var path = AssetPath.ConvertToResourcesPath(record.PrefabLink?.ToString());
            if (path.Length == 0) continue;
            // Set and type are read now, so the builder holds these two values and does not go
            // back to the record when it runs later.
            var set = record.GetMaterialName();
            var type = record.Type;
            AssetStore.RegisterTemplate(path, () => BuildOutfitPart(set, type));
        }

        // Body and gun are registered under the same boss name in two folders, so a boss's name is
        // enough to find both.
        foreach (var boss in _bosses)
        {
            AssetStore.RegisterTemplate(BossFolder + boss.Name, boss.Build);
            AssetStore.RegisterTemplate(BossGunFolder + boss.Name, () => BuildBossGun(boss.Name, boss.GunLength, boss.GunColor));
        }
    }

    /// <summary>A part of a fixed look.</summary>
    public static SceneObject BuildPartSet(string look, SkinType type)
    {
        // The root is named after look and part, for example "Robot head". None of the fixed looks
        // marks a shape as dressed, so the link's renderer list stays empty and the colours given
        // here are the ones shown.
        var p = new SkinPartBuilder(look + " " + type.ToString().ToLowerInvariant());
        // Matching is by exact, case-sensitive name. A pair with no case adds no shapes and still
        // returns a root, so a new entry in PartSetLooks needs its three cases here as well.
        switch (look, type)
        {
            case ("Robot", SkinType.Head): RobotHead(p); break;
            case ("Robot", SkinType.Body): RobotBody(p); break;
            case ("Robot", SkinType.Legs): RobotLegs(p); break;
            case ("Zombie", SkinType.Head): ZombieHead(p); break;
            case ("Zombie", SkinType.Body): ZombieBody(p); break;
            case ("Zombie", SkinType.Legs): ZombieLegs(p); break;
            case ("Alien", SkinType.Head): AlienHead(p); break;
            case ("Alien", SkinType.Body): AlienBody(p); break;
            case ("Alien", SkinType.Legs): AlienLegs(p); break;
            case ("Smith", SkinType.Head): SmithHead(p); break;
            case ("Smith", SkinType.Body): SuitBody(p, new Color(0.08f, 0.08f, 0.09f), _white, _black); break;
            case ("Smith", SkinType.Legs): SuitLegs(p, new Color(0.08f, 0.08f, 0.09f)); break;
            case ("Scarface", SkinType.Head): ScarfaceHead(p); break;
            // The null tie leaves the shirt open; the same suit method serves both gunmen, told
            // apart by colours and tie.
            case ("Scarface", SkinType.Body): SuitBody(p, new Color(0.93f, 0.92f, 0.88f), new Color(0.55f, 0.08f, 0.1f), null); break;
            case ("Scarface", SkinType.Legs): SuitLegs(p, new Color(0.93f, 0.92f, 0.88f)); break;
            case ("Snowman", SkinType.Head): SnowmanHead(p); break;
            case ("Snowman", SkinType.Body): SnowmanBody(p); break;
            case ("Snowman", SkinType.Legs): SnowmanLegs(p); break;
            case ("Burger", SkinType.Head): BurgerHead(p); break;
            case ("Burger", SkinType.Body): BurgerBody(p); break;
            case ("Burger", SkinType.Legs): BurgerLegs(p); break;
        }
        return p.Root;
    }

    // The robot: grey plates, a glowing visor, an antenna; it sparks when hit and smokes when it falls.
    private static readonly Color _steel = new(0.55f, 0.58f, 0.62f);
    private static readonly Color _darkSteel = new(0.28f, 0.3f, 0.33f);
    private static readonly Color _glowRed = new(1f, 0.2f, 0.12f);

    private static void RobotHead(SkinPartBuilder p)
    {
        p.Add("Head", PrimitiveMesh.Cube, new Vector3(0f, 0.14f, 0f), new Vector3(0.26f, 0.25f, 0.25f), _steel);
        // Visor and mouth grille are set to break the surface: with a unit cube the head's front
        // is at 0.125, and the visor reaches 0.122 + 0.01 = 0.132. Keep that margin when resizing
        // the head, or they sink into it.
        p.Add("Head", PrimitiveMesh.Cube, new Vector3(0f, 0.16f, 0.122f), new Vector3(0.2f, 0.05f, 0.02f), _glowRed);
        p.Add("Head", PrimitiveMesh.Cube, new Vector3(0f, 0.06f, 0.122f), new Vector3(0.12f, 0.03f, 0.02f), _darkSteel);
        p.Add("Head", PrimitiveMesh.Cylinder, new Vector3(0f, 0.01f, 0f), new Vector3(0.12f, 0.04f, 0.12f), _darkSteel);
        p.Add("Head", PrimitiveMesh.Cylinder, new Vector3(0.07f, 0.33f, 0f), new Vector3(0.015f, 0.07f, 0.015f), _darkSteel);
        p.Add("Head", PrimitiveMesh.Sphere, new Vector3(0.07f, 0.41f, 0f), new Vector3(0.04f), _glowRed);
        // The roll of 90 degrees lays the cylinder's axis along x, so the discs face sideways like
        // ears; Mirror puts the second at x = -0.14.
        p.Mirror("Head", PrimitiveMesh.Cylinder, new Vector3(0.14f, 0.14f, 0f), new Vector3(0.06f, 0.02f, 0.06f), _darkSteel, new Vector3(0f, 0f, 90f));
    }

    private static void RobotBody(SkinPartBuilder p)
    {
        // Width scales x and z but not height, so the torso is 0.26 * 1.05 = 0.273 deep and its
        // front lies at about 0.137. The chest plate reaches 0.145 and the lamp 0.155, each in
        // front of the one before.
        p.Torso(_steel, 1.05f);
        p.Add("Spine", PrimitiveMesh.Cube, new Vector3(0f, 0.27f, 0.135f), new Vector3(0.26f, 0.2f, 0.02f), _darkSteel);
        p.Add("Spine", PrimitiveMesh.Sphere, new Vector3(0f, 0.27f, 0.145f), new Vector3(0.08f, 0.08f, 0.02f), new Color(0.3f, 0.8f, 1f));
        // A sphere at the bone's origin covers the joint itself, here the shoulder; the legs do
        // the same at the knee.
        p.Pair("UpperArm", PrimitiveMesh.Sphere, new Vector3(0f, 0f, 0f), new Vector3(0.16f), _darkSteel);
        p.Pair("UpperArm", PrimitiveMesh.Cylinder, new Vector3(0f, -0.15f, 0f), new Vector3(0.12f, 0.15f, 0.12f), _steel);
        p.Pair("LowerArm", PrimitiveMesh.Cylinder, new Vector3(0f, -0.13f, 0f), new Vector3(0.1f, 0.14f, 0.1f), _steel);
        p.Pair("LowerArm", PrimitiveMesh.Cube, new Vector3(0f, -0.29f, 0f), new Vector3(0.1f, 0.1f, 0.1f), _darkSteel);
    }

    private static void RobotLegs(SkinPartBuilder p)
    {
        p.Pelvis(_darkSteel);
        p.Pair("UpperLeg", PrimitiveMesh.Cylinder, new Vector3(0f, -0.22f, 0f), new Vector3(0.15f, 0.23f, 0.15f), _steel);
        p.Pair("LowerLeg", PrimitiveMesh.Sphere, new Vector3(0f, 0f, 0f), new Vector3(0.14f), _darkSteel);
        p.Pair("LowerLeg", PrimitiveMesh.Cylinder, new Vector3(0f, -0.21f, 0f), new Vector3(0.13f, 0.22f, 0.13f), _steel);
        // The boot's cube is centred at a fixed height, so the extra height over the default 0.095
        // grows half upward and half downward.
        p.Boots(_darkSteel, 0.11f);
    }

    // The zombie: grey-green skin, hollow eyes, torn clothes; it splashes dark green.
    private static readonly Color _rot = new(0.45f, 0.58f, 0.36f);
    private static readonly Color _rags = new(0.36f, 0.3f, 0.26f);

    private static void ZombieHead(SkinPartBuilder p)
    {
        p.Skull(_rot);
        p.Neck(_rot);
        p.Eyes(new Color(0.9f, 0.85f, 0.2f), size: 0.045f);
        p.Add("Head", PrimitiveMesh.Cube, new Vector3(0f, 0.07f, 0.113f), new Vector3(0.1f, 0.025f, 0.02f), new Color(0.25f, 0.05f, 0.05f));
        p.Add("Head", PrimitiveMesh.Sphere, new Vector3(-0.03f, 0.225f, -0.02f), new Vector3(0.2f, 0.1f, 0.2f), new Color(0.2f, 0.17f, 0.12f));
    }

    private static void ZombieBody(SkinPartBuilder p)
    {
        p.Torso(_rags);
        // The torso's front is at 0.13 and this thin patch reaches 0.137; in the skin's colour it
        // reads as a hole in the cloth.
        p.Add("Spine", PrimitiveMesh.Cube, new Vector3(0.08f, 0.1f, 0.132f), new Vector3(0.14f, 0.12f, 0.01f), _rot);
        p.Add("Spine", PrimitiveMesh.Cube, new Vector3(-0.1f, 0.34f, 0.132f), new Vector3(0.08f, 0.06f, 0.01f), new Color(0.4f, 0.1f, 0.08f));
        p.UpperArms(_rags);
        p.LowerArms(_rot);
        p.Hands(_rot);
    }

    private static void ZombieLegs(SkinPartBuilder p)
    {
        var trousers = new Color(0.25f, 0.28f, 0.35f);
        p.Pelvis(trousers);
        p.UpperLegs(trousers);
        p.LowerLegs(trousers);
        p.Add("LeftLowerLeg", PrimitiveMesh.Capsule, new Vector3(0f, -0.3f, 0f), new Vector3(0.12f, 0.1f, 0.12f), _rot);
        p.Boots(new Color(0.22f, 0.18f, 0.14f));
    }

    // The alien: a great pale skull (its extra head sphere) with black almond eyes, a silver suit; it splashes bright green.
    private static readonly Color _alienSkin = new(0.62f, 0.82f, 0.55f);
    private static readonly Color _silver = new(0.75f, 0.78f, 0.82f);

    private static void AlienHead(SkinPartBuilder p)
    {
        // The centre is taken from the skin class rather than repeated, so the drawn skull moves
        // along when that value changes.
        var skull = AlienKillableSkin.SkullCenter;
        p.Add("Head", PrimitiveMesh.Sphere, skull, new Vector3(0.44f, 0.46f, 0.46f), _alienSkin);
        p.Add("Head", PrimitiveMesh.Sphere, new Vector3(0f, 0.12f, 0.04f), new Vector3(0.2f, 0.24f, 0.2f), _alienSkin);
        // The two eyes are mirror images in x and roll, which lifts the outer corners; change both
        // lines together.
        p.Add("Head", PrimitiveMesh.Sphere, new Vector3(-0.075f, 0.22f, 0.16f), new Vector3(0.1f, 0.07f, 0.05f), _black, new Vector3(0f, 0f, -25f));
        p.Add("Head", PrimitiveMesh.Sphere, new Vector3(0.075f, 0.22f, 0.16f), new Vector3(0.1f, 0.07f, 0.05f), _black, new Vector3(0f, 0f, 25f));
        p.Neck(_alienSkin);
    }

    private static void AlienBody(SkinPartBuilder p)
    {
        p.Torso(_silver, 0.92f);
        // Turned 90 degrees about x so that the flat face of the disc points forward. The torso at
        // width 0.92 is only about 0.12 deep in front, and the disc reaches 0.135.
        p.Add("Spine", PrimitiveMesh.Cylinder, new Vector3(0f, 0.3f, 0.125f), new Vector3(0.12f, 0.01f, 0.12f), new Color(0.3f, 1f, 0.45f), new Vector3(90f, 0f, 0f));
        p.UpperArms(_silver, 0.85f);
        p.LowerArms(_alienSkin, 0.8f);
        p.Hands(_alienSkin, 0.085f);
    }

    private static void AlienLegs(SkinPartBuilder p)
    {
        p.Pelvis(_silver);
        p.UpperLegs(_silver, 0.85f);
        p.LowerLegs(_silver, 0.85f);
        p.Boots(new Color(0.35f, 0.38f, 0.42f));
    }

    // The themed gunmen.
    private static void SmithHead(SkinPartBuilder p)
    {
        p.Skull(_tan);
        p.Neck(_tan);
        p.Add("Head", PrimitiveMesh.Sphere, new Vector3(0f, 0.2f, -0.015f), new Vector3(0.255f, 0.17f, 0.255f), new Color(0.12f, 0.09f, 0.07f));
        // Dark glasses stand in for the eyes, so Eyes is not called; the mirrored bars below are
        // their side pieces.
        p.Add("Head", PrimitiveMesh.Cube, new Vector3(0f, 0.155f, 0.117f), new Vector3(0.17f, 0.045f, 0.02f), _black);
        p.Mirror("Head", PrimitiveMesh.Cube, new Vector3(0.1f, 0.16f, 0.06f), new Vector3(0.01f, 0.015f, 0.12f), _black);
    }

    private static void ScarfaceHead(SkinPartBuilder p)
    {
        p.Skull(new Color(0.8f, 0.6f, 0.45f));
        p.Neck(new Color(0.8f, 0.6f, 0.45f));
        p.Eyes(_black);
        p.Add("Head", PrimitiveMesh.Sphere, new Vector3(0f, 0.205f, -0.02f), new Vector3(0.258f, 0.16f, 0.258f), _black);
        p.Add("Head", PrimitiveMesh.Cube, new Vector3(0.065f, 0.1f, 0.105f), new Vector3(0.014f, 0.09f, 0.02f), new Color(0.6f, 0.25f, 0.22f), new Vector3(0f, 0f, 20f));
    }

    private static void SuitBody(SkinPartBuilder p, Color suit, Color shirt, Color? tie)
    {
        p.Torso(suit);
        // Cloth is layered by depth: the suit's front is at 0.13, the shirt's at 0.136 and the
        // tie's at 0.142. Keep these steps, or the surfaces coincide and flicker.
        p.Add("Spine", PrimitiveMesh.Cube, new Vector3(0f, 0.33f, 0.131f), new Vector3(0.12f, 0.24f, 0.01f), shirt);
        if (tie is { } t) p.Add("Spine", PrimitiveMesh.Cube, new Vector3(0f, 0.3f, 0.137f), new Vector3(0.04f, 0.22f, 0.01f), t);
        p.UpperArms(suit);
        p.LowerArms(suit);
        p.Hands(_tan);
    }

    private static void SuitLegs(SkinPartBuilder p, Color suit)
    {
        p.Pelvis(suit);
        p.UpperLegs(suit);
        p.LowerLegs(suit);
        p.Boots(_black, 0.08f);
    }

    private static readonly Color _snow = new(0.96f, 0.97f, 1f);

    private static void SnowmanHead(SkinPartBuilder p)
    {
        p.Add("Head", PrimitiveMesh.Sphere, new Vector3(0f, 0.14f, 0f), new Vector3(0.3f), _snow);
        // The eyes are moved forward from the default 0.112 because this head is a larger ball,
        // 0.15 in radius, which would otherwise swallow them.
        p.Eyes(_black, z: 0.135f, size: 0.03f);
        // Pitched by 90 degrees so the capsule points forward as a nose, with its rear end inside
        // the head.
        p.Add("Head", PrimitiveMesh.Capsule, new Vector3(0f, 0.11f, 0.18f), new Vector3(0.035f, 0.06f, 0.035f), new Color(1f, 0.5f, 0.1f), new Vector3(90f, 0f, 0f));
        p.Add("Head", PrimitiveMesh.Cylinder, new Vector3(0f, 0.28f, 0f), new Vector3(0.32f, 0.012f, 0.32f), _black);
        p.Add("Head", PrimitiveMesh.Cylinder, new Vector3(0f, 0.37f, 0f), new Vector3(0.2f, 0.09f, 0.2f), _black);
        // Slightly wider than the hat's crown, 0.205 against 0.2, so the band shows around it.
        p.Add("Head", PrimitiveMesh.Cylinder, new Vector3(0f, 0.305f, 0f), new Vector3(0.205f, 0.015f, 0.205f), new Color(0.75f, 0.1f, 0.1f));
    }

    private static void SnowmanBody(SkinPartBuilder p)
    {
        p.Add("Spine", PrimitiveMesh.Sphere, new Vector3(0f, 0.22f, 0f), new Vector3(0.5f, 0.5f, 0.44f), _snow);
        foreach (var y in new[] { 0.32f, 0.22f, 0.12f })
            p.Add("Spine", PrimitiveMesh.Sphere, new Vector3(0f, y, 0.215f), new Vector3(0.04f), _black);
        p.Add("Spine", PrimitiveMesh.Cylinder, new Vector3(0f, 0.45f, 0f), new Vector3(0.26f, 0.03f, 0.26f), new Color(0.75f, 0.1f, 0.1f));
        var stick = new Color(0.4f, 0.26f, 0.14f);
        // Thickness narrows only x and z, so the arms become sticks of full length: 0.125 * 0.35
        // is about 0.044 across.
        p.UpperArms(stick, 0.35f);
        p.LowerArms(stick, 0.35f);
        // Pair negates x and roll for the left side, so the twigs splay symmetrically on both
        // arms.
        p.Pair("LowerArm", PrimitiveMesh.Capsule, new Vector3(0.03f, -0.29f, 0f), new Vector3(0.025f, 0.05f, 0.025f), stick, new Vector3(0f, 0f, 35f));
    }

    private static void SnowmanLegs(SkinPartBuilder p)
    {
        p.Add("Hips", PrimitiveMesh.Sphere, new Vector3(0f, -0.1f, 0f), new Vector3(0.6f, 0.55f, 0.52f), _snow);
        p.UpperLegs(_snow, 1.1f);
        p.LowerLegs(_snow, 1.1f);
        p.Pair("LowerLeg", PrimitiveMesh.Sphere, new Vector3(0f, -0.43f, 0.03f), new Vector3(0.2f, 0.14f, 0.24f), _snow);
    }

    private static void BurgerHead(SkinPartBuilder p)
    {
        var bun = new Color(0.85f, 0.55f, 0.22f);
        // The layers from bun to bun overlap a little in height so that no gap shows between them,
        // and the lettuce is the widest at 0.36 so its edge sticks out.
        p.Add("Head", PrimitiveMesh.Sphere, new Vector3(0f, 0.24f, 0f), new Vector3(0.34f, 0.16f, 0.34f), bun);
        p.Add("Head", PrimitiveMesh.Cylinder, new Vector3(0f, 0.165f, 0f), new Vector3(0.36f, 0.015f, 0.36f), new Color(0.3f, 0.75f, 0.2f));
        p.Add("Head", PrimitiveMesh.Cylinder, new Vector3(0f, 0.14f, 0f), new Vector3(0.34f, 0.02f, 0.34f), new Color(1f, 0.8f, 0.15f));
        p.Add("Head", PrimitiveMesh.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.33f, 0.035f, 0.33f), new Color(0.4f, 0.2f, 0.1f));
        p.Add("Head", PrimitiveMesh.Cylinder, new Vector3(0f, 0.045f, 0f), new Vector3(0.32f, 0.03f, 0.32f), bun);
        p.Eyes(_white, z: 0.167f, size: 0.05f, y: 0.23f, apart: 0.06f);
        // The pupils use the same y and spacing as the whites but end at 0.19 against 0.177, which
        // keeps them in front.
        p.Eyes(_black, z: 0.18f, size: 0.022f, y: 0.23f, apart: 0.06f);
        foreach (var (x, z) in new[] { (-0.08f, 0.05f), (0.06f, 0.09f), (0.02f, -0.06f), (-0.05f, -0.1f), (0.1f, -0.02f) })
            p.Add("Head", PrimitiveMesh.Sphere, new Vector3(x, 0.315f, z), new Vector3(0.03f, 0.012f, 0.018f), new Color(1f, 0.95f, 0.8f));
    }

    private static void BurgerBody(SkinPartBuilder p)
    {
        var red = new Color(0.85f, 0.12f, 0.1f);
        var yellow = new Color(1f, 0.8f, 0.15f);
        p.Torso(red);
        p.Add("Spine", PrimitiveMesh.Cube, new Vector3(0f, 0.28f, 0.132f), new Vector3(0.2f, 0.12f, 0.01f), yellow);
        p.UpperArms(yellow);
        p.LowerArms(red);
        p.Hands(_white);
    }

    private static void BurgerLegs(SkinPartBuilder p)
    {
        var yellow = new Color(1f, 0.8f, 0.15f);
        p.Pelvis(yellow);
        p.UpperLegs(yellow);
        p.LowerLegs(new Color(0.85f, 0.12f, 0.1f));
        p.Boots(new Color(0.85f, 0.12f, 0.1f));
    }

    /// <summary>A boss's gun: a heavy body, barrel and drum, firing the enemies' bullets from its muzzle.</summary>
    public static SceneObject BuildBossGun(string name, float length, Color color)
    {
        var root = new SceneObject("BossGun_" + name);
        // Held like the enemies' own rifle: in the palm, along the forearm's aim.
        var grip = new SceneObject("Grip").Transform;
        grip.SetParent(root.Transform, false);
        // The grip carries the whole gun: it sits near the hand's centre on the forearm, and the
        // pitch of 90 degrees turns its z axis down along the bone. Everything below is placed in
        // the grip's space, where z runs toward the muzzle.
        grip.LocalPosition = new Vector3(0f, -0.28f, 0f);
        grip.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        void Box(Vector3 at, Vector3 size, Color c) => CombatTemplates.Box(grip, at, size, c, "GunPart");
        // Lengths along z scale with the gun while the cross-sections stay fixed. For a length of
        // 1 the body spans 0 to 0.6 and the barrel 0.555 to 1.005, so they overlap and leave no
        // gap.
        Box(new Vector3(0f, 0f, length * 0.3f), new Vector3(0.09f, 0.13f, length * 0.6f), color);
        Box(new Vector3(0f, 0.02f, length * 0.78f), new Vector3(0.05f, 0.05f, length * 0.45f), color * 0.7f);
        Box(new Vector3(0f, -0.1f, length * 0.35f), new Vector3(0.07f, 0.12f, 0.1f), color * 0.8f);
        Box(new Vector3(0f, -0.09f, 0.02f), new Vector3(0.05f, 0.13f, 0.06f), color * 0.8f);
        var muzzle = new SceneObject("Muzzle").Transform;
        muzzle.SetParent(grip, false);
        // Level with the barrel's axis and just inside its end, so the shot starts at the tip for
        // any length. As a child of the grip it also takes on the grip's direction.
        muzzle.LocalPosition = new Vector3(0f, 0.02f, length);
        var data = root.AddComponent<WeaponData>();
        data.ShootPoints = [muzzle];
        data.ShootEffect = PoolItemType.EnemyPistolShootEffect;
        return root;
    }
}
