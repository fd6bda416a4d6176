using System.Numerics;
using Slashfall.Engine.Effects;

namespace Slashfall.Engine.CameraRig;

/// <summary>
/// Steps every live <see cref="VirtualCamera"/> once per frame, after the late updates (so targets
/// have moved) and before the camera shake puts its offset on, then places the scene's main camera
/// where the highest-priority one is. A scene without virtual cameras is left alone.
/// </summary>
public sealed class CameraRigSystem : ISceneSystem
{
    private static readonly Func<Scene, CameraRigSystem> Create = static s => new CameraRigSystem(s);

    private readonly Scene _scene;
    private readonly List<VirtualCamera> _cameras = [];
    private int _enableCounter;

    private CameraRigSystem(Scene scene) => _scene = scene;

    /// <summary>Before the camera shake (300), after the state machines (200).</summary>
    public int Order => 250;

    /// <summary>The virtual camera that drove the main camera last frame, or null.</summary>
    public VirtualCamera? Live { get; private set; }

    public static CameraRigSystem Of(Scene scene) => scene.GetOrAddSystem(Create);

    internal void Add(VirtualCamera camera)
    {
        camera.EnabledOrder = ++_enableCounter;
        _cameras.Add(camera);
    }

    internal void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    void ISceneSystem.AfterLateUpdate()
    {
        Live = null;
        if (_cameras.Count == 0)
        {
            return;
        }

        var deltaTime = _scene.Time.DeltaTime;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            camera.StepCamera(deltaTime);
            if (Live is null || camera.priority > Live.priority || (camera.priority == Live.priority && camera.EnabledOrder > Live.EnabledOrder))
            {
                Live = camera;
            }
        }

        if (_scene.MainCamera is { } main && Live is not null)
        {
            // The shake's offset of last frame stays on: the shake takes it off itself when it steps next.
            var placed = Live.Transform;
            var camera = main.Transform;
            var position = placed.Position + (_scene.GetSystem<CameraShake>()?.AppliedOffset ?? Vector3.Zero);
            if (camera.Position != position || camera.Rotation != placed.Rotation)
            {
                camera.SetPositionAndRotation(position, placed.Rotation);
            }
        }
    }
}
