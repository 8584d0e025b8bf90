using System.Numerics;
using Engine;
using Engine.Scene;
using Game.Configs.CustomizeScreenAdapters;
using Game.Events;
using Generic.GlobalEventDispatcher;

namespace Game.Ragdoll;

/// <summary>A character that must not be hit: its death loses the level. Half of them are the girl variant.</summary>
public sealed class Hostage : KillableRagdoll
{
    private SceneObject? _helpBanner;
    private HostageSkinLink? _girlSkin;

    /// <summary>The call-for-help sign over the hostage.</summary>
    public SceneObject? HelpBanner { get => _helpBanner; internal set => _helpBanner = value; }

    public HostageSkinLink? GirlSkin { get => _girlSkin; internal set => _girlSkin = value; }

    protected override void OnCreate()
    {
        if (RemoteConfigWrapper.HideHostage)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        base.OnCreate();
        _helpBanner?.SetActive(false);
        if (GameRandom.Value > 0.5f)
        {
            // The health was taken for a hostage; the look built at activation is the girl's.
            _healthType = HealthType.HostageGirl;
            _girlSkin?.EnableSkin();
        }
    }

    public override void Activate()
    {
        base.Activate();
        _helpBanner?.SetActive(true);
    }

    protected override void Kill(bool isExplosion, int damage, Vector3 position)
    {
        base.Kill(isExplosion, damage, position);
        _helpBanner?.SetActive(false);
        GlobalEventDispatcher.Instance.Dispatch(new HostageDownEvent(SceneObject, isExplosion));
    }
}
