using System.Globalization;
using Corvane.Runtime.Content.Loading;

namespace Corvane.Runtime.UI.Binding;

/// <summary>
/// A named, typed value cell of a UI panel. It has a slot for every type, and the slot of its declared type is its
/// value. Setters compare, store and then raise <see cref="OnValueChanged"/> (or, for the initialising forms,
/// <see cref="OnValueInitialized"/>), so a listener reads the new value and may set the variable again.
/// </summary>
/// <remarks>
/// The per-kind setters touch their own slot whatever the declared type; the converting <c>SetValue</c> and
/// <c>InitValue</c> convert to the declared type first. Texts are read and written in the invariant culture.
/// </remarks>
[Script("Corvane")]
public sealed class UIVariable
{
    [Stored] private string? name;
    [Stored] private UIVariableType type;
    [Stored] private bool booleanValue;
    [Stored] private long integerValue;
    [Stored] private float floatValue;
    [Stored] private string? stringValue;
    [Stored] private AssetID assetValue;

    [Script]
    public UIVariable()
    {
    }

    /// <summary>A variable with a name and a declared type, as a table's content would give it.</summary>
    public UIVariable(string name, UIVariableType type)
    {
        this.name = name;
        this.type = type;
    }

    /// <summary>Raised after a value was changed.</summary>
    [Script] public event Action? OnValueChanged;

    /// <summary>Raised after a value was initialised, so that a bind may show it at once rather than animate to it.</summary>
    [Script] public event Action? OnValueInitialized;

    [Script] public string? Name => name;

    [Script] public UIVariableType Type => type;

    /// <summary>The value of the declared type, boxed: a bool, a 64-bit integer, a float, the text or the asset.</summary>
    [Script]
    public object? ValueObject => type switch
    {
        UIVariableType.Boolean => booleanValue,
        UIVariableType.Integer => integerValue,
        UIVariableType.Float => floatValue,
        UIVariableType.String => stringValue,
        UIVariableType.Asset => assetValue,
        _ => null,
    };

    [Script] public bool GetBoolean() => booleanValue;

    /// <summary>The low 32 bits of the integer slot.</summary>
    [Script] public int GetInteger() => unchecked((int)integerValue);

    [Script] public float GetFloat() => floatValue;

    [Script] public string? GetString() => stringValue;

    [Script] public AssetID GetAsset() => assetValue;

    [Script] public void SetBoolean(bool value) => StoreBoolean(value, initialize: false);

    [Script] public void SetInteger(long value) => StoreInteger(value, initialize: false);

    [Script] public void SetFloat(float value) => StoreFloat(value, initialize: false);

    [Script] public void SetString(string? value) => StoreString(value, initialize: false);

    [Script] public void InitBoolean(bool value) => StoreBoolean(value, initialize: true);

    [Script] public void InitInteger(long value) => StoreInteger(value, initialize: true);

    [Script] public void InitFloat(float value) => StoreFloat(value, initialize: true);

    [Script] public void InitString(string? value) => StoreString(value, initialize: true);

    [Script] public void SetValue(bool value) => Convert(value, initialize: false);

    [Script] public void SetValue(long value) => Convert(value, initialize: false);

    [Script] public void SetValue(float value) => Convert(value, initialize: false);

    /// <exception cref="FormatException">The text is no value of the declared type; nothing changes.</exception>
    [Script] public void SetValue(string? value) => Convert(value, initialize: false);

    [Script] public void InitValue(bool value) => Convert(value, initialize: true);

    [Script] public void InitValue(long value) => Convert(value, initialize: true);

    [Script] public void InitValue(float value) => Convert(value, initialize: true);

    /// <exception cref="FormatException">The text is no value of the declared type; nothing changes.</exception>
    [Script] public void InitValue(string? value) => Convert(value, initialize: true);

    [Script]
    public void SetAsset(AssetID value)
    {
        if (assetValue.Equals(value))
            return;
        assetValue = value;
        TriggerValueChanged();
    }

    [Script] public void SetAsset(string? bundleName, string? assetName) => SetAsset(new AssetID(bundleName, assetName));

    /// <summary>Sets the empty identifier; a slot whose names are null, as in a new variable, counts as different.</summary>
    [Script] public void ResetAsset() => SetAsset(AssetID.Empty);

    [Script] public void TriggerValueChanged() => OnValueChanged?.Invoke();

    [Script] public void TriggerValueInitialized() => OnValueInitialized?.Invoke();

    /// <summary>A float's text: the general form with at most 7 significant digits, so 1/3 reads "0.3333333".</summary>
    internal static string FloatText(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    private void StoreBoolean(bool value, bool initialize)
    {
        if (booleanValue == value)
            return;
        booleanValue = value;
        Raise(initialize);
    }

    private void StoreInteger(long value, bool initialize)
    {
        if (integerValue == value)
            return;
        integerValue = value;
        Raise(initialize);
    }

    private void StoreFloat(float value, bool initialize)
    {
        // Exact comparison: NaN never equals itself, so storing NaN always counts as a change.
        if (floatValue == value)
            return;
        floatValue = value;
        Raise(initialize);
    }

    private void StoreString(string? value, bool initialize)
    {
        if (string.Equals(stringValue, value, StringComparison.Ordinal))
            return;
        stringValue = value;
        Raise(initialize);
    }

    private void Raise(bool initialize)
    {
        if (initialize)
            TriggerValueInitialized();
        else
            TriggerValueChanged();
    }

    private void Convert(bool value, bool initialize)
    {
        switch (type)
        {
            case UIVariableType.Boolean: StoreBoolean(value, initialize); break;
            case UIVariableType.Integer: StoreInteger(value ? 1 : 0, initialize); break;
            case UIVariableType.Float: StoreFloat(value ? 1f : 0f, initialize); break;
            case UIVariableType.String: StoreString(value ? "True" : "False", initialize); break;
        }
    }

    private void Convert(long value, bool initialize)
    {
        switch (type)
        {
            case UIVariableType.Boolean: StoreBoolean(value != 0, initialize); break;
            case UIVariableType.Integer: StoreInteger(value, initialize); break;
            case UIVariableType.Float: StoreFloat(value, initialize); break;
            case UIVariableType.String:
                StoreString(value.ToString(CultureInfo.InvariantCulture), initialize);
                break;
        }
    }

    private void Convert(float value, bool initialize)
    {
        switch (type)
        {
            case UIVariableType.Boolean: StoreBoolean(!ApproximateFloat.Equal(value, 0f), initialize); break;
            case UIVariableType.Integer: StoreInteger(Truncate(value), initialize); break;
            case UIVariableType.Float: StoreFloat(value, initialize); break;
            case UIVariableType.String: StoreString(FloatText(value), initialize); break;
        }
    }

    private void Convert(string? value, bool initialize)
    {
        switch (type)
        {
            case UIVariableType.Boolean: StoreBoolean(ParseBoolean(value), initialize); break;
            case UIVariableType.Integer: StoreInteger(ParseInteger(value), initialize); break;
            case UIVariableType.Float: StoreFloat(ParseFloat(value), initialize); break;
            case UIVariableType.String: StoreString(value, initialize); break;
        }
    }

    /// <summary>Toward zero; NaN gives 0 and values beyond the 64-bit range saturate.</summary>
    private static long Truncate(float value) =>
        float.IsNaN(value) ? 0 : value >= 9.223372E18f ? long.MaxValue : value <= -9.223372E18f ? long.MinValue : (long)value;

    private static bool ParseBoolean(string? text) =>
        bool.TryParse(text, out var value) ? value : throw NotA(text, "Boolean");

    private static long ParseInteger(string? text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw NotA(text, "Integer");

    private static float ParseFloat(string? text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            throw NotA(text, "Float");

        // The parser rounds a number beyond the single range to infinity; only a text that says so may give one.
        if (float.IsInfinity(value) && !text!.Contains("infinity", StringComparison.OrdinalIgnoreCase)
            && !text.Contains('∞'))
        {
            throw NotA(text, "Float");
        }

        return value;
    }

    private static FormatException NotA(string? text, string kind) =>
        new(text is null ? $"A null text is no {kind} value." : $"The text \"{text}\" is no {kind} value.");
}
