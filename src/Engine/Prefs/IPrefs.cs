namespace Lanecraft.Engine;

/// <summary>What the plain and the sealed store share: typed values by name, written straight through.</summary>
public interface IPrefs
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool GetBool(string key, bool defaultValue = false);

    void SetBool(string key, bool value);

    bool HasKey(string key);

    void DeleteKey(string key);
}
