namespace Slashfall.Engine;

/// <summary>
/// An engine-wide service that steps with the scene: physics, ropes, state machines. Each hook has a
/// fixed place in the frame; systems with a lower <see cref="Order"/> run first within a hook.
/// All hooks run on the main thread.
/// </summary>
public interface ISceneSystem
{
    /// <summary>Lower runs first. Physics 0, ropes 100.</summary>
    int Order { get; }

    /// <summary>At the start of the frame, with the frame's input applied, before any component runs.</summary>
    void BeginFrame()
    {
    }

    /// <summary>After every component's fixed update, once per fixed step.</summary>
    void FixedStep(float fixedDeltaTime)
    {
    }

    /// <summary>After every system's <see cref="FixedStep"/>: contact callbacks go out here.</summary>
    void AfterFixedStep()
    {
    }

    /// <summary>After update and the resumed routines: state machines step here.</summary>
    void AfterRoutines()
    {
    }

    /// <summary>After late update, before the main-thread queue.</summary>
    void AfterLateUpdate()
    {
    }

    /// <summary>At the end of the frame, before deferred destruction.</summary>
    void EndOfFrame()
    {
    }

    /// <summary>When a component is about to be destroyed (end of frame), so the system can drop it.</summary>
    void ComponentDestroyed(Component component)
    {
    }
}
