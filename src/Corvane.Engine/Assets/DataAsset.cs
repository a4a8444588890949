using Corvane.Engine.Assets.Stored;

namespace Corvane.Engine.Assets;

/// <summary>
/// Shared, mutable data in an asset of its own, such as quality levels or a sound's settings: every user sees the same
/// instance, and a change shows to all of them. Content fills its stored fields, and only then it is enabled; loading
/// it again after an unload gives a fresh one with the content's values.
/// </summary>
[Script]
public abstract class DataAsset : Asset
{
    protected DataAsset()
        : base("")
    {
    }

    /// <summary>True from the enable hook until the asset is destroyed.</summary>
    public bool IsEnabled { get; private set; }

    /// <summary>A new asset of the type with its initial values, enabled, as code and scripts make them.</summary>
    public static T Create<T>() where T : DataAsset, new()
    {
        var asset = new T { Name = typeof(T).Name };
        if (StoredDescription<T>.Instance is { } description)
            description.CompleteBoxed(asset);
        asset.Enable();
        return asset;
    }

    /// <summary>A new asset of a type known at run time, such as one a script names; null for a type that is none.</summary>
    [Script]
    public static DataAsset? Create(Type type)
    {
        if (!typeof(DataAsset).IsAssignableFrom(type) || StoredTypes.Find(type)?.Create() is not DataAsset asset)
            return null;
        asset.Name = type.Name;
        StoredTypes.Find(type)!.CompleteBoxed(asset);
        asset.Enable();
        return asset;
    }

    /// <summary>Runs once the stored fields are filled, on a load or a copy, and for one made in code.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs when the asset is destroyed or unloaded.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Runs the enable hook; the loader and the copier call it once the fields are filled.</summary>
    internal void Enable()
    {
        if (IsEnabled || IsDestroyed)
            return;
        IsEnabled = true;
        try
        {
            OnEnable();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    private protected override void DestroyNow()
    {
        if (IsEnabled)
        {
            IsEnabled = false;
            try
            {
                OnDisable();
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }

        base.DestroyNow();
    }
}
