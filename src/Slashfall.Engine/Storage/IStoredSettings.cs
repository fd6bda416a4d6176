namespace Slashfall.Engine.Storage;

/// <summary>
/// The persistent key/value store of the installation: each key holds one 32-bit integer, float or
/// text value. Keys are case-sensitive. Setting a key with another type replaces the old value, and
/// reading a key with a type other than the one it holds gives the default, as if it were absent.
/// Main thread only.
/// </summary>
public interface IStoredSettings
{
    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds another type.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>Stores an integer under <paramref name="key"/>, replacing any value of any type.</summary>
    void SetInt(string key, int value);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds another type.</summary>
    float GetFloat(string key, float defaultValue);

    /// <summary>Stores a float under <paramref name="key"/>, replacing any value of any type.</summary>
    void SetFloat(string key, float value);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds another type.</summary>
    string GetString(string key, string defaultValue);

    /// <summary>The text under <paramref name="key"/>, or empty text when the key is absent or holds another type.</summary>
    string GetString(string key);

    /// <summary>Stores text under <paramref name="key"/>, replacing any value of any type.</summary>
    void SetString(string key, string value);

    /// <summary>Whether <paramref name="key"/> holds a value of any type.</summary>
    bool HasKey(string key);

    /// <summary>Removes <paramref name="key"/> and its value; nothing happens when it is absent.</summary>
    void DeleteKey(string key);
}
