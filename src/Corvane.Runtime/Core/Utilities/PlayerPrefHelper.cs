/*
 * Passes each call straight to the engine's preferences under the same key, adding only a boolean
 * form. Booleans share the integer entries, so GetInt reads what SetBool wrote.
 */
using Corvane.Engine.Platform;

namespace Corvane.Runtime.Core.Utilities;

/// <summary>The stored preferences, with booleans kept as the integers 1 and 0.</summary>
public static class PlayerPrefHelper
{
    public static void DeleteKey(string key) => Preferences.DeleteKey(key);

    /// <summary>Whether a preference is stored under the key.</summary>
    public static bool HasKey(string key) => Preferences.HasKey(key);

    public static bool GetBool(string key) => GetBool(key, false);

    /// <summary>
    /// The default goes through the same integer test as a stored value: true is passed as 1, and 1
    /// != 0 gives true again. Any stored integer but 0 reads as true, so 2 does too.
    /// </summary>
    public static bool GetBool(string key, bool defaultValue) => Preferences.GetInt(key, defaultValue ? 1 : 0) != 0;

    public static void SetBool(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);

    public static int GetInt(string key, int defaultValue = 0) => Preferences.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Preferences.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Preferences.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Preferences.SetInt(key, value);

    public static void SetFloat(string key, float value) => Preferences.SetFloat(key, value);

    public static void SetString(string key, string value) => Preferences.SetString(key, value);
}
