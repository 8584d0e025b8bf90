/*
 * Dresses an enemy once, in the constructor, which picks an outfit, checks that its templates
 * exist, puts on the three parts and hides the figure's own body. The later calls work on what the
 * constructor left in the part fields: with parts worn, showing and hiding go to them, otherwise
 * to the figure's body renderers. The renderers of held things are switched along in both cases.
 * Blood and sounds go through helpers shared with the other looks. DeInit undoes the dressing and
 * is meant to be the last call.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game.Configs;
using Game.Configs.CustomizeScreenAdapters;
using Game.DamageSystem;
using Utils.AssetPathAttribute;
using SkinType = Game.Configs.CharacterCustomizationConfig.SkinType;
using TerroristSkinType = Game.Configs.CharacterCustomizationConfig.TerroristSkinType;

namespace Game.Ragdoll;

/// <summary>
/// An enemy dressed in outfit parts from the player's own catalogue: the world's set, a random set or
/// parts, the developer's set, or the remote default set. With no outfit to wear it keeps the figure's
/// own look, so it is never invisible. It never dissolves.
/// </summary>
public sealed class PlayerKillableSkin : IKillableSkin
{
    /// <summary>The outfit set every enemy wears when the remote configuration forces it.</summary>
    public const string BondSet = "Player Bond";

    private readonly Dictionary<string, Transform> _bonesDictionary;
    private readonly IReadOnlyList<MeshRenderer> _figureRenderers;
    private readonly List<MeshRenderer> _heldRenderers;
    private readonly CharacterSkinLink? _headObject;
    private readonly CharacterSkinLink? _bodyObject;
    private readonly CharacterSkinLink? _legsObject;

    public PlayerKillableSkin(SceneObject? rendererObject, Transform? skinRoot, Transform? skinParent)
    {
        _bonesDictionary = SkinParts.BonesOf(skinRoot);
        _figureRenderers = FigureLook.BodyOf(rendererObject);
        _heldRenderers = FigureLook.HeldOf(rendererObject);

        var catalogue = CharacterCustomizationConfig.Load();
        var outfit = catalogue == null ? null : ChooseOutfit(catalogue);
        // All or nothing: without a complete outfit whose templates all exist, the part fields
        // stay null and the body renderers stay on, so the figure keeps its own look. From here on
        // the indexes mean 0 head, 1 body, 2 legs.
        if (outfit == null || !SkinParts.AllExist("outfit " + (OutfitName ?? "parts"), outfit.Select(PathOf))) return;
        _headObject = SkinParts.Wear(outfit[0].PrefabLink?.Load(), skinParent, _bonesDictionary, outfit[0].Material);
        _bodyObject = SkinParts.Wear(outfit[1].PrefabLink?.Load(), skinParent, _bonesDictionary, outfit[1].Material);
        _legsObject = SkinParts.Wear(outfit[2].PrefabLink?.Load(), skinParent, _bonesDictionary, outfit[2].Material);
        SkinParts.SetEnabled(_figureRenderers, false);
    }

    /// <summary>The set the outfit was chosen by, or null for random parts or none.</summary>
    public string? OutfitName { get; private set; }

    /// <summary>Whether outfit parts are worn (else the figure's own look shows).</summary>
    public bool HasParts => Parts.Any();

    /// <summary>
    /// Dropping the nulls makes this empty when the constructor returned early, which is what
    /// HasParts tests.
    /// </summary>
    public IEnumerable<CharacterSkinLink> Parts => new[] { _headObject, _bodyObject, _legsObject }.OfType<CharacterSkinLink>();

    public CharacterSkinLink? HeadObject => _headObject;
    public CharacterSkinLink? BodyObject => _bodyObject;
    public CharacterSkinLink? LegsObject => _legsObject;

    // Head, body and legs by the first rule that applies; null when none does.
    private CharacterCustomizationConfig.SkinInfo[]? ChooseOutfit(CharacterCustomizationConfig catalogue)
    {
        if (RemoteConfigWrapper.ForceSimpleBond == 1) return Set(catalogue, BondSet);
        // The first rule that matches decides alone: a world set that lacks its legs gives null
        // and the figure's own look, not a try at the rules below.
        if (GlobalSettings.TryGetWorldTerroristSkin() is { } world) return Set(catalogue, world);
        switch ((TerroristSkinType)GlobalSettings.TerroristSkinType)
        {
            case TerroristSkinType.RandomSet:
                var names = catalogue.GetSkinSetsNames();
                // The count is checked first because an empty list has no name to index.
                return names.Count == 0 ? null : Set(catalogue, names[GameRandom.Range(0, names.Count)]);
            case TerroristSkinType.RandomPart:
                // Each part is drawn on its own, so the three may come from different sets. No set
                // name is recorded, and the template check runs under the label "outfit parts".
                var parts = new[] { catalogue.GetRandomSkinInfo(SkinType.Head), catalogue.GetRandomSkinInfo(SkinType.Body), catalogue.GetRandomSkinInfo(SkinType.Legs) };
                return Complete(parts);
            case TerroristSkinType.Custom:
                return Set(catalogue, GlobalSettings.TerroristSkinMaterialName);
        }
        // Reached by the types without a case above; an empty name means no outfit.
        var fallback = RemoteConfigWrapper.DefaultTerroristSkin;
        return string.IsNullOrEmpty(fallback) ? null : Set(catalogue, fallback);
    }

    private CharacterCustomizationConfig.SkinInfo[]? Set(CharacterCustomizationConfig catalogue, string name)
    {
        OutfitName = name;
        var parts = new[] { catalogue.GetSkinInfo(SkinType.Head, name), catalogue.GetSkinInfo(SkinType.Body, name), catalogue.GetSkinInfo(SkinType.Legs, name) };
        return Complete(parts);
    }

    /// <summary>
    /// One missing part rejects the whole outfit. The order of the input is kept, since the
    /// constructor picks parts by index.
    /// </summary>
    private static CharacterCustomizationConfig.SkinInfo[]? Complete(CharacterCustomizationConfig.SkinInfo?[] parts) =>
        parts.All(p => p != null) ? parts.Select(p => p!).ToArray() : null;

    private static string PathOf(CharacterCustomizationConfig.SkinInfo part) => AssetPath.ConvertToResourcesPath(part.PrefabLink?.ToString());

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    /// <summary>
    /// The figure's body is touched only when no parts are worn; switching it on under an outfit
    /// would show both at once.
    /// </summary>
    private void SetShown(bool shown)
    {
        if (HasParts)
            foreach (var part in Parts) part.SetShown(shown);
        else
            SkinParts.SetEnabled(_figureRenderers, shown);
        SkinParts.SetEnabled(_heldRenderers, shown);
    }

    public void DamageEffect(PlayerBulletEffect effects, Vector3 position, Vector3 direction) =>
        DissolvableKillableSkin.SpawnBlood(effects.IsCustomBlood ? effects.DamageBloodEffect : PoolItemType.EnemyDamaged, position, direction);

    /// <summary>
    /// Head shots and body shots bleed alike, since isHeadShot is not read.
    /// </summary>
    public void KillEffect(PlayerBulletEffect effects, Vector3 position, Vector3 direction, bool isHeadShot) =>
        DissolvableKillableSkin.SpawnBlood(effects.IsCustomBlood ? effects.KillBloodEffect : PoolItemType.EnemyBlood, position, direction);

    public void DeathEffect(PlayerBulletEffect effects, Vector3 position) { }

    public void DamageSound() => SkinSounds.Play("EnemyDamage");

    public void KillSound() => SkinSounds.Play("EnemyDeath");

    public bool IsNeedKillImpulse(bool isHeadShot) => true;

    /// <summary>
    /// The part fields still hold the removed parts afterwards, so HasParts stays true and a later
    /// Show would address them.
    /// </summary>
    public void DeInit()
    {
        foreach (var part in Parts) part.Remove();
        SkinParts.SetEnabled(_figureRenderers, true);
        SkinParts.SetEnabled(_heldRenderers, true);
    }

    public Collider? GenerateAdditionalHeadCollider(SceneObject headObject) => null;

    public string? GetWeaponPrefab() => null;

    public bool IsDoubleHanded() => false;

    public void UpdateAnimations(Enemy enemy) { }

    /// <summary>
    /// Even the head stops a sticking projectile, as this look never loses it, unlike the looks
    /// whose head pops off.
    /// </summary>
    public bool IsSolidCollider(Collider collider, List<Collider> headColliders) => true;

    public void SetHeadColliders(List<Collider> headColliders) { }
}
