/*
 * Two bullet types that change what a hit looks like on top of the base bullet's behaviour. The
 * colour ball draws its colour when it is enabled, writes it into its own particles and into its
 * Effects record, and later tints the splash handed to it with the same stored index. The sheep
 * bullet lets the base class deal with the character first, then swaps a ragdoll that died of this
 * hit for an instantiated sheep.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game.Audio;
using Game.Ragdoll;

namespace Game;

/// <summary>A colour ball: each flight takes one colour, which its flight particles, its splash and its victims share.</summary>
public sealed class ColorSphereBulletController : BulletController
{
    private List<Color> _availableColors = new() { new Color(0.95f, 0.3f, 0.8f), new Color(0.3f, 0.85f, 0.95f), new Color(0.95f, 0.85f, 0.2f), new Color(0.4f, 0.95f, 0.35f) };
    private List<ParticleSystem> _particleSystems = new();
    private int _selectedColorIndex;

    public List<Color> AvailableColors { get => _availableColors; set => _availableColors = value ?? new(); }
    public List<ParticleSystem> ParticleSystems { get => _particleSystems; set => _particleSystems = value ?? new(); }
    /// <summary>
    /// White stands in for an empty list. The index was drawn against the list as it was in
    /// OnEnable, so a list assigned mid-flight must be at least as long as that index needs.
    /// </summary>
    public Color SelectedColor => _availableColors.Count > 0 ? _availableColors[_selectedColorIndex] : Color.White;

    protected internal override void OnEnable()
    {
        // With no colours to choose from, the particles and Effects keep what they had.
        if (_availableColors.Count == 0) return;
        _selectedColorIndex = GameRandom.Range(0, _availableColors.Count);
        var color = SelectedColor;
        foreach (var system in _particleSystems) system.StartColor = system.StartColorB = color;
        // Its own record: the shared default must not turn every later victim this colour.
        var effects = new Game.DamageSystem.PlayerBulletEffect(Effects.IsCustomBlood, Effects.DamageBloodEffect, Effects.KillBloodEffect,
            Effects.IsCustomDeath, Effects.DeathTime, Effects.GetDeathMaterial(), color);
        Effects = effects;
    }

    public override void ProcessInstantiatedHitEffect(SceneObject hitEffect)
    {
        var color = SelectedColor;
        foreach (var system in hitEffect.GetComponentsInChildren<ParticleSystem>(true)) system.StartColor = system.StartColorB = color;
        // Detached with its world pose kept, so the splash stays at the hit instead of following a
        // parent.
        hitEffect.Transform.SetParent(null, worldPositionStays: true);
        AudioManager.Play(Sounds.HitFun);
    }
}

/// <summary>The sheep gun: a character it kills turns into a sheep that hops up.</summary>
public sealed class BulletControllerSheep : BulletController
{
    public const float HopImpulse = 5f;

    private string _sheepPrefab = "";

    /// <summary>The template path of the sheep.</summary>
    public string SheepPrefab { get => _sheepPrefab; set => _sheepPrefab = value ?? ""; }

    public SceneObject? LastSheep { get; private set; }

    public override void OnBulletHitCharacter(RaycastHit hit, Vector3 direction)
    {
        // The living state has to be read before the base call, because the test after it compares
        // the two: alive before and dead after makes a sheep, while a hit survived or a hit on a
        // corpse does not.
        var ragdoll = hit.Collider.GetComponentInParent<KillableRagdoll>();
        var wasAlive = ragdoll?.IsAlive ?? false;
        base.OnBulletHitCharacter(hit, direction);
        if (ragdoll == null || !wasAlive || ragdoll.IsAlive) return;
        var sheep = _sheepPrefab.Length > 0 ? AssetStore.Instantiate(_sheepPrefab) : null;
        // Leaving here comes before anything is hidden, so without a template the ordinary corpse
        // stays visible.
        if (sheep == null)
        {
            Log.Error("Sheep gun has no sheep template");
            return;
        }
        var t = ragdoll.Transform;
        // The sheep joins the ragdoll's parent first, so the copied local position means the same
        // place for both.
        sheep.Transform.SetParent(t.Parent, worldPositionStays: false);
        sheep.Transform.LocalPosition = t.LocalPosition;
        var camera = Engine.Rendering.Camera.Main;
        if (camera != null)
        {
            var look = camera.Transform.Position - t.Position;
            // Dropping the height keeps the sheep upright as it turns to the camera. A camera
            // straight above or below leaves no direction, and the sheep then keeps its rotation.
            look.Y = 0f;
            if (look.LengthSquared() > 1e-8f) sheep.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(look));
        }
        sheep.GetComponent<Rigidbody>()?.AddForce(new Vector3(0f, HopImpulse, 0f), ForceMode.Impulse);
        // The ragdoll is only switched off, not destroyed, so references to it stay usable while
        // the sheep takes its place on screen and in collisions.
        foreach (var renderer in ragdoll.GetComponentsInChildren<MeshRenderer>(true)) renderer.Enabled = false;
        foreach (var collider in ragdoll.GetComponentsInChildren<Collider>(true)) collider.Enabled = false;
        LastSheep = sheep;
        AudioManager.Play(Sounds.HitSheep);
    }
}
