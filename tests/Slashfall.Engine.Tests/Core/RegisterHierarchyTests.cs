/*
 * Checks that a child still gets its Awake when its parent's Awake moves it out of the hierarchy
 * while a copy is being brought to life. Detacher does the moving and Marker records whether Awake
 * reached the child.
 */
namespace Slashfall.Engine.Tests.Core;

public sealed class RegisterHierarchyTests
{
    public sealed class Marker : Component
    {
        public bool Woke { get; private set; }

        protected internal override void Awake() => Woke = true;
    }

    /// <summary>Moves its first child to the top of the scene when it is created, as the blade trail does.</summary>
    public sealed class Detacher : Component
    {
        protected internal override void Awake()
        {
            if (Transform.ChildCount > 0)
            {
                Transform.GetChild(0).SetParent(null, worldPositionStays: true);
            }
        }
    }

    [Fact]
    public void ChildDetachedByItsParentsAwake_StillComesAlive_InACopyToo()
    {
        var scene = new Scene();
        var template = scene.CreateObject("template");
        // Added while the template has no children, so this Awake detaches nothing. In the copy
        // the child is already in place, and there the detaching happens.
        template.AddComponent<Detacher>();
        var child = scene.CreateObject("child", template.Transform);
        child.AddComponent<Marker>();

        var copy = scene.Instantiate(template);

        // The template's own child is still under its parent, so the root named "child" is the
        // copied one.
        var copiedChild = scene.Roots.Last(r => r.Name == "child" && !ReferenceEquals(r, child));
        Assert.Equal(0, copy.Transform.ChildCount);
        Assert.True(copiedChild.GetComponent<Marker>()!.Woke);
    }
}
