namespace Corvane.Engine.Tests.Scenes;

/// <summary>
/// A component that writes each hook it hears, as "object.hook", into the journal of the running test, and can act
/// inside its hooks.
/// </summary>
public sealed class Probe : Component
{
    /// <summary>Where every probe writes; tests run one at a time, so one journal serves.</summary>
    public static List<string> Journal { get; set; } = [];

    public Action<Probe>? OnUpdateDo { get; set; }

    public Action<Probe>? OnEnableDo { get; set; }

    public Action<Probe>? OnStartDo { get; set; }

    public Action<Probe>? OnCreateDo { get; set; }

    public Action<Probe>? OnLateUpdateDo { get; set; }

    protected override void OnCreate()
    {
        Write("create");
        OnCreateDo?.Invoke(this);
    }

    protected override void OnEnable()
    {
        Write("enable");
        OnEnableDo?.Invoke(this);
    }

    protected override void OnStart()
    {
        Write("start");
        OnStartDo?.Invoke(this);
    }

    protected override void OnUpdate()
    {
        Write("update");
        OnUpdateDo?.Invoke(this);
    }

    public void Skip(int frames) => SkipUpdates(frames);

    public int Resume() => ResumeUpdates();

    protected override void OnLateUpdate()
    {
        Write("late");
        OnLateUpdateDo?.Invoke(this);
    }

    protected override void OnDisable() => Write("disable");

    protected override void OnDestroy() => Write("destroy");

    private void Write(string hook) => Journal.Add($"{Name}.{hook}");
}

/// <summary>A component with no hooks at all.</summary>
public sealed class Inert : Component;
