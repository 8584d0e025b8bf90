using System.Numerics;
using Engine.Scene;
using Game.Events;
using Generic.GlobalEventDispatcher;

namespace Game.Tutorials;

/// <summary>The energy-sphere tutorial, part of the sphere's template; the chunk sets where it starts.</summary>
public sealed class EnergySphereTutorial : BaseTutorial
{
    public const string Message = "tutorial_energy";

    /// <summary>How far past its start the chunk may already be for the lesson still to begin.</summary>
    public const float StartWindow = 0.1f;

    // A shot counts when its hit point lies this close to the camera's line to the sphere (cosine).
    private const float _aimCosine = 0.999f;

    private float _startProgress;
    private PatternController? _pattern;

    /// <summary>Chunk progress, 0 to 1, at which the tutorial starts.</summary>
    public float StartProgress { get => _startProgress; set => _startProgress = value; }

    protected internal override void Start()
    {
        if (IsTutorialComplete())
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _pattern = SceneObject.GetComponentInParent<PatternController>();
    }

    protected internal override void Update()
    {
        if (IsStarted || IsTutorialComplete() || IsCameraAnimating) return;
        if (!TryGetChunkProgress(_pattern, out var p) || p < _startProgress || p >= _startProgress + StartWindow) return;

        StartTutorial();
        if (ShowMessage(SpherePosition, Message, closeOnClick: false) == null)
        {
            CompleteTutorial(true, false);
            return;
        }
        GlobalEventDispatcher.Instance.AddListener<PlayerFiredEvent>(OnShot);
    }

    protected internal override void OnDestroy()
    {
        // Taking off a listener that was never added, or is already off, does nothing.
        GlobalEventDispatcher.Instance.RemoveListener<PlayerFiredEvent>(OnShot);
        base.OnDestroy();
    }

    /// <summary>The sphere was collected before its lesson began: the lesson is done, its object stays.</summary>
    public void OnSphereCollected()
    {
        if (IsStarted) return;
        CompleteTutorial(true, false);
        Destroy(this);
    }

    // The lesson sits on the sphere itself.
    private Vector3 SpherePosition => Transform.Position;

    private void OnShot(PlayerFiredEvent e)
    {
        var camera = Engine.Rendering.Camera.Main;
        var onSphere = false;
        if (camera != null)
        {
            var eye = camera.Transform.Position;
            var u = Vector3.Normalize(SpherePosition - eye);
            var v = Vector3.Normalize(e.Info.Point - eye);
            onSphere = Vector3.Dot(u, v) > _aimCosine;
        }
        if (!Accepts(onSphere)) return;
        GlobalEventDispatcher.Instance.RemoveListener<PlayerFiredEvent>(OnShot);
        GlobalEventDispatcher.Instance.Dispatch(new ForceNextShot(SpherePosition));
        HideMessage();
        CompleteTutorial(true, false);
    }
}
