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
            // No shake is on the camera while the frame runs: it puts its offset on after this.
            var placed = Live.Transform;
            var camera = main.Transform;
            if (camera.Position != placed.Position || camera.Rotation != placed.Rotation)
            {
                camera.SetPositionAndRotation(placed.Position, placed.Rotation);
            }
        }
    }
}
