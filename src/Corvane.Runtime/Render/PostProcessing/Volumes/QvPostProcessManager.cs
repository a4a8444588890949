/*
 * Holds, per running engine, the state from which a layer's settings are worked out. Instance
 * creates the registry on demand, and the constructor fills the effect types and one base settings
 * object for each. On UpdateSettings, the QvManagerSetting it owns first copies those base values
 * into the layer and then applies the volumes over them.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Render.PostProcessing.Parameters;
using Corvane.Runtime.Render.PostProcessing.Profiles;
using Corvane.Runtime.Render.PostProcessing.Utilities;

namespace Corvane.Runtime.Render.PostProcessing.Volumes;

/// <summary>
/// The running engine's registry of post-processing: the effect types with their registrations, the base state (one
/// settings object per effect, every value overridden at its class default) and the volumes.
/// </summary>
[Script("QvPostProcessing")]
public sealed class QvPostProcessManager
{
    private readonly List<QvPostProcessEffectSettings> baseSettings = [];
    private readonly QvManagerSetting qvManagerSetting;

    private QvPostProcessManager()
    {
        qvManagerSetting = new QvManagerSetting(this);
        ReloadBaseTypes();
    }

    /// <summary>
    /// The registry is stored only after its constructor returns. Nothing the constructor runs may
    /// read Instance, since Find would still give null and Make would start again.
    /// </summary>
    private static QvPostProcessManager Make()
    {
        var made = new QvPostProcessManager();
        EngineModules.Current.Set(made);
        return made;
    }

    /// <summary>The running engine's registry, made on first use.</summary>
    [Script(Name = "instance")]
    public static QvPostProcessManager Instance => EngineModules.Current.Find<QvPostProcessManager>() ?? Make();

    /// <summary>The registered effect-settings types, in registration order.</summary>
    public Dictionary<Type, QvPostProcessAttribute> SettingsTypes { get; } = [];

    [Script]
    public void ReloadBaseTypes()
    {
        // Emptying first lets this run again: SettingsTypes.Add throws on a type already present.
        // Registered volumes are untouched by a reload.
        CleanBaseTypes();
        foreach (var type in QvRuntimeUtilities.GetAllTypesDerivedFrom<QvPostProcessEffectSettings>())
        {
            // The attribute must sit on the class itself; one inherited from a base class doesn't
            // count, and the type then gets no base state.
            if (type.IsAbstract
                || Attribute.GetCustomAttribute(type, typeof(QvPostProcessAttribute), false) is not QvPostProcessAttribute attribute)
                continue;
            SettingsTypes.Add(type, attribute);
            var settings = (QvPostProcessEffectSettings)DataAsset.Create(type)!;
            settings.HideFlags = HideFlags.DontSave | HideFlags.DontUnloadUnusedAsset;
            settings.SetAllOverridesTo(true, excludeEnabled: false);
            baseSettings.Add(settings);
        }
    }

    [Script]
    public void CleanBaseTypes()
    {
        SettingsTypes.Clear();
        // Destroyed before the list is cleared, because the list is what still reaches these
        // objects.
        foreach (var settings in baseSettings)
            QvRuntimeUtilities.Destroy(settings);
        baseSettings.Clear();
    }

    /// <summary>
    /// Hands out the live list, which a reload empties and refills in place. Callers should only
    /// read it, as ReplaceData does, because its values reset every layer.
    /// </summary>
    public List<QvPostProcessEffectSettings> GetBaseSettings() => baseSettings;

    public QvManagerSetting GetQvManagerSetting() => qvManagerSetting;

    [Script]
    public void UpdateSettings(Layer.QvPostProcessLayer layer, Camera? camera) => qvManagerSetting.UpdateSettings(layer, camera);
}
