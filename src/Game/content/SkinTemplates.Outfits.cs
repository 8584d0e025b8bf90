/*
 * Builds the head, body or legs of an outfit set from primitives. BuildOutfitPart looks the set up
 * in a table of styles, makes a builder and passes both to one of three methods, which add shapes
 * according to the style's hat, kit flags and optional colours. A colour left null sends the shape
 * down another path: hat and trousers become dressed shapes that the set's material tints, while
 * skin, gloves and boots fall back to a fixed colour. The parts are built separately and share
 * only the style, so what must match between them, such as skin, is worked out the same way in
 * each.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using SkinType = Game.Configs.CharacterCustomizationConfig.SkinType;

namespace Game.Content;

public static partial class SkinTemplates
{
    /// <summary>What covers an outfit's head.</summary>
    private enum Hat
    {
        /// <summary>
        /// Each value is a case in OutfitHead. That switch has no default, so a value without a
        /// case would give a bare skull with eyes and no error.
        /// </summary>
        Hair, Cap, Helmet, Beanie, Hood, Cowboy, NinjaHood, Bowl, Viking, KnightHelm, Tricorn, Kabuto, Shades,
        LeatherCap, RacerHelmet, FireHelmet, MedicCap, PoliceCap,
    }

    /// <summary>What an outfit's body carries over the jacket.</summary>
    [Flags]
    private enum Kit
    {
        /// <summary>
        /// Values are powers of two so that they combine: Vest | Belt is 3, and HasFlag finds both.
        /// A further item needs the next free bit, 256.
        /// </summary>
        None = 0, Vest = 1, Belt = 2, Tie = 4, Pack = 8, Stripe = 16, Cross = 32, Pads = 64, Scarf = 128,
    }

    /// <summary>
    /// One outfit set. The set's material colours the dressed shapes (jacket, sleeves, a hat left without
    /// a colour, trousers left without a colour, darker); the rest keep the colours given here.
    /// </summary>
    private sealed record OutfitStyle(Hat Hat, Kit Kit, Color Accent, Color? HatColor = null, Color? Trousers = null, Color? Gloves = null,
        Color? Boots = null, Color? Skin = null, bool ShortSleeves = false);

    /// <summary>
    /// Static fields are initialised in textual order within a file, so the colours the table
    /// reads, _webbing and _gold, must stay above _outfits.
    /// </summary>
    private static readonly Color _hair = new(0.15f, 0.1f, 0.07f);
    /// <summary>
    /// Belts take this colour in every set, whatever the accent.
    /// </summary>
    private static readonly Color _webbing = new(0.2f, 0.2f, 0.18f);
    private static readonly Color _gold = new(0.95f, 0.75f, 0.2f);

    /// <summary>
    /// Keys are compared by exact case, so "commando" would miss and get the default style. The
    /// "Default" entry must stay, because BuildOutfitPart indexes it directly and would throw
    /// without it. Leaving HatColor or Trousers out is a choice, not an omission: the Navy cap
    /// stays white under any material, while the Swat helmet follows it.
    /// </summary>
    private static readonly Dictionary<string, OutfitStyle> _outfits = new(StringComparer.Ordinal)
    {
        ["Default"] = new(Hat.Cap, Kit.Belt, _webbing, Trousers: new Color(0.18f, 0.18f, 0.2f)),
        ["Arctic"] = new(Hat.Hood, Kit.Belt | Kit.Scarf, new Color(0.55f, 0.6f, 0.65f), Gloves: new Color(0.3f, 0.32f, 0.35f)),
        ["Desert"] = new(Hat.Cap, Kit.Vest | Kit.Belt, new Color(0.55f, 0.45f, 0.3f), Boots: new Color(0.45f, 0.35f, 0.22f)),
        ["Commando"] = new(Hat.Helmet, Kit.Vest | Kit.Belt, new Color(0.22f, 0.25f, 0.16f), Gloves: _black),
        ["Samurai"] = new(Hat.Kabuto, Kit.Pads | Kit.Belt, _gold, HatColor: new Color(0.15f, 0.12f, 0.1f), Trousers: new Color(0.12f, 0.1f, 0.1f)),
        ["Agent"] = new(Hat.Shades, Kit.Tie, _white),
        ["Urban"] = new(Hat.Beanie, Kit.Vest, new Color(0.2f, 0.22f, 0.25f), HatColor: new Color(0.2f, 0.2f, 0.22f), Trousers: new Color(0.25f, 0.3f, 0.42f)),
        ["Biker"] = new(Hat.Shades, Kit.Vest, new Color(0.1f, 0.09f, 0.08f), Trousers: new Color(0.2f, 0.25f, 0.4f), Gloves: _black, ShortSleeves: true),
        ["Hunter"] = new(Hat.Cowboy, Kit.Vest | Kit.Belt, new Color(0.95f, 0.5f, 0.1f), HatColor: new Color(0.35f, 0.25f, 0.15f)),
        ["Jungle"] = new(Hat.Helmet, Kit.Belt | Kit.Pack, new Color(0.2f, 0.3f, 0.15f), ShortSleeves: true),
        ["Navy"] = new(Hat.Cap, Kit.Stripe | Kit.Belt, _white, HatColor: _white),
        ["Astronaut"] = new(Hat.Bowl, Kit.Pack | Kit.Stripe, new Color(0.2f, 0.35f, 0.75f), Gloves: _white),
        ["Pilot"] = new(Hat.LeatherCap, Kit.Scarf | Kit.Belt, _white, HatColor: new Color(0.4f, 0.26f, 0.15f), Gloves: new Color(0.4f, 0.26f, 0.15f)),
        ["Police"] = new(Hat.PoliceCap, Kit.Belt | Kit.Tie, _gold, Trousers: new Color(0.1f, 0.12f, 0.2f)),
        ["Viking"] = new(Hat.Viking, Kit.Belt | Kit.Pads, new Color(0.55f, 0.42f, 0.3f), HatColor: new Color(0.55f, 0.57f, 0.6f), Skin: new Color(0.9f, 0.7f, 0.55f)),
        ["Diver"] = new(Hat.Bowl, Kit.Pack | Kit.Stripe, new Color(1f, 0.8f, 0.1f)),
        ["Knight"] = new(Hat.KnightHelm, Kit.Pads | Kit.Belt, new Color(0.7f, 0.1f, 0.1f), Gloves: new Color(0.55f, 0.57f, 0.6f)),
        ["Ninja"] = new(Hat.NinjaHood, Kit.Belt, new Color(0.55f, 0.1f, 0.1f)),
        ["Swat"] = new(Hat.Helmet, Kit.Vest | Kit.Belt | Kit.Pads, new Color(0.08f, 0.08f, 0.1f), Gloves: _black, Boots: _black),
        ["Spy"] = new(Hat.Shades, Kit.Tie | Kit.Belt, new Color(0.6f, 0.1f, 0.15f)),
        ["Cowboy"] = new(Hat.Cowboy, Kit.Vest | Kit.Belt | Kit.Scarf, new Color(0.35f, 0.22f, 0.12f), HatColor: new Color(0.45f, 0.3f, 0.18f), Trousers: new Color(0.25f, 0.32f, 0.5f)),
        ["Racer"] = new(Hat.RacerHelmet, Kit.Stripe | Kit.Belt, _white, Gloves: _black),
        ["Firefighter"] = new(Hat.FireHelmet, Kit.Stripe | Kit.Pack, new Color(0.85f, 0.9f, 0.3f), HatColor: new Color(0.8f, 0.15f, 0.1f), Gloves: _black, Boots: _black),
        ["Medic"] = new(Hat.MedicCap, Kit.Cross, new Color(0.8f, 0.1f, 0.1f), ShortSleeves: true),
        ["Pirate"] = new(Hat.Tricorn, Kit.Belt | Kit.Scarf, new Color(0.95f, 0.9f, 0.75f), HatColor: new Color(0.1f, 0.08f, 0.07f), Trousers: new Color(0.85f, 0.8f, 0.7f)),
    };

    /// <summary>The outfit sets that have a style of their own; others wear the default's.</summary>
    public static IReadOnlyCollection<string> OutfitSets => _outfits.Keys;

    /// <summary>An outfit part of a set (a set without a style of its own takes the default's shapes).</summary>
    public static SceneObject BuildOutfitPart(string set, SkinType type)
    {
        // A missing key yields null and falls through to the default style; a null set throws in
        // the lookup.
        var style = _outfits.GetValueOrDefault(set) ?? _outfits["Default"];
        // The root carries the name asked for, even when the shapes are the default's.
        var p = new SkinPartBuilder(set + "_" + type);
        switch (type)
        {
            case SkinType.Head: OutfitHead(p, style); break;
            case SkinType.Body: OutfitBody(p, style); break;
            // Anything other than Head and Body ends here, so a new skin type would silently be
            // built as legs until it had its own case.
            default: OutfitLegs(p, style); break;
        }
        return p.Root;
    }

    /// <summary>
    /// Skull and neck come first for every hat, and hats are sized against the skull, which is
    /// 0.245 wide with its front at z 0.1225. All shapes go on the head bone, where positive z is
    /// the side of the face.
    /// </summary>
    private static void OutfitHead(SkinPartBuilder p, OutfitStyle style)
    {
        // OutfitBody uses the same fallback, which keeps face, forearms and hands in one tone;
        // change both together.
        var skin = style.Skin ?? _tan;
        p.Skull(skin);
        p.Neck(skin);
        // These four hats hide the face or bring their own eyes: the ninja hood draws a pair
        // further forward, the shades put a bar across, and the two helmets have a slit or visor.
        if (style.Hat is not (Hat.NinjaHood or Hat.Shades or Hat.KnightHelm or Hat.RacerHelmet)) p.Eyes(_black);

        // Adds one hat shape in the style's hat colour or, if there is none, in the material's.
        // Shapes that must keep their own colour call p.Add directly instead.
        void HatShape(PrimitiveMesh mesh, Vector3 at, Vector3 size, float shade = 1f, Vector3 euler = default)
        {
            // Only the Dressed branch registers the renderer with the part's link, so a shape with
            // a fixed colour is never retinted. The shade applies in both branches: the cap's peak
            // at 0.85 is darker than its crown either way.
            if (style.HatColor is { } c) p.Add("Head", mesh, at, size, c * shade, euler);
            else p.Dressed("Head", mesh, at, size, shade, euler);
        }

        switch (style.Hat)
        {
            case Hat.Hair:
                p.Add("Head", PrimitiveMesh.Sphere, new Vector3(0f, 0.19f, -0.01f), new Vector3(0.255f, 0.18f, 0.255f), _hair);
                break;
            case Hat.Cap:
                HatShape(PrimitiveMesh.Sphere, new Vector3(0f, 0.2f, 0f), new Vector3(0.258f, 0.16f, 0.258f));
                HatShape(PrimitiveMesh.Cube, new Vector3(0f, 0.2f, 0.12f), new Vector3(0.2f, 0.02f, 0.13f), 0.85f);
                break;
            case Hat.Helmet:
                HatShape(PrimitiveMesh.Sphere, new Vector3(0f, 0.195f, 0f), new Vector3(0.29f, 0.2f, 0.29f), 0.8f);
                HatShape(PrimitiveMesh.Cylinder, new Vector3(0f, 0.17f, 0f), new Vector3(0.31f, 0.01f, 0.31f), 0.7f);
                break;
            case Hat.Beanie:
                HatShape(PrimitiveMesh.Sphere, new Vector3(0f, 0.205f, 0f), new Vector3(0.258f, 0.17f, 0.258f));
                HatShape(PrimitiveMesh.Sphere, new Vector3(0f, 0.3f, 0f), new Vector3(0.07f));
                break;
            case Hat.Hood:
                // The hood is pushed back so that its front ends at z 0.10, behind the skull's
                // 0.1225, and the face stays open.
                HatShape(PrimitiveMesh.Sphere, new Vector3(0f, 0.15f, -0.045f), new Vector3(0.29f, 0.31f, 0.29f));
                // Turned 90 degrees about x, the flat disc faces forward. The skull pokes through
                // it, and at that depth is only about 0.097 in radius against the disc's 0.125, so
                // the rest shows as a trim around the face.
                p.Add("Head", PrimitiveMesh.Cylinder, new Vector3(0f, 0.15f, 0.075f), new Vector3(0.25f, 0.01f, 0.27f), new Color(0.85f, 0.85f, 0.82f), new Vector3(90f, 0f, 0f));
                break;
            case Hat.Cowboy:
                HatShape(PrimitiveMesh.Cylinder, new Vector3(0f, 0.23f, 0f), new Vector3(0.42f, 0.012f, 0.42f));
                HatShape(PrimitiveMesh.Cylinder, new Vector3(0f, 0.29f, 0f), new Vector3(0.21f, 0.06f, 0.21f));
                p.Add("Head", PrimitiveMesh.Cylinder, new Vector3(0f, 0.25f, 0f), new Vector3(0.215f, 0.012f, 0.215f), _black);
                break;
            case Hat.NinjaHood:
                // Three layers, each ending a little further out: hood at z 0.131, strip of skin
                // at 0.133, eyes at 0.143. Enlarging the hood alone would hide the strip.
                HatShape(PrimitiveMesh.Sphere, HeadCover, new Vector3(0.262f, 0.28f, 0.262f));
                p.Add("Head", PrimitiveMesh.Cube, new Vector3(0f, 0.155f, 0.118f), new Vector3(0.16f, 0.045f, 0.03f), skin);
                p.Eyes(_black, z: 0.133f, size: 0.028f);
                p.Add("Head", PrimitiveMesh.Cylinder, new Vector3(0f, 0.22f, 0f), new Vector3(0.27f, 0.02f, 0.27f), style.Accent);
                break;
            case Hat.Bowl:
                // An alpha of 0.35 keeps the face visible inside the bowl. The glass has a fixed
                // colour; only the collar below follows the hat colour or material.
                p.Add("Head", PrimitiveMesh.Sphere, HeadCover, new Vector3(0.36f), new Color(0.7f, 0.85f, 1f, 0.35f));
                HatShape(PrimitiveMesh.Cylinder, new Vector3(0f, -0.02f, 0f), new Vector3(0.3f, 0.03f, 0.3f), 0.9f);
                break;
            case Hat.Viking:
                HatShape(PrimitiveMesh.Sphere, new Vector3(0f, 0.2f, 0f), new Vector3(0.28f, 0.19f, 0.28f));
                // Mirror negates x and roll, so the second horn leans the opposite way.
                p.Mirror("Head", PrimitiveMesh.Capsule, new Vector3(0.15f, 0.28f, 0f), new Vector3(0.05f, 0.09f, 0.05f), new Color(0.95f, 0.9f, 0.75f), new Vector3(0f, 0f, -40f));
                p.Add("Head", PrimitiveMesh.Sphere, new Vector3(0f, 0.02f, 0.1f), new Vector3(0.2f, 0.16f, 0.1f), new Color(0.75f, 0.45f, 0.15f));
                break;
            case Hat.KnightHelm:
                HatShape(PrimitiveMesh.Cylinder, HeadCover, new Vector3(0.27f, 0.155f, 0.27f), 0.9f);
                HatShape(PrimitiveMesh.Sphere, new Vector3(0f, 0.3f, 0f), new Vector3(0.27f, 0.1f, 0.27f), 0.9f);
                // The eye slit is centred just outside the cylinder's radius of 0.135; a wider
                // helm would need it moved forward.
                p.Add("Head", PrimitiveMesh.Cube, new Vector3(0f, 0.17f, 0.137f), new Vector3(0.18f, 0.025f, 0.01f), _black);
                p.Add("Head", PrimitiveMesh.Sphere, new Vector3(0f, 0.38f, -0.03f), new Vector3(0.06f, 0.12f, 0.16f), style.Accent);
                break;
            case Hat.Tricorn:
                HatShape(PrimitiveMesh.Cylinder, new Vector3(0f, 0.24f, 0f), new Vector3(0.36f, 0.035f, 0.32f));
                HatShape(PrimitiveMesh.Sphere, new Vector3(0f, 0.27f, 0f), new Vector3(0.24f, 0.1f, 0.24f));
                // An eye patch: it sits over the eye that Eyes placed at x -0.05 and ends at z
                // 0.126, in front of the eye's 0.122. It relies on the default spacing in Eyes.
                p.Add("Head", PrimitiveMesh.Cube, new Vector3(-0.05f, 0.155f, 0.116f), new Vector3(0.05f, 0.05f, 0.02f), _black);
                p.Add("Head", PrimitiveMesh.Sphere, new Vector3(0f, 0.05f, 0.1f), new Vector3(0.18f, 0.12f, 0.08f), _hair);
                break;
            case Hat.Kabuto:
                HatShape(PrimitiveMesh.Sphere, new Vector3(0f, 0.2f, 0f), new Vector3(0.28f, 0.19f, 0.28f));
                HatShape(PrimitiveMesh.Cylinder, new Vector3(0f, 0.14f, -0.03f), new Vector3(0.36f, 0.02f, 0.36f), 0.9f, new Vector3(-15f, 0f, 0f));
                p.Mirror("Head", PrimitiveMesh.Cube, new Vector3(0.06f, 0.33f, 0.1f), new Vector3(0.02f, 0.14f, 0.02f), style.Accent, new Vector3(0f, 0f, -25f));
                break;
            case Hat.Shades:
                p.Add("Head", PrimitiveMesh.Sphere, new Vector3(0f, 0.2f, -0.015f), new Vector3(0.255f, 0.17f, 0.255f), _hair);
                // One bar, 0.17 wide at eye height, spans the places of both eyes.
                p.Add("Head", PrimitiveMesh.Cube, new Vector3(0f, 0.155f, 0.117f), new Vector3(0.17f, 0.045f, 0.02f), _black);
                break;
            case Hat.LeatherCap:
                HatShape(PrimitiveMesh.Sphere, new Vector3(0f, 0.17f, -0.01f), new Vector3(0.265f, 0.25f, 0.265f));
                // Lenses are cylinders turned to face forward. At y 0.23 they rest above the eyes,
                // which are at 0.155.
                p.Add("Head", PrimitiveMesh.Cylinder, new Vector3(-0.05f, 0.23f, 0.11f), new Vector3(0.06f, 0.015f, 0.06f), new Color(0.5f, 0.7f, 0.8f), new Vector3(90f, 0f, 0f));
                p.Add("Head", PrimitiveMesh.Cylinder, new Vector3(0.05f, 0.23f, 0.11f), new Vector3(0.06f, 0.015f, 0.06f), new Color(0.5f, 0.7f, 0.8f), new Vector3(90f, 0f, 0f));
                break;
            case Hat.RacerHelmet:
                HatShape(PrimitiveMesh.Sphere, HeadCover, new Vector3(0.3f, 0.3f, 0.3f));
                p.Add("Head", PrimitiveMesh.Cube, new Vector3(0f, 0.15f, 0.125f), new Vector3(0.2f, 0.07f, 0.05f), new Color(0.1f, 0.12f, 0.18f));
                p.Add("Head", PrimitiveMesh.Cube, new Vector3(0f, 0.25f, 0.02f), new Vector3(0.05f, 0.07f, 0.3f), style.Accent);
                break;
            case Hat.FireHelmet:
                HatShape(PrimitiveMesh.Sphere, new Vector3(0f, 0.2f, 0f), new Vector3(0.28f, 0.2f, 0.3f));
                // Shifted back by 0.04, the brim reaches z -0.24 behind but only 0.16 in front.
                HatShape(PrimitiveMesh.Cylinder, new Vector3(0f, 0.16f, -0.04f), new Vector3(0.34f, 0.012f, 0.4f), 0.9f);
                p.Add("Head", PrimitiveMesh.Cube, new Vector3(0f, 0.24f, 0.14f), new Vector3(0.07f, 0.07f, 0.02f), _gold);
                break;
            case Hat.MedicCap:
                // Cap and face mask have fixed colours, so neither HatColor nor the material
                // changes them.
                p.Add("Head", PrimitiveMesh.Sphere, new Vector3(0f, 0.2f, 0f), new Vector3(0.258f, 0.16f, 0.258f), new Color(0.85f, 0.92f, 0.9f));
                p.Add("Head", PrimitiveMesh.Cube, new Vector3(0f, 0.075f, 0.1f), new Vector3(0.17f, 0.08f, 0.06f), new Color(0.85f, 0.92f, 0.9f));
                break;
            case Hat.PoliceCap:
                // Only the crown goes through HatShape; band and peak stay black and the badge
                // takes the accent.
                HatShape(PrimitiveMesh.Cylinder, new Vector3(0f, 0.26f, 0f), new Vector3(0.28f, 0.045f, 0.28f));
                p.Add("Head", PrimitiveMesh.Cylinder, new Vector3(0f, 0.225f, 0f), new Vector3(0.262f, 0.02f, 0.262f), _black);
                p.Add("Head", PrimitiveMesh.Cube, new Vector3(0f, 0.21f, 0.13f), new Vector3(0.18f, 0.015f, 0.1f), _black);
                p.Add("Head", PrimitiveMesh.Cube, new Vector3(0f, 0.27f, 0.14f), new Vector3(0.05f, 0.05f, 0.01f), style.Accent);
                break;
        }
    }

    /// <summary>
    /// Centre for the hats that enclose the whole head, 0.01 above the skull's own centre. It is
    /// read only while a part is being built, so it may stand below the table.
    /// </summary>
    private static readonly Vector3 HeadCover = new(0f, 0.14f, 0f);

    /// <summary>
    /// Each kit flag is tested on its own, and depth decides what is seen: torso front 0.13, stripe
    /// 0.1325, belt 0.135, vest 0.14. A vest would therefore cover a stripe, a cross or the shirt
    /// behind a tie at its height; no set in the table combines them.
    /// </summary>
    private static void OutfitBody(SkinPartBuilder p, OutfitStyle style)
    {
        var skin = style.Skin ?? _tan;
        // White leaves the material's colour unchanged when it tints the torso.
        p.Torso(Color.White, dressed: true);
        if (style.Kit.HasFlag(Kit.Vest))
            p.Add("Spine", PrimitiveMesh.Cube, new Vector3(0f, 0.26f, 0f), new Vector3(0.44f, 0.34f, 0.28f), style.Accent);
        if (style.Kit.HasFlag(Kit.Belt))
            p.Add("Spine", PrimitiveMesh.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(0.43f, 0.06f, 0.27f), _webbing);
        if (style.Kit.HasFlag(Kit.Tie))
        {
            p.Add("Spine", PrimitiveMesh.Cube, new Vector3(0f, 0.34f, 0.131f), new Vector3(0.12f, 0.22f, 0.01f), _white);
            // The tie ends at z 0.142, in front of the shirt's 0.136. A white accent, as in Agent,
            // would vanish against the white shirt, so it becomes black.
            p.Add("Spine", PrimitiveMesh.Cube, new Vector3(0f, 0.31f, 0.137f), new Vector3(0.04f, 0.22f, 0.01f), style.Accent == _white ? _black : style.Accent);
        }
        // The pack starts at z -0.12, slightly inside the torso's back at -0.13, so no gap opens
        // between them.
        if (style.Kit.HasFlag(Kit.Pack))
            p.Add("Spine", PrimitiveMesh.Cube, new Vector3(0f, 0.26f, -0.18f), new Vector3(0.3f, 0.36f, 0.12f), style.Accent * 0.8f);
        if (style.Kit.HasFlag(Kit.Stripe))
            p.Add("Spine", PrimitiveMesh.Cube, new Vector3(0f, 0.2f, 0f), new Vector3(0.425f, 0.05f, 0.265f), style.Accent);
        if (style.Kit.HasFlag(Kit.Cross))
        {
            // Two bars with the same centre, one wide and one tall, make the cross.
            p.Add("Spine", PrimitiveMesh.Cube, new Vector3(0f, 0.3f, 0.132f), new Vector3(0.1f, 0.03f, 0.01f), style.Accent);
            p.Add("Spine", PrimitiveMesh.Cube, new Vector3(0f, 0.3f, 0.132f), new Vector3(0.03f, 0.1f, 0.01f), style.Accent);
        }
        if (style.Kit.HasFlag(Kit.Pads))
            p.Pair("UpperArm", PrimitiveMesh.Sphere, new Vector3(0f, -0.02f, 0f), new Vector3(0.17f, 0.12f, 0.17f), style.Accent);
        if (style.Kit.HasFlag(Kit.Scarf))
            p.Add("Spine", PrimitiveMesh.Cylinder, new Vector3(0f, 0.46f, 0f), new Vector3(0.24f, 0.04f, 0.22f), style.Accent);
        // At a shade of 0.92 the sleeves are slightly darker than the torso, which sets the arms
        // apart although one material tints both.
        p.DressedPair("UpperArm", PrimitiveMesh.Capsule, new Vector3(0f, -0.15f, 0f), new Vector3(0.125f, 0.165f, 0.125f), 0.92f);
        // Both branches draw the same capsule, since these sizes equal those of LowerArms at
        // thickness 1; only the source of the colour differs. A change of size belongs in both
        // places.
        if (style.ShortSleeves) p.LowerArms(skin);
        else p.DressedPair("LowerArm", PrimitiveMesh.Capsule, new Vector3(0f, -0.13f, 0f), new Vector3(0.1f, 0.145f, 0.1f), 0.92f);
        // Without gloves the hands are bare skin; they are never tinted by the material.
        p.Hands(style.Gloves ?? skin);
    }

    private static void OutfitLegs(SkinPartBuilder p, OutfitStyle style)
    {
        // Trousers with a colour of their own use the plain helpers and ignore the material, as in
        // Urban.
        if (style.Trousers is { } trousers)
        {
            p.Pelvis(trousers);
            p.UpperLegs(trousers);
            p.LowerLegs(trousers);
        }
        else
        {
            // Same positions and sizes as Pelvis, UpperLegs and LowerLegs, repeated here so that
            // the shapes can be dressed; keep the numbers in step. The shade of 0.7 makes the
            // trousers darker than the jacket from the same material.
            p.Dressed("Hips", PrimitiveMesh.Cube, new Vector3(0f, 0.05f, 0f), new Vector3(0.36f, 0.215f, 0.24f), 0.7f);
            p.DressedPair("UpperLeg", PrimitiveMesh.Capsule, new Vector3(0f, -0.22f, 0f), new Vector3(0.165f, 0.235f, 0.165f), 0.7f);
            p.DressedPair("LowerLeg", PrimitiveMesh.Capsule, new Vector3(0f, -0.21f, 0f), new Vector3(0.135f, 0.225f, 0.135f), 0.7f);
        }
        // Boots are drawn for every set and keep a fixed colour, even when the trousers are
        // tinted.
        p.Boots(style.Boots ?? _boot);
    }
}
