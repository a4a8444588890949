namespace Corvane.Runtime.Render.Quality;

/// <summary>
/// Switches listed components and scene objects on or off by quality level: with the global level, or pinned to a
/// level of its own, as effects shown in the UI or attached to actors are.
/// </summary>
[Script("Corvane")]
public sealed class QualityControlActive : Component
{
    /// <summary>One switched target and the levels at which it is on.</summary>
    [Script("Corvane")]
    public struct ControlItem
    {
        /// <summary>A component, which is enabled, or a scene object, which is activated.</summary>
        [Stored, Script] public EngineObject? Target;

        /// <summary>On at each level whose entry is true; off at levels past the end.</summary>
        [Stored, Script] public bool[]? EnabledLevels;
    }

    /// <summary>The quality control items.</summary>
    [Stored] private ControlItem[] controls = [];

    /// <summary>The pinned level; -1 follows the global level.</summary>
    [Stored] private int overrideLevel = -1;

    /// <summary>A flag that the scripts keep for the art's best-quality choice; the component itself ignores it.</summary>
    [Stored, Script] public bool isBestFlagByArt;

    private LinkedListNode<Action>? listenNode;


    /// <summary>The pinned level, or -1.</summary>
    public int OverrideLevel => overrideLevel;

    public ControlItem[] Controls { get => controls; set => controls = value ?? []; }

    /// <summary>Shows the table of <paramref name="level"/> whatever the global level; a negative one unpins.</summary>
    [Script]
    public void SetOverrideLevel(int level)
    {
        if (level < 0)
        {
            ResetOverrideLevel();
            return;
        }

        var shown = overrideLevel >= 0 ? overrideLevel : QualityConfig.QualityLevel;
        overrideLevel = level;
        if (level != shown)
            Apply(level);
    }

    /// <summary>Follows the global level again, showing its table if the pinned one differed.</summary>
    [Script]
    public void ResetOverrideLevel()
    {
        if (overrideLevel >= 0 && QualityConfig.QualityLevel != overrideLevel)
            Apply(QualityConfig.QualityLevel);
        overrideLevel = -1;
    }

    protected override void OnCreate()
    {
        listenNode = QualityConfig.ListenQualityChanged(OnQualityChanged);
        if (overrideLevel < 0)
            Apply(QualityConfig.QualityLevel);
    }

    protected override void OnDestroy()
    {
        QualityConfig.UnlistenQualtiy(listenNode);
        listenNode = null;
    }

    private void OnQualityChanged()
    {
        if (overrideLevel < 0)
            Apply(QualityConfig.QualityLevel);
    }

    /// <summary>Each live target takes its entry for the level; a level outside its array, negative ones too, is off.</summary>
    private void Apply(int level)
    {
        foreach (var item in controls)
        {
            if (item.Target.IsMissing)
                continue;
            var levels = item.EnabledLevels;
            var on = levels is not null && (uint)level < (uint)levels.Length && levels[level];
            switch (item.Target)
            {
                case Component component:
                    component.Enabled = on;
                    break;
                case SceneObject sceneObject:
                    sceneObject.SetActive(on);
                    break;
            }
        }
    }
}
