namespace Slashfall.Engine.CameraRig;

/// <summary>
/// A camera position that follows <see cref="follow"/> through its <see cref="followStage"/> (with
/// a damping per axis), then through the extensions on its object (such as <see cref="Confiner2D"/>).
/// Its own transform is the camera's placement; the live virtual camera with the highest
/// <see cref="priority"/> drives the scene's main camera, after every late update of the frame
/// (see <see cref="CameraRigSystem"/>). The camera keeps this object's rotation.
/// </summary>
public sealed class VirtualCamera : Component
{
    /// <summary>The target to follow; none keeps the camera where it is.</summary>
    public Transform? follow;

    /// <summary>The highest live priority drives the main camera; the one enabled last wins a tie.</summary>
    public int priority = 10;

    /// <summary>Offset and damping of the follow stage.</summary>
    public FollowStage followStage = new();

    private readonly List<IVirtualCameraExtension> _extensions = [];
    private bool _placed;

    /// <summary>Order in which live cameras were enabled, for ties.</summary>
    internal int EnabledOrder { get; set; }

    /// <summary>Puts the camera where its target wants it at once, without damping, on the next step.</summary>
    public void SnapNextStep() => _placed = false;

    protected internal override void OnEnable() => CameraRigSystem.Of(Scene).Add(this);

    protected internal override void OnDisable() => CameraRigSystem.Of(Scene).Remove(this);

    /// <summary>One frame: follow, then the extensions. The first step after enabling jumps to the target.</summary>
    internal void StepCamera(float deltaTime)
    {
        var position = Transform.Position;
        if (follow.IsAlive())
        {
            var desired = follow.Position + followStage.offset;
            position = _placed ? followStage.Step(position, desired, deltaTime) : desired;
        }

        _placed = true;
        _extensions.Clear();
        GameObject.GetComponents(_extensions);
        foreach (var extension in _extensions)
        {
            if (extension is Component { IsActiveAndEnabled: true })
            {
                extension.AfterFollow(this, ref position);
            }
        }

        if (position != Transform.Position)
        {
            Transform.Position = position;
        }
    }
}
