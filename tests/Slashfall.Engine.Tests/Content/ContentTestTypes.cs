using System.Numerics;
using Slashfall.Engine.Content;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Tests.Content;

public enum ProbeFaction
{
    Neutral,
    Hero,
    Villain,
}

[Flags]
public enum ProbeSenses
{
    None = 0,
    Sight = 1,
    Hearing = 2,
}

/// <summary>Scene data: copied deeply, read from a nested object.</summary>
[SceneData]
public sealed class ProbeRoute
{
    public List<Vector3> points = [];
    public float wait;
    public ProbeFaction owner;
    public GameObject? marker;
}

/// <summary>A plain shared class (like a material): inline objects make a new one, text names a registered one.</summary>
public sealed class ProbeMaterial
{
    public string shader = string.Empty;
    public Color tint = Color.White;
}

/// <summary>A value type with public fields.</summary>
public struct ProbeRange
{
    public float min;
    public float max;
}

/// <summary>Only an asset can fill a field of an abstract type.</summary>
public abstract class ProbeSkin
{
    public abstract string Label { get; }
}

public sealed class NamedProbeSkin(string label) : ProbeSkin
{
    public override string Label { get; } = label;
}

/// <summary>A component with a field of every kind the loader reads.</summary>
public sealed class ContentProbe : Component
{
    public int count;
    public float speed = 1f;
    public double weight;
    public bool armed;
    public string label = string.Empty;
    public ProbeFaction faction;
    public ProbeSenses senses;
    public long big;
    public byte small;
    public char letter;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public int[] numbers = [];
    public List<string> names = [];
    public float? optional;
    public ProbeRoute route = new();
    public ProbeRange range;
    public ProbeMaterial? material;
    public ProbeSkin? skin;
    public GameObject? target;
    public Transform? anchor;
    public ContentLinker? linker;
    public List<GameObject> group = [];
    public ObjectTemplate? spawn;
    public Action? callback;

    /// <summary>Clashes with a key of the component entry: set it through "fields".</summary>
    public int type;

    [NonSerialized]
    public int runtimeOnly;

    [SceneField]
    private int _hidden = -1;

    public int Hidden => _hidden;
}

public sealed class ContentLinker : Component
{
    public ContentProbe? probe;
    public Component? any;
    public GameObject? other;
}

/// <summary>Records what it could see when its creation callback ran.</summary>
public sealed class AwakeWitness : Component
{
    public ContentLinker? partner;
    public string lookFor = string.Empty;

    [NonSerialized]
    public bool sawPartnerWired;

    [NonSerialized]
    public bool sawNamedObject;

    [NonSerialized]
    public bool activeInHierarchyAtAwake;

    [NonSerialized]
    public int awakeCount;

    protected internal override void Awake()
    {
        awakeCount++;
        sawPartnerWired = partner is not null && partner.probe is not null;
        sawNamedObject = Scene.Find(lookFor) is not null;
        activeInHierarchyAtAwake = GameObject.ActiveInHierarchy;
    }
}

/// <summary>The shape of a level record, for resource folders.</summary>
public sealed class ProbeLevel
{
    public ObjectTemplate? levelTemplate;
    public bool levelTutorial;
    public float levelBorderTop;
    public bool levelBoss;
    public int levelBossHealth;
    public string levelName = string.Empty;
    public string levelSuffix = string.Empty;
}

/// <summary>Raises a scene-bound event bound in a file.</summary>
public sealed class EventProbe : Component
{
    public SceneEvent onFired = new();

    [NonSerialized]
    public int calls;

    public void Count() => calls++;
}
