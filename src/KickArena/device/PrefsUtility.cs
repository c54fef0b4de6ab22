using KickArena.Platform.Core;
using KickArena.Platform.Settings;

namespace KickArena.Device;

/// <summary>
/// Typed access to the settings store of the running engine: bool, int, float and text values
/// map onto the store's integer, float and text entries; every other type is refused before the
/// store is touched. A bool is kept as the integer 1 or 0 and reads as true only for exactly 1.
/// </summary>
public static class PrefsUtility
{
    /// <summary>Kept as the integer 1 (true) or 0 (false).</summary>
    public static readonly Type BOOL = typeof(bool);

    /// <summary>Kept as an integer.</summary>
    public static readonly Type INT = typeof(int);

    /// <summary>Kept as a float.</summary>
    public static readonly Type FLOAT = typeof(float);

    /// <summary>Kept as text.</summary>
    public static readonly Type STRING = typeof(string);

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public static T Get<T>(string key, T defaultValue)
    {
        var type = ValueType(defaultValue);
        AssertType(type);
        var settings = Store();
        if (type == BOOL)
        {
            // True exactly when 1 is stored; any other number is put right as 0.
            return (T)(object)settings.GetFlag(key, (bool)(object)defaultValue!);
        }

        if (type == INT)
        {
            return (T)(object)settings.GetInt(key, (int)(object)defaultValue!);
        }

        if (type == FLOAT)
        {
            return (T)(object)settings.GetFloat(key, (float)(object)defaultValue!);
        }

        if (type == STRING)
        {
            return (T)(object)settings.GetString(key, (string)(object)defaultValue!);
        }

        throw new InvalidOperationException($"Add a get operation for settings of type {type}.");
    }

    public static T Get<T>(StrictKey<T> sKey, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(sKey);
        return Get(sKey.key, defaultValue);
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; written at the end of the frame.</summary>
    public static void Set<T>(string key, T value)
    {
        var type = ValueType(value);
        AssertType(type);
        var settings = Store();
        if (type == BOOL)
        {
            settings.SetInt(key, (bool)(object)value! ? 1 : 0);
        }
        else if (type == INT)
        {
            settings.SetInt(key, (int)(object)value!);
        }
        else if (type == FLOAT)
        {
            settings.SetFloat(key, (float)(object)value!);
        }
        else if (type == STRING)
        {
            // A missing text is refused by the store with the key's name.
            settings.SetString(key, (string)(object)value!);
        }
        else
        {
            throw new InvalidOperationException($"Add a set operation for settings of type {type}.");
        }
    }

    public static void Set<T>(StrictKey<T> sKey, T value)
    {
        ArgumentNullException.ThrowIfNull(sKey);
        Set(sKey.key, value);
    }

    /// <summary>Refuses every type but the four supported ones.</summary>
    public static void AssertType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type != BOOL && type != INT && type != FLOAT && type != STRING)
        {
            throw new NotSupportedException($"Settings of type {type} are not supported (use bool, int, float or string).");
        }
    }

    /// <summary>
    /// The run-time type of the value, the declared one when it is empty. A plain value type is
    /// its own run-time type, so it is taken without boxing the value.
    /// </summary>
    private static Type ValueType<T>(T value) =>
        typeof(T).IsValueType && Nullable.GetUnderlyingType(typeof(T)) is null
            ? typeof(T)
            : value?.GetType() ?? typeof(T);

    private static SettingsStore Store() => Engine.RequireCurrent().Settings;

    /// <summary>A settings key bound to one value type; a string converts to it implicitly.</summary>
    public sealed class StrictKey<T>
    {
        /// <summary>The settings key.</summary>
        public readonly string key;

        public StrictKey(string key) => this.key = key ?? throw new ArgumentNullException(nameof(key));

        public static implicit operator StrictKey<T>(string key) => new(key);
    }
}
