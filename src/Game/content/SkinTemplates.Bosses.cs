/*
 * Keeps a table of boss looks and the methods that shape each one from primitives. A table entry
 * pairs a name with a dressing method; building an entry makes a fresh builder, passes it to that
 * method and returns the root it filled. The dressing methods return nothing and work only by
 * adding shapes to bone pieces. None of their shapes is marked dressed, so every colour is the one
 * written here and no outfit material tints it.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Game.Content;

public static partial class SkinTemplates
{
    /// <summary>A boss model with its gun; the boss skin table gives its scale, poses and heights.</summary>
    private sealed record BossModel(string Name, float GunLength, Color GunColor, Action<SkinPartBuilder> Dress)
    {
        /// <summary>
        /// Each call makes a new tree, so the caller gets a root that no earlier call has handed
        /// out.
        /// </summary>
        public SceneObject Build()
        {
            var p = new SkinPartBuilder("Boss_" + Name);
            Dress(p);
            return p.Root;
        }
    }

    /// <summary>The boss models' names, as the boss skin table and the worlds name them.</summary>
    public static IEnumerable<string> BossNames => _bosses.Select(b => b.Name);

    /// <summary>
    /// The order here is the order of BossNames, and SkinLineup places its back row by that index:
    /// with four entries x runs -2.25, -0.75, 0.75, 2.25. The last argument is a method group, so
    /// no shape is made until Build runs.
    /// </summary>
    private static readonly BossModel[] _bosses =
    [
        new("warlord", 0.95f, new Color(0.2f, 0.2f, 0.22f), Warlord),
        new("juggernaut", 1.1f, new Color(0.3f, 0.3f, 0.28f), Juggernaut),
        new("yeti", 0.9f, new Color(0.35f, 0.25f, 0.18f), Yeti),
        new("gunslinger", 0.45f, new Color(0.6f, 0.6f, 0.62f), Gunslinger),
    ];

    // A general in a greatcoat and red beret, gold on the shoulders, a black beard.
    private static void Warlord(SkinPartBuilder p)
    {
        var coat = new Color(0.2f, 0.26f, 0.18f);
        var red = new Color(0.7f, 0.08f, 0.08f);
        p.Skull(_tan);
        p.Neck(_tan);
        p.Eyes(_black);
        p.Add("Head", PrimitiveMesh.Sphere, new Vector3(0f, 0.06f, 0.07f), new Vector3(0.22f, 0.16f, 0.14f), _black);
        p.Add("Head", PrimitiveMesh.Sphere, new Vector3(0.03f, 0.23f, 0f), new Vector3(0.29f, 0.09f, 0.28f), red, new Vector3(0f, 0f, -12f));
        p.Add("Head", PrimitiveMesh.Cube, new Vector3(-0.06f, 0.245f, 0.12f), new Vector3(0.04f, 0.04f, 0.01f), _gold);
        p.Torso(coat, 1.12f);
        // The belt has to exceed the widened torso, which is 0.42 * 1.12 = 0.47 wide and 0.26 *
        // 1.12 = 0.291 deep.
        p.Add("Spine", PrimitiveMesh.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(0.48f, 0.07f, 0.3f), _black);
        // Two medals side by side and one below the first. Their front is at z 0.153 and the
        // torso's at 0.146, so a torso width of 1.2 (front at 0.156) would swallow them.
        foreach (var (x, y) in new[] { (-0.12f, 0.34f), (-0.07f, 0.34f), (-0.12f, 0.3f) })
            p.Add("Spine", PrimitiveMesh.Cube, new Vector3(x, y, 0.148f), new Vector3(0.035f, 0.025f, 0.01f), _gold);
        // The shoulder boards are 0.17 across and the sleeves 0.125 * 1.25 = 0.156, which leaves a
        // gold edge showing.
        p.Pair("UpperArm", PrimitiveMesh.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(0.17f, 0.04f, 0.17f), _gold);
        p.UpperArms(coat, 1.25f);
        p.LowerArms(coat, 1.2f);
        p.Hands(_black, 0.11f);
        p.Pelvis(coat);
        p.UpperLegs(new Color(0.15f, 0.15f, 0.17f), 1.15f);
        p.LowerLegs(_black, 1.15f);
        // Boots keep their centre at y -0.455 whatever the height, so 0.12 instead of 0.095 also
        // lowers the sole by 0.0125.
        p.Boots(_black, 0.12f);
    }

    // A walking tank: a bomb suit of thick plates, a helmet with a narrow visor.
    private static void Juggernaut(SkinPartBuilder p)
    {
        var plate = new Color(0.35f, 0.38f, 0.3f);
        var dark = new Color(0.18f, 0.19f, 0.17f);
        // The helmet encloses the whole skull, so Skull, Neck and Eyes are not called; the visor
        // reaches z 0.18, just past the helmet's 0.17.
        p.Add("Head", PrimitiveMesh.Sphere, new Vector3(0f, 0.14f, 0f), new Vector3(0.34f, 0.33f, 0.34f), plate);
        p.Add("Head", PrimitiveMesh.Cube, new Vector3(0f, 0.15f, 0.15f), new Vector3(0.22f, 0.06f, 0.06f), new Color(0.95f, 0.55f, 0.1f));
        p.Add("Head", PrimitiveMesh.Cylinder, new Vector3(0f, 0.01f, 0f), new Vector3(0.3f, 0.05f, 0.3f), dark);
        p.Torso(plate, 1.3f);
        // The torso's front is at 0.13 * 1.3 = 0.169 and this plate spans z 0.15 to 0.19, so it is
        // sunk in at the back and stands out in front.
        p.Add("Spine", PrimitiveMesh.Cube, new Vector3(0f, 0.25f, 0.17f), new Vector3(0.38f, 0.3f, 0.04f), dark);
        p.Pair("UpperArm", PrimitiveMesh.Sphere, new Vector3(0f, 0f, 0f), new Vector3(0.24f, 0.18f, 0.24f), plate);
        p.UpperArms(plate, 1.5f);
        p.LowerArms(dark, 1.4f);
        p.Hands(dark, 0.13f);
        p.Pelvis(dark);
        p.Add("Hips", PrimitiveMesh.Cube, new Vector3(0f, -0.02f, 0.13f), new Vector3(0.3f, 0.22f, 0.04f), plate);
        p.UpperLegs(plate, 1.4f);
        p.LowerLegs(plate, 1.35f);
        p.Boots(dark, 0.13f);
    }

    // A snow beast with a gun: white shaggy fur, a blue-grey face, curled horns.
    private static void Yeti(SkinPartBuilder p)
    {
        var fur = new Color(0.92f, 0.93f, 0.96f);
        var face = new Color(0.45f, 0.55f, 0.65f);
        // Fur, face and eyes are layered by depth: the fur ends at z 0.14, the face at 0.16 and
        // the eyes at 0.17. With the default z of 0.112 the eyes would be buried in the face.
        p.Add("Head", PrimitiveMesh.Sphere, new Vector3(0f, 0.14f, -0.01f), new Vector3(0.32f, 0.32f, 0.3f), fur);
        p.Add("Head", PrimitiveMesh.Sphere, new Vector3(0f, 0.12f, 0.09f), new Vector3(0.2f, 0.18f, 0.14f), face);
        p.Eyes(new Color(0.9f, 0.2f, 0.15f), z: 0.16f, size: 0.035f, y: 0.15f);
        // Values are given for the positive x side; Mirror makes the other horn at x -0.15 with a
        // roll of +55.
        p.Mirror("Head", PrimitiveMesh.Capsule, new Vector3(0.15f, 0.28f, 0f), new Vector3(0.05f, 0.1f, 0.05f), new Color(0.75f, 0.7f, 0.6f), new Vector3(0f, 0f, -55f));
        p.Add("Spine", PrimitiveMesh.Sphere, new Vector3(0f, 0.22f, 0f), new Vector3(0.56f, 0.58f, 0.42f), fur);
        p.UpperArms(fur, 1.6f);
        p.LowerArms(fur, 1.5f);
        p.Hands(face, 0.13f);
        p.Add("Hips", PrimitiveMesh.Sphere, new Vector3(0f, 0.02f, 0f), new Vector3(0.44f, 0.3f, 0.32f), fur);
        p.UpperLegs(fur, 1.45f);
        p.LowerLegs(fur, 1.4f);
        p.Pair("LowerLeg", PrimitiveMesh.Sphere, new Vector3(0f, -0.44f, 0.05f), new Vector3(0.18f, 0.1f, 0.3f), face);
    }

    // A lean gunman in a long duster and a wide black hat, a gun in each hand.
    private static void Gunslinger(SkinPartBuilder p)
    {
        var duster = new Color(0.45f, 0.32f, 0.2f);
        p.Skull(_tan);
        p.Neck(_tan);
        p.Eyes(_black);
        p.Add("Head", PrimitiveMesh.Cube, new Vector3(0f, 0.08f, 0.115f), new Vector3(0.12f, 0.02f, 0.02f), _hair);
        p.Add("Head", PrimitiveMesh.Cylinder, new Vector3(0f, 0.23f, 0f), new Vector3(0.46f, 0.012f, 0.46f), _black);
        p.Add("Head", PrimitiveMesh.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.22f, 0.07f, 0.22f), _black);
        // The hat band is 0.005 wider than the crown, enough to show around it.
        p.Add("Head", PrimitiveMesh.Cylinder, new Vector3(0f, 0.25f, 0f), new Vector3(0.225f, 0.012f, 0.225f), new Color(0.7f, 0.1f, 0.1f));
        p.Torso(duster, 1.05f);
        p.Add("Spine", PrimitiveMesh.Cube, new Vector3(0f, 0.3f, 0.137f), new Vector3(0.1f, 0.28f, 0.01f), new Color(0.3f, 0.1f, 0.1f));
        p.Add("Spine", PrimitiveMesh.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(0.44f, 0.06f, 0.28f), _black);
        p.UpperArms(duster, 1.1f);
        p.LowerArms(duster, 1.05f);
        p.Hands(_black);
        // The coat's skirt takes the place of Pelvis and hangs from y 0.13 down to -0.37. It
        // belongs to the hips piece, so it does not bend with the legs.
        p.Add("Hips", PrimitiveMesh.Cube, new Vector3(0f, -0.12f, -0.02f), new Vector3(0.4f, 0.5f, 0.26f), duster);
        p.UpperLegs(new Color(0.25f, 0.28f, 0.38f));
        p.LowerLegs(new Color(0.25f, 0.28f, 0.38f));
        p.Boots(new Color(0.3f, 0.2f, 0.12f), 0.13f);
    }
}
