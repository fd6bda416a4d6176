namespace Slashfall.Engine;

/// <summary>The one walk over the scene's systems that every frame hook goes through.</summary>
public sealed partial class Scene
{
    /// <summary>
    /// Calls one hook on every system, lowest order first; a failing system is logged under the
    /// hook's name and the walk goes on. Systems added during the walk join at the next one.
    /// </summary>
    private void WalkSystems<THook>(in THook hook)
        where THook : struct, ISystemHook
    {
        foreach (var system in _systemWalk)
        {
            try
            {
                hook.Invoke(system);
            }
            catch (Exception e)
            {
                LogSystemFailure(system, hook.Name, e);
            }
        }
    }
}

/// <summary>One hook of <see cref="ISceneSystem"/> with what it is called with, as a struct so each walk is specialised.</summary>
internal interface ISystemHook
{
    string Name { get; }

    void Invoke(ISceneSystem system);
}

internal readonly struct BeginFrameHook : ISystemHook
{
    public string Name => nameof(ISceneSystem.BeginFrame);

    public void Invoke(ISceneSystem system) => system.BeginFrame();
}

internal readonly struct FixedStepHook(float fixedDeltaTime) : ISystemHook
{
    public string Name => nameof(ISceneSystem.FixedStep);

    public void Invoke(ISceneSystem system) => system.FixedStep(fixedDeltaTime);
}

internal readonly struct AfterFixedStepHook : ISystemHook
{
    public string Name => nameof(ISceneSystem.AfterFixedStep);

    public void Invoke(ISceneSystem system) => system.AfterFixedStep();
}

internal readonly struct AfterRoutinesHook : ISystemHook
{
    public string Name => nameof(ISceneSystem.AfterRoutines);

    public void Invoke(ISceneSystem system) => system.AfterRoutines();
}

internal readonly struct AfterLateUpdateHook : ISystemHook
{
    public string Name => nameof(ISceneSystem.AfterLateUpdate);

    public void Invoke(ISceneSystem system) => system.AfterLateUpdate();
}

internal readonly struct EndOfFrameHook : ISystemHook
{
    public string Name => nameof(ISceneSystem.EndOfFrame);

    public void Invoke(ISceneSystem system) => system.EndOfFrame();
}

internal readonly struct ComponentDestroyedHook(Component component) : ISystemHook
{
    public string Name => nameof(ISceneSystem.ComponentDestroyed);

    public void Invoke(ISceneSystem system) => system.ComponentDestroyed(component);
}
