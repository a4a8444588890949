using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.UI.Embedding;

/// <summary>
/// Sits on a display camera's object and, just before the camera culls, moves every enabled renderer of the shown
/// object onto the display layer, with a record beside each of what it changed.
/// </summary>
[Script("Corvane")]
public sealed class UI3DDisplayCamera : Component
{
    private readonly Dictionary<Transform, RendererItem> cache = [];
    private readonly List<Transform> gone = [];
    private SceneObject? displayObject;

    /// <summary>The object whose renderers it manages; a new one gives the old one's renderers back.</summary>
    [Script]
    public SceneObject? DisplayObject
    {
        get => displayObject;
        set
        {
            if (displayObject is { IsMissing: false } old && old != value)
            {
                ResetRenderer(old.Transform);
                RemoveFromCache(old.Transform);
            }

            displayObject = value;
        }
    }

    [Script] public int DisplayLayer { get; set; }

    /// <summary>Ends the records of the renderers at and below <paramref name="t"/>, keeping their cache items.</summary>
    [Script]
    public void ResetRenderer(Transform t)
    {
        if (t.SceneObject.Get<Renderer>() is not null)
        {
            if (t.SceneObject.Get<UI3DDisplayRecord>() is { } record)
            {
                record.ManualDestroy();
                Destroy(record);
            }

            if (cache.TryGetValue(t, out var item))
                item.Record = null;
        }

        for (var i = 0; i < t.ChildCount; i++)
            ResetRenderer(t.GetChild(i));
    }

    [Script]
    public void RemoveFromCache(Transform t)
    {
        cache.Remove(t);
        for (var i = 0; i < t.ChildCount; i++)
            RemoveFromCache(t.GetChild(i));
    }

    /// <summary>The record on the renderer's object, made and the object moved to the display layer when it has none.</summary>
    [Script]
    public UI3DDisplayRecord AddRecord(Transform t, Renderer renderer)
    {
        if (t.SceneObject.Get<UI3DDisplayRecord>() is { } existing)
            return existing;
        var record = renderer.SceneObject.Add<UI3DDisplayRecord>();
        record.HideFlags |= HideFlags.DontSave;
        record.Initialize(renderer, this);
        renderer.SceneObject.Layer = DisplayLayer;
        return record;
    }

    /// <summary>Walks the active part of the hierarchy at <paramref name="t"/>, taking renderers it has not seen.</summary>
    [Script]
    public void UpdateCache(Transform t)
    {
        if (!cache.TryGetValue(t, out var item))
        {
            item = new RendererItem();
            if (t.SceneObject.Get<Renderer>() is { Enabled: true } renderer)
            {
                item.Renderer = renderer;
                item.Record = AddRecord(t, renderer);
            }

            cache[t] = item;
        }
        else if (item.Renderer is not null && item.Record is not { IsMissing: false })
        {
            item.Record = AddRecord(t, item.Renderer);
        }

        item.IsExisted = true;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.ActiveSelf)
                UpdateCache(child);
        }
    }

    protected override void OnPreCull()
    {
        if (displayObject is not { IsMissing: false } shown)
            return;
        foreach (var item in cache.Values)
            item.IsExisted = false;
        UpdateCache(shown.Transform);
        gone.Clear();
        foreach (var (t, item) in cache)
        {
            if (!item.IsExisted)
                gone.Add(t);
        }

        foreach (var t in gone)
            cache.Remove(t);
        foreach (var item in cache.Values)
        {
            if (item.Renderer is { IsMissing: false } renderer && item.Record is { IsMissing: false })
                renderer.SceneObject.Layer = DisplayLayer;
        }
    }

    protected override void OnDisable()
    {
        if (displayObject is { IsMissing: false } shown)
            ResetRenderer(shown.Transform);
    }

    /// <summary>One visited transform: whether this walk saw it, the renderer taken from it and the record of that.</summary>
    public sealed class RendererItem
    {
        public bool IsExisted { get; set; }

        public Renderer? Renderer { get; set; }

        public UI3DDisplayRecord? Record { get; set; }
    }
}
