/*
 * Checks what Scene.Instantiate carries over when it copies an object with its children and
 * components. Holder offers one field for each case: public, private but marked, excluded, and
 * references to objects inside or outside the copied tree. The main test fills them, copies the
 * root and compares both sides. References into the tree must lead to the copied counterparts,
 * while references out of it stay as they were.
 */
using System.Numerics;
using Slashfall.Engine.Hosting;

namespace Slashfall.Engine.Tests.Core;

public sealed class CopyTests
{
    /// <summary>
    /// Plain data held by a component. The copy must get its own instance, with the reference
    /// inside it repointed as well.
    /// </summary>
    [SceneData]
    public sealed class Payload
    {
        public int amount;
        public GameObject? target;
    }

    public sealed class Holder : Component
    {
        public float speed = 1f;
        public GameObject? inside;
        public GameObject? outside;
        public Holder? sibling;
        public List<GameObject> list = [];
        public GameObject[] array = [];
        public Payload payload = new();
        /// <summary>
        /// Private and unmarked, so this counts as runtime state and starts at its default in a
        /// copy.
        /// </summary>
        private int _runtimeOnly;
        private int _awakeCount;

        /// <summary>
        /// The attribute makes this private field part of what a copy carries.
        /// </summary>
        [SceneField]
        private string _secret = "default";

        /// <summary>
        /// Public fields are copied by default; this attribute takes the field out.
        /// </summary>
        [NonSerialized]
        public int notCopied;

        public string Secret
        {
            get => _secret;
            set => _secret = value;
        }

        public int RuntimeOnly
        {
            get => _runtimeOnly;
            set => _runtimeOnly = value;
        }

        public int AwakeCount => _awakeCount;

        protected internal override void Awake() => _awakeCount++;
    }

    [Fact]
    public void Copy_CarriesSceneSetFields_RepointsInternalReferences_KeepsExternal()
    {
        var scene = new HeadlessHost().Scene;
        var outside = scene.CreateObject("outside");
        var root = scene.CreateObject("root");
        root.Tag = "Enemy";
        root.Layer = Layers.Cuttable;
        root.Transform.Position = new Vector3(1, 2, 3);
        var child = scene.CreateObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var inactive = scene.CreateObject("inactive", root.Transform);
        inactive.SetActive(false);

        var holder = root.AddComponent<Holder>();
        var childHolder = child.AddComponent<Holder>();
        holder.speed = 7f;
        holder.inside = child;
        holder.outside = outside;
        holder.sibling = childHolder;
        // The list and the array each hold one object inside the tree and one outside, so the
        // copier must decide element by element.
        holder.list.Add(child);
        holder.list.Add(outside);
        holder.array = [child, outside];
        holder.payload = new Payload { amount = 5, target = child };
        holder.RuntimeOnly = 99;
        holder.notCopied = 42;
        holder.Secret = "set in scene";
        holder.Enabled = false;

        var copy = scene.Instantiate(root);
        var copied = copy.GetComponent<Holder>()!;
        var copiedChild = copy.FindChild("child")!;

        Assert.NotSame(root, copy);
        Assert.Equal(("root", "Enemy", Layers.Cuttable), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // The child's local (0, 1, 0) under the root at (1, 2, 3) gives (1, 3, 3), so the copied
        // child hangs under the copied root with its local offset kept.
        Assert.Equal(new Vector3(1, 3, 3), copiedChild.Transform.Position);
        Assert.False(copy.FindChild("inactive")!.ActiveSelf);
        Assert.False(copied.Enabled);

        Assert.Equal(7f, copied.speed);
        Assert.Equal("set in scene", copied.Secret);
        Assert.Same(copiedChild, copied.inside);
        Assert.Same(outside, copied.outside);
        Assert.Same(copiedChild.GetComponent<Holder>(), copied.sibling);
        // A shared list would let a change to the copy show up in the original, so the container
        // must be new even though one of its elements is the same object.
        Assert.NotSame(holder.list, copied.list);
        Assert.Equal([copiedChild, outside], copied.list);
        Assert.Equal([copiedChild, outside], copied.array);
        Assert.NotSame(holder.payload, copied.payload);
        Assert.Equal(5, copied.payload.amount);
        Assert.Same(copiedChild, copied.payload.target);

        Assert.Equal(0, copied.RuntimeOnly);
        Assert.Equal(0, copied.notCopied);
        // The original has already run its own Awake, so a count of 1 means the counter was not
        // carried over and Awake ran once on the copy, although the component is disabled.
        Assert.Equal(1, copied.AwakeCount);
        // Repointing must touch the copy alone; the original still refers to its own child.
        Assert.Same(holder.inside, child);
    }

    [Fact]
    public void Copy_UnderParent_KeepsLocalValues()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var original = scene.CreateObject("o");
        original.Transform.Position = new Vector3(1, 0, 0);

        var copy = scene.Instantiate(original, parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The original's (1, 0, 0) becomes the local position under a parent at (10, 0, 0), so the
        // copy stands at 11 and does not keep its old world position.
        Assert.Equal(new Vector3(11, 0, 0), copy.Transform.Position);
    }

    [Fact]
    public void Copy_OfObjectPendingDestroy_SkipsDestroyedChildren()
    {
        var host = new HeadlessHost();
        var root = host.Scene.CreateObject("root");
        var child = host.Scene.CreateObject("child", root.Transform);
        host.Scene.Destroy(child);
        // Destruction takes effect when the frame ends, so a frame has to pass before the copy is
        // made.
        host.Step();

        var copy = host.Scene.Instantiate(root);
        Assert.Equal(0, copy.Transform.ChildCount);
    }
}
