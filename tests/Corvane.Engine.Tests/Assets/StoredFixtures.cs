using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Stored;

namespace Corvane.Engine.Tests.Assets;

internal enum Mood
{
    Calm,
    Angry,
}

/// <summary>A plain record inside a component's fields.</summary>
[Serializable]
internal sealed class Drop
{
    public string item = "";
    public int count = 1;
    [Stored] private float chance = 0.5f;

    public float Chance => chance;
}

internal struct Span2
{
    [Stored] public float From;
    [Stored] public float To;
    [Stored] public Drop[] Extras;
}

/// <summary>A generic base with a private stored field, as a shared bit of behaviour is written.</summary>
internal abstract class Keeper<T> : Component
{
    [Stored] private int capacity = 4;

    public int Capacity => capacity;

    public List<T> Held { get; } = [];
}

/// <summary>A component with one stored member of each kind content holds.</summary>
internal sealed class Everything : Keeper<string>, IStoredCallbacks
{
    [Stored] private bool flag;
    [Stored] private long big = 7;
    [Stored] private double precise;
    [Stored] private string title = "untitled";
    [Stored] private Mood mood;
    [Stored] private Vector3 offset;
    [Stored] private Quaternion turn = Quaternion.Identity;
    [Stored] private Color tint = Color.White;
    [Stored] private Rect area;
    [Stored] private Bounds box;
    [Stored] private Curve? fade;
    [Stored] private Gradient? glow;
    [Stored] private LayerMask mask;
    [Stored] private int[] numbers = [1, 2];
    [Stored] private List<Drop> drops = [];
    [Stored] private Span2 span;
    [Stored] private SceneObject? target;
    [Stored] private Everything? partner;
    [Stored] private Asset? sound;
    [Stored] private StoredEvent? onUse;
    [Stored] private int[]? omitted;

    [Stored] public float Speed { get; set; } = 3f;

    public int Rebuilt { get; private set; }

    public int Filled { get; private set; }

    public bool Flag => flag;

    public long Big => big;

    public double Precise => precise;

    public string Title => title;

    public Mood Mood => mood;

    public Vector3 Offset => offset;

    public Quaternion Turn => turn;

    public Color Tint => tint;

    public Rect Area => area;

    public Bounds Box => box;

    public Curve? Fade => fade;

    public Gradient? Glow => glow;

    public LayerMask Mask => mask;

    public int[] Numbers => numbers;

    public List<Drop> Drops => drops;

    public Span2 Span => span;

    public SceneObject? Target => target;

    public Everything? Partner => partner;

    public Asset? Sound => sound;

    public StoredEvent? OnUse => onUse;

    public int[]? Omitted => omitted;

    public List<string> Calls { get; } = [];

    public void SetTarget(SceneObject? value) => target = value;

    public void SetPartner(Everything? value) => partner = value;

    public void Ping() => Calls.Add("Ping");

    public void Say(string text) => Calls.Add("Say " + text);

    public void Add(int amount) => Calls.Add("Add " + amount);

    public void OnBeforeSerialize() => Filled++;

    public void OnAfterDeserialize() => Rebuilt++;
}

/// <summary>Counts its hooks, to show when a copy wakes.</summary>
internal sealed class Waker : Component
{
    [Stored] private int value;

    public static List<string> Journal { get; } = [];

    protected override void OnCreate() => Journal.Add($"{Name}.create {value}");

    protected override void OnEnable() => Journal.Add($"{Name}.enable {value}");
}

/// <summary>Shared settings of the kind that a game keeps in a data asset.</summary>
internal sealed class Tuning : DataAsset
{
    [Stored] private float gravity = 9.8f;
    [Stored] private string[] levels = [];
    [Stored] private Mood start;
    [Stored("jumps")] private int jumpCount = 2;

    public float Gravity
    {
        get => gravity;
        set => gravity = value;
    }

    public string[] Levels => levels;

    public Mood Start => start;

    public int JumpCount => jumpCount;

    public int Enables { get; private set; }

    public int Disables { get; private set; }

    /// <summary>What the enable hook saw of the fields.</summary>
    public float GravityWhenEnabled { get; private set; }

    protected override void OnEnable()
    {
        Enables++;
        GravityWhenEnabled = gravity;
    }

    protected override void OnDisable() => Disables++;
}

/// <summary>An asset map that tests fill by hand.</summary>
internal sealed class AssetMap : IAssetResolver
{
    private readonly Dictionary<string, EngineObject> assets = [];

    public AssetMap Add(string path, EngineObject asset)
    {
        assets[path] = asset;
        return this;
    }

    public EngineObject? Resolve(string path, Type type) => assets.GetValueOrDefault(path);

    public string? PathOf(EngineObject asset)
    {
        foreach (var (path, found) in assets)
        {
            if (found == asset || (found is Template t && t.Root == asset))
                return path;
        }

        return null;
    }
}

/// <summary>One of two components that share a name, which content must give in full.</summary>
internal sealed class Lamp : Component
{
    [Stored] public float Brightness { get; set; } = 1;
}

/// <summary>A record that code can make hold itself.</summary>
[Serializable]
internal sealed class Node
{
    public List<Node> next = [];
}

internal sealed class Graph : Component
{
    [Stored] public Node Root { get; set; } = new();
}

/// <summary>A record that content cannot make, having no constructor without parameters.</summary>
[Serializable]
internal sealed class Sealed(int value)
{
    public int value = value;
}

internal sealed class Holder : Component
{
    [Stored] private Sealed? sealedValue;

    public Sealed? SealedValue => sealedValue;
}

/// <summary>An abstract base with stored fields, which content cannot name.</summary>
internal abstract class Fitting : Component
{
    [Stored] private int size;

    public int Size => size;
}
